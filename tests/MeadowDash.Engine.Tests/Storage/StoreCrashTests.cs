using System.Diagnostics;
using System.Globalization;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>A writer process killed (SIGKILL) in the middle of a storm of writes loses nothing it reported.</summary>
public sealed class StoreCrashTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_killed_writer_keeps_every_value_it_reported_written()
    {
        var db = _dir.File("progress.db");
        var expectedStart = 0;
        // Three kills at different depths; each round continues the file the last one left.
        foreach (var killAfter in new[] { 150, 700, 2500 })
        {
            var (reported, start) = RunAndKill(db, killAfter);
            Assert.Equal(expectedStart, start);
            Assert.True(reported >= start + killAfter, $"writer reported up to {reported}, started at {start}");

            using (var raw = SqlitePreferenceStoreTests.Raw(db))
                Assert.Equal("ok", SqlitePreferenceStoreTests.Scalar(raw, "PRAGMA integrity_check"));

            using var log = Debug.Capture();
            using var store = SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
            Assert.Null(store.SetAsidePath);
            Assert.Empty(log.Errors);
            var n = store.GetInt("n", 0);
            // Every reported value is there; at most one more write finished before the kill.
            Assert.InRange(n, reported, reported + 1);
            for (var i = 1; i <= reported; i++)
                Assert.Equal(i, store.GetInt("k" + i.ToString(CultureInfo.InvariantCulture), -1));
            expectedStart = n;
        }
    }

    /// <summary>Starts the writer, kills it once it reported <paramref name="killAfter"/> values; returns the last one and where it started.</summary>
    private (int Reported, int Start) RunAndKill(string db, int killAfter)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll"));
        psi.ArgumentList.Add(db);
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        using var watchdog = new Timer(_ => TryKill(child), null, TimeSpan.FromSeconds(20), Timeout.InfiniteTimeSpan);

        var first = child.StandardOutput.ReadLine();
        Assert.NotNull(first);
        Assert.StartsWith("ready ", first, StringComparison.Ordinal);
        var start = int.Parse(first["ready ".Length..], CultureInfo.InvariantCulture);

        // The game's lock is held by the writer: this process is refused, and still is with the lock file gone.
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir.Path));
        File.Delete(Path.Combine(_dir.Path, DataFolderLock.FileName));
        Assert.Throws<DataFolderInUseException>(() => SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch, busySeconds: 1));

        var last = start;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            last = int.Parse(line, CultureInfo.InvariantCulture);
            if (last - start >= killAfter) break;
        }
        Assert.NotNull(line); // the writer ran until killed
        child.Kill();
        // Lines printed before the kill are still in the pipe.
        while ((line = child.StandardOutput.ReadLine()) is not null)
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) last = v;
        child.WaitForExit();
        Assert.NotEqual(0, child.ExitCode);

        // The operating system released the lock with the process.
        using (DataFolderLock.Acquire(_dir.Path)) { }
        return (last, start);
    }

    private static void TryKill(Process p)
    {
        try
        {
            p.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
