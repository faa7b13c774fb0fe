/*
 * Runs the built game as a process of its own, since a signal would otherwise hit the test runner,
 * and checks that it ends in an orderly way. The test reads the game's output until it reports its
 * start, confirms that the store is open, and sends the signal. The exit code, the remaining
 * output and the database left on disk then show whether the quit steps ran.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>SIGTERM, SIGINT and SIGHUP quit the game as a player's quit does: the quit steps run and the store closes cleanly.</summary>
public sealed class QuitSignalTests : IDisposable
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
}
