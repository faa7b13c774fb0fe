using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>SIGTERM, SIGINT and SIGHUP quit the game as a player's quit does: the quit steps run and the store closes cleanly.</summary>
public sealed partial class QuitSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Sends the signal with the system's kill command.</summary>
    private static void Send(string name, int pid)
    {
        var psi = new ProcessStartInfo("kill") { UseShellExecute = false };
        psi.ArgumentList.Add("-s");
        // The kill command takes the name without its prefix: SIGTERM becomes TERM.
        psi.ArgumentList.Add(name["SIG".Length..]);
        psi.ArgumentList.Add(pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var k = Process.Start(psi)!;
        k.WaitForExit();
        Assert.Equal(0, k.ExitCode);
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    public async Task A_signal_during_a_run_is_a_normal_quit(string name)
    {
        if (!OperatingSystem.IsLinux()) return; // the system's kill command sends them
        Directory.CreateDirectory(_dir);
        // The dotnet command line sets this variable to its own host; when it is unset or empty,
        // dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll"), "--headless", "--data-dir", _dir,
                     "--scene", "Gameplay", "--pref", "Life=2", "--seed", "3" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Read from the start, so the game cannot block on a full error pipe while the test reads
        // the other stream.
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            // ReadLine gives null if the game ends before its start line, which stops the loop and
            // fails the assert.
            while ((line = game.StandardOutput.ReadLine()) is not null && !line.StartsWith("MeadowDash starting", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            await Task.Delay(700); // well inside the run: the dash's lives are stored, the write-ahead log is open
            Assert.True(File.Exists(Path.Combine(_dir, "progress.db-wal")), "the store is not open mid-run");
            Send(name, game.Id);
            // Started only after the loop, as a stream takes one read at a time, and before the
            // wait, so the pipe keeps draining.
            var rest = game.StandardOutput.ReadToEndAsync();
            // A game that ignores the signal ends the wait with a cancellation after 20 s, and the
            // finally block kills it.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await game.WaitForExitAsync(limit.Token);
            Assert.True(game.ExitCode == 0, $"{name}: exit {game.ExitCode}: {await errors}");
            Assert.Contains($"{name} received: quitting", await rest, StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        // SQLite removes this file when the last connection closes cleanly.
        Assert.False(File.Exists(Path.Combine(_dir, "progress.db-wal")), "the write-ahead log was left behind");
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_dir, "progress.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Life'";
        // The command line set Life to 2, so 3 is a value the game stored itself. SQLite integers
        // come back as long.
        Assert.Equal(3L, cmd.ExecuteScalar());
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>
    /// Signals sent from the process's first millisecond on, a few milliseconds apart: each start
    /// either quits as for any signal (exit 0, the quit said in the log) or, while the runtime has
    /// not yet set up the game's handling, ends by the signal's default action before anything was
    /// opened or written in the data folder. Never a start ended half done.
    /// </summary>
    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGHUP", 1)]
    public async Task A_signal_in_the_first_moments_quits_cleanly_or_ends_the_process_before_it_wrote_anything(string name, int number)
    {
        if (!OperatingSystem.IsLinux()) return; // the signal numbers are Linux's
        var handled = 0;
        // every 3 ms over the start's first moments; on a busy machine, where the runtime starts
        // later, on in wider steps until one start has heard its signal
        for (var delay = 0; delay <= 78 || (handled == 0 && delay <= 5000); delay += delay < 78 ? 3 : 100)
        {
            var dir = Path.Combine(_dir, delay.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // a long run: a headless game is not paced, and 30 s of game time pass in well under a second
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll"), "--headless", "--data-dir", dir, "--seconds", "86400" })
                psi.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var game = Process.Start(psi)!;
            try
            {
                var output = game.StandardOutput.ReadToEndAsync();
                var errors = game.StandardError.ReadToEndAsync();
                while (watch.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(100); // on this thread: a yield may come back late
                // a game already gone (its id may be taken by another process by now) is not signalled
                if (game.HasExited || Kill(game.Id, number) != 0)
                {
                    var errno = game.HasExited ? 0 : Marshal.GetLastPInvokeError();
                    using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await game.WaitForExitAsync(wait.Token);
                    Assert.Fail($"{name} after {delay} ms could not be sent (errno {errno}); the game had ended with {game.ExitCode}: {await output}{await errors}");
                }
                using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await game.WaitForExitAsync(limit.Token);
                var said = await output + await errors;
                if (game.ExitCode == 128 + number)
                {
                    Assert.False(Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any(),
                        $"{name} after {delay} ms ended the process by its default action after it had written to {dir}");
                    continue;
                }
                Assert.True(game.ExitCode == 0, $"{name} after {delay} ms: exit {game.ExitCode}: {said}");
                Assert.Contains($"{name} received", said, StringComparison.Ordinal);
                Assert.False(File.Exists(Path.Combine(dir, "progress.db-wal")), "the write-ahead log was left behind");
                handled++;
            }
            finally
            {
                if (!game.HasExited) game.Kill();
            }
        }
        Assert.True(handled > 0, "no start lived long enough to hear a signal");
    }
}
