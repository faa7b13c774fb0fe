/*
 * Checks how the game ends when its data folder, settings, options, output or display are
 * unusable, and that lesser trouble, such as odd scores or a full log disk, does not stop it. Most
 * tests call Launcher.Run in this process through Run; those that need another user, a broken
 * standard output or no display start MeadowDash.dll as a child process. Each test has its own
 * temporary data folder, which it spoils before the launch, partly through direct SQLite
 * connections. Afterwards the exit code, the lines on stderr and sometimes a dump file are
 * checked. Connections that must stay open during a launch are kept in a list until Dispose.
 */
using System.Diagnostics;
using MeadowDash.Desktop;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>Every way the game can fail to start ends with its exit code and one plain sentence, never a stack trace.</summary>
[Collection("host")]
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the files of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-start-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Connections that must outlive Arrange, because their lock has to last while the game tries
    /// to start.
    /// </summary>
    private readonly List<IDisposable> _held = [];

    public StartupFailureTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The order matters: held and pooled connections are closed first, since an open database file
    /// can stop the folder from being deleted. A folder that still cannot be removed does not fail
    /// the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in _held) h.Dispose();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Must match the file name the game opens in its data folder, or the arranged damage would go
    /// unnoticed.
    /// </summary>
    private string Progress => Path.Combine(_dir, "progress.db");

    /// <summary>
    /// Runs the launcher in this process with its output caught in writers. Standard output is
    /// dropped; only the exit code and the stderr text are returned.
    /// </summary>
    private (int Code, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Launcher.Run(args, o, e);
        return (code, e.ToString());
    }

    /// <summary>
    /// Opens the store without going through the game, creating the file if it is missing. Pooling
    /// is off so that disposing the connection really closes the file and drops its locks before
    /// the game starts.
    /// </summary>
    private SqliteConnection Raw()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Progress, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// Runs the whole text, which may hold several statements, and closes the connection again,
    /// leaving the file free for the launch.
    /// </summary>
    private void Sql(string sql)
    {
        using var db = Raw();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Sets the data folder up for one case; returns extra command-line words.</summary>
    private string[] Arrange(string failure)
    {
        // The case names are also the theory's data and appear in its failure messages, so a name
        // changed here must change there too.
        switch (failure)
        {
            case "progress.db is a folder":
                Directory.CreateDirectory(Progress);
                return [];
            case "progress.db is a dangling link":
                // The folders gone and away are never made, so the link exists while its target
                // does not.
                File.CreateSymbolicLink(Progress, Path.Combine(_dir, "gone", "away", "progress.db"));
                return [];
            case "the leaderboard is a view":
                // A view takes the name the game wants for its table, so a check for the name
                // alone would be satisfied.
                Sql("CREATE VIEW leaderboard AS SELECT 1 AS score");
                return [];
            case "the leaderboard has other columns":
                Sql("CREATE TABLE leaderboard (name TEXT, meters INTEGER)");
                return [];
            case "another program holds the file locked":
                {
                    // The table is committed over a connection of its own first, so that the
                    // holder below has something to insert into.
                    Sql("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID");
                    var holder = Raw();
                    // Not disposed here: closing the connection would roll its transaction back
                    // and release the lock before the game runs.
                    _held.Add(holder);
                    using var cmd = holder.CreateCommand();
                    // BEGIN EXCLUSIVE takes the lock at once, and the insert is never committed.
                    // The exclusive locking mode keeps the connection from giving its locks up
                    // between transactions.
                    cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('Game1', 0, 1)";
                    cmd.ExecuteNonQuery();
                    return [];
                }
            case "the log file cannot be opened":
                // A folder under the log's name makes opening it as a file fail, even for a user
                // whom file permissions would not stop.
                Directory.CreateDirectory(Path.Combine(_dir, "meadowdash.log"));
                return [];
            case "a share address that is not http":
                // A well-formed address with the wrong scheme, so the refusal comes from the http
                // and https rule and not from parsing.
                File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "ShareUrl": "javascript:alert(1)" }""");
                return [];
            case "a clock before the calendar can run":
                // One day before the earliest date accepted, 0001-01-02.
                return ["--now", "0001-01-01T00:00:00"];
            case "a clock past the calendar's end":
                // Valid as a DateTime, yet past the last date accepted, 9998-12-31.
                return ["--now", "9999-12-31T12:00:00"];
            case "--dump-prefs names a folder":
                Directory.CreateDirectory(Path.Combine(_dir, "out"));
                return ["--dump-prefs", Path.Combine(_dir, "out")];
            case "--frame-log names a folder":
                Directory.CreateDirectory(Path.Combine(_dir, "out"));
                return ["--frame-log", Path.Combine(_dir, "out")];
            case "--frame-log lies inside a file":
                File.WriteAllText(Path.Combine(_dir, "plain"), "");
                // A path below a plain file can never be created, whoever runs the test.
                return ["--frame-log", Path.Combine(_dir, "plain", "frames.txt")];
            case "the data folder is a file":
                File.WriteAllText(Path.Combine(_dir, "plain"), "");
                // The caller has already given --data-dir once. These words come later on the
                // command line, and the expected message about plain shows that the later one
                // counts.
                return ["--data-dir", Path.Combine(_dir, "plain")];
            case "the data folder lies inside a file":
                File.WriteAllText(Path.Combine(_dir, "plain"), "");
                return ["--data-dir", Path.Combine(_dir, "plain", "data")];
            case "a coin balance that does not fit":
                // Larger than 2147483647, the most a 32-bit signed integer holds.
                return ["--pref", "Total Coin=99999999999"];
            case "a script line with terminal controls":
                // The escape and bell characters must reach stderr as \x1b and \x07. The carriage
                // return belongs to the line ending and must not show up in the quoted line.
                File.WriteAllText(Path.Combine(_dir, "bad.txt"), "1 bogus \u001b[31mred\u0007\r\n");
                return ["--script", Path.Combine(_dir, "bad.txt")];
            case "--draw-log lies inside a file":
                File.WriteAllText(Path.Combine(_dir, "plain"), "");
                return ["--draw-log", Path.Combine(_dir, "plain", "drawn.txt")];
            default:
                // A misspelt case name fails here instead of launching with an undamaged folder.
                throw new ArgumentOutOfRangeException(nameof(failure));
        }
    }

    /// <summary>
    /// Each row gives the arranged case, the exit code and a part of the sentence. Unusable option
    /// values and scripts end with ExitBadCommandLine; an unusable data folder, or a bad file in
    /// it, ends with ExitCannotStart, even when --data-dir named that folder.
    /// </summary>
    [Theory]
    [InlineData("progress.db is a folder", Launcher.ExitCannotStart, "progress.db")]
    [InlineData("progress.db is a dangling link", Launcher.ExitCannotStart, "is a link to ")]
    [InlineData("the leaderboard is a view", Launcher.ExitCannotStart, "is a view, not a table")]
    [InlineData("the leaderboard has other columns", Launcher.ExitCannotStart, "has the columns (name, meters)")]
    [InlineData("another program holds the file locked", Launcher.ExitCannotStart, "locked")]
    [InlineData("the log file cannot be opened", Launcher.ExitCannotStart, "meadowdash.log cannot be opened")]
    [InlineData("a share address that is not http", Launcher.ExitCannotStart, "'ShareUrl' must be an http or https address, not \"javascript:alert(1)\"")]
    [InlineData("a clock before the calendar can run", Launcher.ExitBadCommandLine, "--now must lie from 0001-01-02 to 9998-12-31")]
    [InlineData("a clock past the calendar's end", Launcher.ExitBadCommandLine, "--now must lie from 0001-01-02 to 9998-12-31")]
    [InlineData("--dump-prefs names a folder", Launcher.ExitBadCommandLine, "--dump-prefs names the folder")]
    [InlineData("--frame-log names a folder", Launcher.ExitBadCommandLine, "--frame-log names the folder")]
    [InlineData("--frame-log lies inside a file", Launcher.ExitBadCommandLine, "--frame-log cannot write '")]
    [InlineData("--draw-log lies inside a file", Launcher.ExitBadCommandLine, "--draw-log cannot write '")]
    [InlineData("the data folder is a file", Launcher.ExitCannotStart, "plain is a file, not a folder; give --data-dir a folder.")]
    [InlineData("the data folder lies inside a file", Launcher.ExitCannotStart, "data cannot be made: ")]
    [InlineData("a coin balance that does not fit", Launcher.ExitBadCommandLine, "--pref Total Coin needs a whole number from 0 to 2147483647, not '99999999999'")]
    [InlineData("a script line with terminal controls", Launcher.ExitBadCommandLine, "unknown action 'bogus': '1 bogus \\x1b[31mred\\x07'")]
    public void A_start_that_cannot_succeed_says_why_in_one_line(string failure, int code, string says)
    {
        var extra = Arrange(failure);
        var watch = Stopwatch.StartNew();
        // The extra words go last so that they can override the ones before them. One second of
        // play bounds the run should a start succeed against expectation.
        var (exit, err) = Run(["--headless", "--data-dir", _dir, "--seconds", "1", .. extra]);

        Assert.True(exit == code, $"{failure}: exit {exit}, stderr: {err}");
        // Trimming also removes the carriage return that a Windows line ending leaves behind.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("MeadowDash: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
        // one sentence, no stack trace, nothing a terminal would act on
        Assert.Equal([], lines[1..]);
        // Stack trace frames begin with "at", so this finds one even when it is joined to the
        // first line. It also means that no message tested here may contain that word between
        // spaces.
        Assert.DoesNotContain(" at ", err, StringComparison.Ordinal);
        // The closing newline is itself a control character, so it is trimmed before the check.
        Assert.DoesNotContain(err.TrimEnd(), char.IsControl);
        // Matters for the locked store: Microsoft.Data.Sqlite by default retries a busy database
        // for 30 seconds, and a player should not wait that long for the message.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{failure} took {watch.Elapsed.TotalSeconds:0} s");
    }

    [Fact]
    public async Task Without_a_home_folder_or_data_dir_the_game_says_how_to_start_it()
    {
        // root always has a home folder (the password file's); another user without HOME has none
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) return;
        // setpriv switches user and group and drops the extra groups before it runs dotnet. Only
        // root may do that, hence the check above.
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups",
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll"), "--headless", "--seconds", "1" })
            psi.ArgumentList.Add(a);
        // The child would otherwise inherit root's HOME and find a data folder through it. The XDG
        // variables go too, as they can name one without HOME.
        foreach (var v in new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }) psi.Environment.Remove(v);
        using var game = Process.Start(psi)!;
        // Reading of stderr starts before stdout is awaited; a child that fills an unread pipe
        // would block and never exit.
        var err = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await game.WaitForExitAsync(limit.Token);
        var text = await err;
        Assert.True(game.ExitCode == Launcher.ExitCannotStart, $"exit {game.ExitCode}: {text}");
        // Compares all of stderr, so any further line fails the test as well.
        Assert.Equal(["MeadowDash: No home folder is known to keep the game's data in; start the game with --data-dir."],
            text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// --version and --help to an output that takes nothing (a full disk, a closed descriptor):
    /// one line on stderr and exit 1, as a command-line tool does; never a crash report.
    /// </summary>
    [Theory]
    [InlineData("--version", ">/dev/full", "No space left on device")]
    [InlineData("--version", ">&-", "cannot write")]
    [InlineData("--help", ">/dev/full", "No space left on device")]
    [InlineData("--help", ">&-", "cannot write")]
    public async Task Version_and_help_to_an_output_that_cannot_be_written_fail_in_one_line(string option, string redirect, string says)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        // The dotnet that runs the tests, if it gave its path, else the one found on PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // Standard output is not redirected here, because the shell sets it to the broken target
        // itself.
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // The words after the command text become $0, $1 and $2, so paths with spaces need no
        // further quoting. exec puts the game in the shell's place, which makes the exit code the
        // game's own. ">&-" starts it with standard output closed.
        psi.ArgumentList.Add($"exec \"$0\" \"$1\" --data-dir \"$2\" {option} {redirect}");
        psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll"));
        psi.ArgumentList.Add(_dir);
        // a crash report would go to the data folder, or without one to the home's
        psi.Environment["XDG_DATA_HOME"] = _dir;
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await game.WaitForExitAsync(limit.Token);
        var text = await err;

        Assert.True(game.ExitCode == Launcher.ExitCannotStart, $"exit {game.ExitCode}: {text}");
        var line = Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("MeadowDash: ", line, StringComparison.Ordinal);
        Assert.Contains(option, line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
        // Searches subfolders too, since under XDG_DATA_HOME a report could land in a folder of
        // the game's own.
        Assert.Empty(Directory.GetFiles(_dir, "crash-*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_once_and_how_to_play_without_one()
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Without --headless, so the game has to try to open a window.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll"), "--data-dir", _dir, "--seconds", "1" })
            psi.ArgumentList.Add(a);
        // With both variables gone, neither X11 nor Wayland can be found, even on a developer's
        // desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        await game.StandardOutput.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await game.WaitForExitAsync(limit.Token);
        var text = await err;
        Assert.True(game.ExitCode == Launcher.ExitCannotStart, $"exit {game.ExitCode}: {text}");
        // log warnings (no sound device) may come before; the failure itself is one line, with the hint once
        var said = Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("MeadowDash: ", StringComparison.Ordinal));
        Assert.StartsWith("MeadowDash: Cannot open a window: ", said, StringComparison.Ordinal);
        // Counted over the whole of stderr, so a hint repeated in a log line fails the test too.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "--headless"));
    }

    [Fact]
    public void A_dump_that_cannot_be_written_at_the_end_is_not_a_success()
    {
        // The dump's parent is a plain file, so the dump cannot be written although the run itself
        // has nothing wrong with it.
        File.WriteAllText(Path.Combine(_dir, "plain-file"), "");
        var dump = Path.Combine(_dir, "plain-file", "prefs.json");
        var (exit, err) = Run("--headless", "--data-dir", _dir, "--seconds", "1", "--dump-prefs", dump);
        // A run that played through must still return a failing code, or a calling script would go
        // on without its dump.
        Assert.Equal(Launcher.ExitBadCommandLine, exit);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"MeadowDash: cannot write {dump}: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Scores_that_do_not_fit_the_board_leave_a_run_unharmed()
    {
        // Only Ann's row can be shown. Big's score is 2 to the power 40, beyond a 32-bit integer;
        // Nobody has no score; the third row has no player and a text score, which SQLite stores
        // as it is even in an INTEGER column.
        Sql("""
            CREATE TABLE leaderboard (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT, player TEXT, score INTEGER, reported_at TEXT);
            INSERT INTO leaderboard (board, player, score, reported_at) VALUES
                ('meadowdash-best-meters', 'Big', 1099511627776, '2026-01-01 10:00:00'),
                ('meadowdash-best-meters', 'Nobody', NULL, '2026-01-01 10:00:00'),
                ('meadowdash-best-meters', NULL, 'lots', NULL),
                ('meadowdash-best-meters', 'Ann', 210, '2026-01-02 10:00:00');
            """);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), """{ "PlayerName": "Ann" }""");
        var scene = Path.Combine(_dir, "scene.txt");
        var (exit, err) = Run("--headless", "--data-dir", _dir, "--seconds", "3", "--dump-scene", scene);
        Assert.True(exit == Launcher.ExitOk, $"exit {exit}: {err}");
        var home = File.ReadAllText(scene);
        // Ann is first although Big's number is higher: a row that does not fit is left out and
        // takes up no rank.
        Assert.Contains("\"1. Ann  210 m\"", home, StringComparison.Ordinal);
        Assert.DoesNotContain("Big", home, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_on_a_full_disk_loses_lines_not_the_game()
    {
        if (!File.Exists("/dev/full")) return; // Linux: the device that is always full
        // Opening the link succeeds and only writing fails. That sets this apart from a log that
        // cannot be opened, which stops the start.
        File.CreateSymbolicLink(Path.Combine(_dir, "meadowdash.log"), "/dev/full");
        var dump = Path.Combine(_dir, "prefs.json");
        var (exit, err) = Run("--headless", "--data-dir", _dir, "--seconds", "3", "--dump-prefs", dump);
        Assert.True(exit == Launcher.ExitOk, $"exit {exit}: {err}");
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The lost lines are summed up in one sentence with their count, not reported one by one.
        var line = Assert.Single(lines);
        Assert.Matches(@"^MeadowDash: \d+ log line\(s\) could not be written to .*meadowdash\.log \(No space left on device", line);
        Assert.Contains("\"Game1\": 1", File.ReadAllText(dump), StringComparison.Ordinal); // the progress was kept
    }
}
