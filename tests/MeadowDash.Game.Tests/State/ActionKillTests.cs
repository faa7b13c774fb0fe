/*
 * Checks that saved progress stays consistent when the writing process dies, by running a child
 * program under strace and reading back the database it leaves. Each test counts n up from 1:
 * RunKilledAt kills the child at its n-th write, then the ledger method for that session opens the
 * store and returns a description of the mismatch, or null. The loop stops at the first n the
 * child outlives, so the number of kill points is discovered, not fixed. Mismatches are collected
 * and asserted at the end, so one test run reports them together.
 */
using System.Diagnostics;
using System.Globalization;
using MeadowDash.Engine;
using Xunit.Abstractions;

namespace MeadowDash.Game.Tests.State;

/// <summary>
/// A session of a claim and two purchases (tests/ActionWriter), killed at its first write, then
/// at its second, and so on until it runs through: after every kill the file must add up — coins
/// spent exactly for the items owned, the day claimed exactly when it was paid.
/// </summary>
[Collection(ChildProcessCollection.Name)]
public sealed class ActionKillTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// These amounts and prices must match what the child session starts with, earns and pays,
    /// since Ledger works out the expected balance from them.
    /// </summary>
    private const int StartCoins = 100;
    private const int DayOneReward = 10;
    private static readonly (string Key, int Price)[] Items = [("BuySkin1", 50), ("BuySkin2", 30)];

    /// <summary>
    /// The GUID gives each test instance its own folder, so sessions of different tests cannot meet
    /// in one database.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "meadowdash-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created or is still in use raises an IOException, which must not
        // turn a finished test into a failure.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_kill_at_any_write_leaves_every_action_whole()
    {
        var strace = Strace();
        var tried = 0;
        var inconsistent = new List<string>();
        for (var n = 1; ; n++)
        {
            // The loop has no end condition of its own; this cap stops it if the child never
            // reports that it ran through.
            Assert.True(n < 500, "the session never ran through");
            // A new folder for each n, so the child starts without a database and its writes are
            // counted from the same beginning every time.
            var db = Path.Combine(_root, n.ToString(CultureInfo.InvariantCulture), "progress.db");
            Directory.CreateDirectory(Path.GetDirectoryName(db)!);
            var finished = RunKilledAt(strace, db, n);
            // Running through means n lies beyond the last write, so there is no killed store left
            // to examine.
            if (finished) break;
            tried++;
            if (Ledger(db) is { } problem) inconsistent.Add($"kill at write {n}: {problem}");
        }
        output.WriteLine($"kill points tried: {tried}, inconsistent: {inconsistent.Count}");
        foreach (var line in inconsistent) output.WriteLine(line);
        // Guards against an empty success: if the injection never took hold, the very first run
        // would finish and nothing would have been checked.
        Assert.True(tried >= 10, $"only {tried} kill points: the session's writes were not reached");
        Assert.True(inconsistent.Count == 0, string.Join("\n", inconsistent));
    }

    [Fact]
    public void A_kill_at_any_write_of_a_wheel_spin_keeps_the_win_with_the_used_spin()
    {
        var strace = Strace();
        var tried = 0;
        var inconsistent = new List<string>();
        for (var n = 1; ; n++)
        {
            Assert.True(n < 200, "the wheel session never ran through");
            var db = Path.Combine(_root, "wheel" + n.ToString(CultureInfo.InvariantCulture), "progress.db");
            Directory.CreateDirectory(Path.GetDirectoryName(db)!);
            // The extra word follows the database path on the child's command line and selects the
            // wheel session; without one the claim and purchases are played.
            if (RunKilledAt(strace, db, n, "wheel")) break;
            tried++;
            if (WheelLedger(db) is { } problem) inconsistent.Add($"kill at write {n}: {problem}");
        }
        output.WriteLine($"kill points tried: {tried}, inconsistent: {inconsistent.Count}");
        Assert.True(tried >= 2, $"only {tried} kill points: the session's writes were not reached");
        Assert.True(inconsistent.Count == 0, string.Join("\n", inconsistent));
    }

    [Fact]
    public void A_kill_at_any_write_of_a_third_dash_keeps_its_online_outbox_entry_with_its_results()
    {
        var strace = Strace();
        var tried = 0;
        var inconsistent = new List<string>();
        for (var n = 1; ; n++)
        {
            Assert.True(n < 200, "the dash session never ran through");
            var db = Path.Combine(_root, "dash" + n.ToString(CultureInfo.InvariantCulture), "progress.db");
            Directory.CreateDirectory(Path.GetDirectoryName(db)!);
            // As in the other loops, the run that finishes ends the search and its store is not
            // examined.
            if (RunKilledAt(strace, db, n, "dash")) break;
            tried++;
            if (DashLedger(db) is { } problem) inconsistent.Add($"kill at write {n}: {problem}");
        }
        output.WriteLine($"kill points tried: {tried}, inconsistent: {inconsistent.Count}");
        Assert.True(tried >= 2, $"only {tried} kill points: the session's writes were not reached");
        Assert.True(inconsistent.Count == 0, string.Join("\n", inconsistent));
    }

    /// <summary>The dash's results (the best total, the new run ready) and the outbox entry for the total come together or not at all.</summary>
    private static string? DashLedger(string db)
    {
        using var log = MeadowDash.Engine.Debug.Capture();
        using var store = SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
        // Checked before any value is read, since a file set aside is a failure whatever the store
        // then reports.
        if (store.SetAsidePath is not null) return "the file was set aside as damaged";
        var all = string.Join(", ", store.Snapshot().Select(kv => $"{kv.Key}={kv.Value}"));
        var results = store.GetInt(GamePreferences.BEST_METER, 0) == 210 && store.GetInt(GamePreferences.LIFE, 0) == 3;
        var outbox = store.GetString(OnlineOutbox.OutboxKey, "");
        // The separators on both sides keep a longer number such as 2100 from passing for 210.
        var queued = outbox.Contains("|endless|210|", StringComparison.Ordinal);
        if (results != queued) return (results ? "results without their outbox entry: " : "an outbox entry without its results: ") + all;
        // With LIFE at 3 but no best total and nothing queued, both flags are false and agree, so
        // the comparison above lets it by. A missing key reads as 1, the value before the dash.
        if (!results && store.GetInt(GamePreferences.LIFE, 1) != 1) return "a half-written dash: " + all;
        return null;
    }

    /// <summary>A used spin (its cool-down stored) must come with its win in the balance, and a win with its spin.</summary>
    private static string? WheelLedger(string db)
    {
        using var log = MeadowDash.Engine.Debug.Capture();
        using var store = SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
        if (store.SetAsidePath is not null) return "the file was set aside as damaged";
        var all = string.Join(", ", store.Snapshot().Select(kv => $"{kv.Key}={kv.Value}"));
        // A kill before the first commit leaves an empty store, which is consistent; any other key
        // without the balance means the starting coins were not stored first.
        if (!store.HasKey(GlobaleValue.TOTAL_COIN)) return store.Snapshot().Count == 0 ? null : "keys without the starting coins: " + all;
        var spun = store.HasKey(Spinner.SpinTimeKey);
        // The cool-down key alone decides the expected balance: 150 with it, 100 without. A
        // mismatch either way means spin and win were split.
        var expected = 100 + (spun ? 50 : 0);
        return store.GetInt(GlobaleValue.TOTAL_COIN, 0) == expected ? null : (spun ? "a used spin without its win: " : "a win without its spin: ") + all;
    }

    /// <summary>What is wrong with the store the killed session left, or null when it adds up.</summary>
    private static string? Ledger(string db)
    {
        using var log = MeadowDash.Engine.Debug.Capture();
        using var store = SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
        if (store.SetAsidePath is not null) return "the file was set aside as damaged";
        var all = string.Join(", ", store.Snapshot().Select(kv => $"{kv.Key}={kv.Value}"));
        if (!store.HasKey(GlobaleValue.TOTAL_COIN))
            return store.Snapshot().Count == 0 ? null : "keys without the starting coins: " + all;

        var claimed = store.GetInt(DailyBonusManager.ClaimedKey, 0) == 1;
        var score = store.GetInt(DailyBonusManager.ScoreKey, 0);
        // The reward score must be 10 when the day is claimed and 0 when it is not, so a claim
        // without pay and pay without a claim both fail.
        if (score != (claimed ? DayOneReward : 0)) return "claimed and paid disagree: " + all;

        // Worked back from what the store says is owned: claimed with BuySkin1 gives 100 + 10 - 50
        // = 60, and with both items 30. An item taken without payment, or paid for and not
        // received, breaks the match.
        var expected = StartCoins + (claimed ? DayOneReward : 0);
        foreach (var (key, price) in Items)
            if (store.GetInt(key, 0) == 1) expected -= price;
        if (store.GetInt(GlobaleValue.TOTAL_COIN, 0) != expected) return "coins and owned items disagree: " + all;

        // the first day check sets the calendar's three keys together
        var calendar = new[] { DailyBonusManager.FirstTimeKey, DailyBonusManager.SavedDayNumberKey, DailyBonusManager.LastDateKey }
            .Count(store.HasKey);
        if (calendar is not (0 or 3)) return "a half-started calendar: " + all;
        // The count can be 0 when the kill came before the first day check, but a claim can only
        // follow that check.
        if (claimed && calendar == 0) return "a claim without a calendar: " + all;
        return null;
    }

    /// <summary>Runs the session with SIGKILL at its <paramref name="n"/>-th pwrite64; true when it ran through instead.</summary>
    private static bool RunKilledAt(string strace, string db, int n, params string[] session)
    {
        var psi = new ProcessStartInfo(strace)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Following threads and child processes (-f) is needed because the write may come from any
        // of them. Only pwrite64 is traced, and strace's own output is discarded so that stderr
        // holds just error messages.
        string[] args = [ "-f", "-qq", "-o", "/dev/null", "-e", "trace=pwrite64",
                     "-e", $"inject=pwrite64:signal=SIGKILL:when={n.ToString(CultureInfo.InvariantCulture)}",
                     DotnetHost(), Path.Combine(AppContext.BaseDirectory, "ActionWriter.dll"), db, .. session];
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("could not start strace");
        // Stderr is drained in the background while stdout is read to its end; reading them one
        // after the other could block the child on a full pipe.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(60_000))
        {
            // Takes the whole tree, because the session runs as a child of strace.
            child.Kill(entireProcessTree: true);
            Assert.Fail($"the session killed at write {n} did not end");
        }
        // The printed word and the exit code must agree: "done" with 0, or no "done" with another
        // code. A session that quits quietly with 0 is neither finished nor killed, and fails.
        var done = stdout.Contains("done", StringComparison.Ordinal);
        if (done) Assert.True(child.ExitCode == 0, $"the session ran through but exited {child.ExitCode}: {stderr.Result}");
        else Assert.True(child.ExitCode != 0, $"the session neither finished nor died at write {n}: {stderr.Result}");
        return done;
    }

    private static string Strace()
    {
        // Takes the first match in PATH order, or looks in /usr/bin when PATH is not set. Not
        // finding it fails the test instead of skipping it.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, "strace");
            if (File.Exists(path)) return path;
        }
        Assert.Fail("strace is needed to kill the session at each write: run tools/setup.sh");
        return "";
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment if that file exists, then the current process
        // if it is itself dotnet, and last the bare name, left to be found on the PATH.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
