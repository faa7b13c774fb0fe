/*
 * Holds the places that state the version to the one in the build props: the game's constant, the
 * --version output, the log and the settings pop-up. RepoFiles.Version gives the expected text.
 * The log and pop-up tests play scripted sessions through a Journey that is new for each test and
 * disposed after it.
 */
using MeadowDash.Desktop.Tests.Journeys;
using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Release;

[Collection("host")]
public sealed class VersionTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void The_build_props_version_is_the_games_version()
    {
        // Three plain numbers are required: 1.4.0 passes, 1.4 and 1.4.0-beta do not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", RepoFiles.Version);
        Assert.Equal(RepoFiles.Version, GameVersion.Number);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--headless", "--version")]
    public void Version_option_prints_the_version_and_starts_nothing(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(Launcher.ExitOk, Launcher.Run(args, o, e));
        // The entire output is compared, so a line from a started game would fail the test.
        Assert.Equal("MeadowDash " + RepoFiles.Version + Environment.NewLine, o.ToString());
        Assert.Equal("", e.ToString());
        Assert.Contains("--version", CommandLineParser.Usage);
    }

    [Fact]
    public void Each_session_of_the_log_begins_with_the_version()
    {
        // Both runs use the same journey, so they share one data folder and the second adds to the
        // first one's log.
        _j.Run("0.5 quit\n");
        _j.Run("0.5 quit\n");
        var lines = File.ReadAllLines(Path.Combine(_j.DataDir, "meadowdash.log"));
        Assert.Contains($"INFO  MeadowDash {RepoFiles.Version} (", lines[0]);
        // the second session starts with it too, before its own lines
        var sessions = lines.Where(l => l.Contains("MeadowDash starting", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, sessions.Length);
        var second = Array.IndexOf(lines, sessions[1]);
        // Takes the nearest version line above the second start. It must lie below the first
        // start, or it would be the first session's own line.
        var before = lines.Take(second).Last(l => l.Contains($" MeadowDash {RepoFiles.Version} (", StringComparison.Ordinal));
        Assert.True(Array.IndexOf(lines, before) > Array.IndexOf(lines, sessions[0]), "the second session's version line");
        Assert.Contains(".NET " + Environment.Version, lines[0]);
    }

    [Fact]
    public void The_settings_pop_up_shows_the_version()
    {
        // The steps run in time order, and the checks below look at what was recorded once the
        // session has quit.
        var play = _j.Run("3.0 click CLoseBg_Daily_Popup\n3.3 click OpenObjectCanvas_Setting\n3.6 quit\n");
        Assert.True(play.Shown("Canvas_Setting"));
        Assert.True(play.Shown("VersionText"));
        Assert.Equal("Version " + RepoFiles.Version, play.Text("VersionText"));
    }
}
