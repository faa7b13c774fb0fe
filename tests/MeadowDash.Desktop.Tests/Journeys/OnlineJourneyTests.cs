/*
 * Plays one scripted game session against a leaderboard server that the test launches itself, then
 * checks what the player sees, what is saved and what is logged. StartServer has to come first,
 * because the address it reads from the script's output goes into the settings that the game run
 * then uses. The run's labelled dumps supply the screen texts, and the saved preferences supply
 * the expected total. Dispose stops the server held in _server, then removes the temporary folder
 * that the server script was given.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A fresh install with the online leaderboard set to a server the test starts (tools/server.sh:
/// PostgreSQL, Redis, the server and a verifier on loopback): the player sets a name, plays three
/// dashes and finds the run checked and ranked under "Everyone" (chosen with the pad).
/// </summary>
[Collection("host")]
public sealed partial class OnlineJourneyTests : IDisposable
{
    private static readonly string[] Fixed = ["--seed", "7", "--now", "2026-12-24T10:00:00", "--pref", "HelpSeen=1"];

    /// <summary>
    /// Leading numbers are seconds. Dashes start at 4.2, 34 and 64, so each has about 30 s to end
    /// before the next click. The pad's Right, Up, Up, Right must land on SelectTab1, which
    /// "padfocus" records just before A presses it; a changed home layout breaks that path.
    /// </summary>
    private const string ThreeDashes = """
        3.0 click CLoseBg_Daily_Popup
        3.3 click OpenNameEntry
        3.5 click AddLetterA
        3.6 click AddLetterN
        3.7 click AddLetterN
        3.9 click KeepName
        4.2 click PlayGame
        34 click RestartGame
        64 click RestartGame
        94 dump dash3
        94.5 click Menu
        98 click CLoseBg_Daily_Popup
        98.4 pad-down Right
        98.45 pad-up Right
        98.6 pad-down Up
        98.65 pad-up Up
        98.8 pad-down Up
        98.85 pad-up Up
        99.0 pad-down Right
        99.05 pad-up Right
        99.2 dump padfocus
        99.3 pad-down A
        99.35 pad-up A
        104 dump everyone
        104.5 click SelectTab3
        106 dump around
        106.5 click SelectTab0
        107 dump computer
        107.5 quit
        """;

    /// <summary>
    /// Anchored at both ends, so the line must hold nothing but the announcement and a loopback
    /// address with its port; group 1 is that address.
    /// </summary>
    [GeneratedRegex(@"^Leaderboard server: (http://127\.0\.0\.1:\d+)$")]
    private static partial Regex ReadyLine();

    private readonly Journey _j = new();
    private readonly string _tmp = Directory.CreateTempSubdirectory("meadowdash-online-journey-").FullName;
    /// <summary>
    /// Stays null until StartServer has launched the script, so Dispose also has to work without
    /// it.
    /// </summary>
    private Process? _server;

    public void Dispose()
    {
        if (_server is { HasExited: false } s)
        {
            // SIGTERM can be handled by the script, so it gets a chance to shut down what it
            // started; Kill would give it none. After 60 s without an exit the whole process tree
            // is killed.
            using (var term = Process.Start("kill", ["-TERM", s.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            if (!s.WaitForExit(60_000)) s.Kill(entireProcessTree: true);
        }
        _server?.Dispose();
        _j.Dispose();
        try
        {
            // An IOException over leftover files is ignored, so that cleanup does not fail a test
            // that passed.
            Directory.Delete(_tmp, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Three_dashes_with_a_name_set_give_a_verified_run_ranked_under_Everyone()
    {
        var address = StartServer();
        _j.Settings($$"""{ "LeaderboardServer": "{{address}}" }""");

        var play = _j.Run(ThreeDashes, Fixed);
        // The saved total is built into the expected texts below, so they follow whatever distance
        // the dashes reach.
        var total = play.Int("Best Meter");
        Assert.True(total > 0, "no best total");

        // the pad reaches the tabs: "Everyone" is chosen with it
        Assert.EndsWith("(focused)", play.At("padfocus").Line("SelectTab1"));
        var everyone = play.At("everyone");
        Assert.Equal($"Last run {total} m: Verified", everyone.Text("RunStateText"));
        Assert.Equal($"1. ANN  {total} m  (you)", everyone.Text("Row0"));
        Assert.Equal($"1. ANN  {total} m  (you)", play.At("around").Text("Row0"));
        Assert.Equal($"1. ANN  {total} m", play.At("computer").Text("Row0")); // this computer's board as before
        Assert.Equal("verified", play.Prefs.GetProperty("OnlineLastState").GetString());
        // An empty outbox together with the "verified" state shows that no run is still waiting to
        // be sent.
        Assert.Equal("", play.Prefs.GetProperty("OnlineOutbox").GetString());
        Assert.Contains("leaderboard: signed in to 127.0.0.1 as ANN", play.Log);

        var token = File.ReadAllText(Path.Combine(_j.DataDir, "leaderboard-player.json"));
        // Only the owner may read or write the token file (mode 600). Windows is left out because
        // GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_j.DataDir, "leaderboard-player.json")));
        var secret = System.Text.Json.JsonDocument.Parse(token).RootElement.GetProperty("token").GetString()!;
        Assert.DoesNotContain(secret, play.Log);
    }

    /// <summary>tools/server.sh in a folder of the test's; the address it prints once the server answers.</summary>
    private string StartServer()
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot() };
        psi.ArgumentList.Add("tools/server.sh");
        psi.Environment["TMPDIR"] = _tmp;
        // The temporary folder is created for its owner alone. Adding execute for group and others
        // (mode 711) lets a process under another account pass through to a path it knows, without
        // listing the folder.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(_tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute
                                       | UnixFileMode.OtherExecute);
        _server = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        _server.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread while output arrives. Draining stderr also keeps
            // a full pipe from blocking the script.
            lock (err) err.AppendLine(e.Data);
        };
        _server.BeginErrorReadLine();
        // Only the first line is awaited, since the script keeps running as the server; the task
        // form allows the four-minute limit.
        var line = _server.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromMinutes(4)), "tools/server.sh printed nothing in 4 minutes: " + err);
        // Result is null if the script closes its output without a line; the empty string then
        // fails the match and the message shows stderr.
        var m = ReadyLine().Match(line.Result ?? "");
        Assert.True(m.Success, $"tools/server.sh said \"{line.Result}\"; stderr: {err}");
        return m.Groups[1].Value;
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries to the folder holding MeadowDash.slnx, because the script
        // is started by a path relative to it.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "MeadowDash.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("no checkout above the test folder");
    }
}
