/*
 * Checks that CrashReporter.Run passes an ordinary exit code through, and turns an exception into
 * a text report, a sentence on the error writer and an exit code of its own. The tests hand Run a
 * body in place of the game; CrashInScene is one that starts a real host, so the report has a
 * scene and log lines to show. Other tests call Write directly, to pin file names and the fallback
 * to the temp folder. The environment variable and ReportPath belong to the whole process, and
 * xUnit runs the tests of one collection one after another.
 */
using MeadowDash.Engine;
using MeadowDash.Engine.Tests.Storage;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Release;

[Collection("host")]
public sealed class CrashReporterTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The variable outlives the test and would reach later runs in this process, so it is
        // cleared first, before a delete that may throw.
        Environment.SetEnvironmentVariable(CrashReporter.CrashTestVariable, null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A game that logs, loads a scene and throws out of it, as a crash would.</summary>
    private static int CrashInScene(string scene, int logLines)
    {
        using var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition(scene, static () => new GameObject("Thing"))] });
        host.Start();
        // Numbered, so that the test can tell which lines the report kept.
        for (var i = 0; i < logLines; i++) Debug.Log($"line {i}");
        host.Frame(GameHost.FrameLength);
        throw new InvalidOperationException("the bridge is out");
    }

    [Fact]
    public void A_crash_writes_one_report_with_version_time_scene_log_and_stack_and_says_where()
    {
        var err = new StringWriter();
        // The report's time has whole seconds only: a crash at 10:00:00.7 reads 10:00:00, which
        // would lie before an exact start time.
        var before = DateTimeOffset.Now.AddSeconds(-1);
        var code = CrashReporter.Run(["--headless", "--data-dir", _dir], () => CrashInScene("Dunes", 60), err);

        Assert.Equal(CrashReporter.ExitCrashed, code);
        var report = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        // The whole error output is compared, so anything printed beside the sentence fails too.
        Assert.Equal(CrashReporter.Sentence(report) + Environment.NewLine, err.ToString());
        Assert.Equal(report, CrashReporter.ReportPath);
        var text = File.ReadAllLines(report);
        Assert.Equal("MeadowDash crash report", text[0]);
        Assert.StartsWith($"Version: {RepoFiles.Version} (", text[1]);
        var time = DateTimeOffset.ParseExact(text[2]["Time: ".Length..], "yyyy-MM-dd HH:mm:ss zzz", null);
        Assert.InRange(time, before, DateTimeOffset.Now.AddSeconds(1));
        Assert.Equal("Scene: Dunes", text[3]); // read before the host was disposed by the unwinding
        Assert.Equal("Thread: main", text[4]);
        var logStart = Array.IndexOf(text, $"Last log lines ({CrashReporter.LogLines}):");
        Assert.True(logStart > 0, string.Join('\n', text));
        // The log section ends at the first blank line.
        var logged = text.Skip(logStart + 1).TakeWhile(l => l.Length > 0).ToArray();
        Assert.Equal(CrashReporter.LogLines, logged.Length);
        Assert.EndsWith("INFO  line 59", logged[^2]); // the newest lines, then the crash itself
        Assert.Contains("ERROR Unexpected error in scene 'Dunes': InvalidOperationException: the bridge is out", logged[^1]);
        Assert.DoesNotContain(logged, l => l.EndsWith("line 18", StringComparison.Ordinal));
        var stack = string.Join('\n', text.SkipWhile(l => l != "Error:").Skip(1));
        Assert.StartsWith("System.InvalidOperationException: the bridge is out", stack);
        // The method's name is not in the message, so finding it shows that the stack trace was
        // written as well.
        Assert.Contains(nameof(CrashInScene), stack);
    }

    [Fact]
    public void A_run_that_ends_well_writes_no_report_and_keeps_its_exit_code()
    {
        var err = new StringWriter();
        // A code other than zero, to show that only an exception counts as a crash.
        Assert.Equal(4, CrashReporter.Run(["--headless", "--data-dir", _dir], () => 4, err));
        // The run need not create the folder, and GetFiles would throw on a missing one, so
        // existence is asked first.
        Assert.False(Directory.Exists(_dir) && Directory.GetFiles(_dir, "crash-*").Length > 0);
        Assert.Equal("", err.ToString());
        // ReportPath is static, so a path from an earlier crash in this process must not show
        // through.
        Assert.Null(CrashReporter.ReportPath);
    }

    [Fact]
    public void When_the_data_folder_cannot_be_written_the_report_goes_to_the_temp_folder()
    {
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "not-a-folder");
        // A file under the folder's name stops the folder from being created, whatever rights the
        // test runs with.
        File.WriteAllText(blocked, "a file where the data folder would be");
        var err = new StringWriter();
        Assert.Equal(CrashReporter.ExitCrashed, CrashReporter.Run(["--headless", "--data-dir", blocked], () => throw new IOException("disk gone"), err));
        var report = CrashReporter.ReportPath!;
        // This report lies outside _dir, where Dispose does not reach, so it is deleted here even
        // when a check fails.
        try
        {
            Assert.Equal(Path.Combine(Path.GetTempPath(), "MeadowDash"), Path.GetDirectoryName(report));
            Assert.Contains("System.IO.IOException: disk gone", File.ReadAllText(report));
            // The body throws without starting a host, so there is no scene to name.
            Assert.Contains("Scene: (no scene loaded)", File.ReadAllText(report));
            Assert.Contains(report, err.ToString());
        }
        finally
        {
            File.Delete(report);
        }
    }

    [Fact]
    public void Reports_of_the_same_second_do_not_overwrite_each_other()
    {
        // One fixed time for both calls makes the names clash; the second report gets -2 and the
        // first keeps its text.
        var t = new DateTimeOffset(2026, 12, 24, 8, 30, 0, TimeSpan.Zero);
        var a = CrashReporter.Write(_dir, "first", t);
        var b = CrashReporter.Write(_dir, "second", t);
        Assert.Equal(Path.Combine(_dir, "crash-20261224-083000.txt"), a);
        Assert.Equal(Path.Combine(_dir, "crash-20261224-083000-2.txt"), b);
        Assert.Equal("first", File.ReadAllText(a));
    }

    [Fact]
    public void A_data_folder_on_a_full_disk_gets_no_empty_reports_and_the_report_goes_to_the_temp_folder()
    {
        using var disk = FaultDisk.TryMount(output, 256);
        // Where the small disk cannot be mounted, the test ends here and passes without checking
        // anything.
        if (disk is null) return;
        var data = disk.File("data");
        // Made while there is still room, so that the folder exists and only writing into it can
        // fail.
        Directory.CreateDirectory(data);
        disk.Fill();

        var report = CrashReporter.Write(data, "the whole report", new DateTimeOffset(2026, 12, 24, 8, 30, 0, TimeSpan.Zero));
        try
        {
            Assert.Equal(Path.Combine(Path.GetTempPath(), "MeadowDash"), Path.GetDirectoryName(report));
            Assert.Equal("the whole report", File.ReadAllText(report));
            Assert.Empty(Directory.GetFiles(data)); // no empty file left for each name tried
        }
        finally
        {
            File.Delete(report);
        }
    }

    /// <summary>
    /// In turn: not a number, a negative number, and an unknown word after the colon.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("-1")]
    [InlineData("3:elsewhere")]
    public void A_bad_crash_test_switch_is_a_bad_command_line(string value)
    {
        Environment.SetEnvironmentVariable(CrashReporter.CrashTestVariable, value);
        var err = new StringWriter();
        // Shows that the switch is checked before the body runs; exit code 0 would otherwise hide
        // a game that had started.
        var ran = false;
        Assert.Equal(Launcher.ExitBadCommandLine, CrashReporter.Run(["--headless", "--data-dir", _dir], () => { ran = true; return 0; }, err));
        Assert.False(ran);
        Assert.Contains(CrashReporter.CrashTestVariable, err.ToString());
    }

    [Fact]
    public void The_notice_puts_the_reports_path_on_a_line_of_its_own()
    {
        var lines = CrashNotice.Wrap(CrashReporter.Sentence("/home/ann/.local/share/MeadowDash/crash-20261224-083000.txt"));
        // The path stays whole on its line. This also pins the wording of Sentence, so a new
        // wording has to be changed here too.
        Assert.Equal(["MeadowDash stopped on an unexpected error; a report is in", "/home/ann/.local/share/MeadowDash/crash-20261224-083000.txt"], lines);
    }
}
