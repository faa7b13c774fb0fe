using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = CommandLineParser.Parse([
            "--data-dir", "/tmp/d", "--headless", "--scene", "Home", "--seconds", "2.5", "--seed", "-7",
            "--now", "2026-12-24T08:30:00", "--pref", "Total Coin=50", "--pref", "Name=a=b", "--dump-prefs", "p.json",
            "--dump-scene", "s.txt", "--script", "x.txt", "--autoplay",
        ]);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal("Home", o.Scene);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(new DateTime(2026, 12, 24, 8, 30, 0), o.Now);
        Assert.Equal([new("Total Coin", "50"), new("Name", "a=b")], o.Prefs);
        Assert.Equal("p.json", o.DumpPrefs);
        Assert.Equal("s.txt", o.DumpScene);
        Assert.Equal("x.txt", o.Script);
        Assert.True(o.Autoplay);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--now", "tomorrow")]
    [InlineData("--now", "12")]
    [InlineData("--pref", "novalue")]
    [InlineData("--pref", "=5")]
    [InlineData("--scene", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--showcase")] // the showcase lives in the test host, not in the game
    public void Rejects_malformed_command_lines(params string[] args) =>
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));

    [Fact]
    public void Help_is_recognised_and_lists_every_option()
    {
        Assert.True(CommandLineParser.Parse(["--help"]).Help);
        foreach (var opt in new[] { "--data-dir", "--headless", "--scene", "--seconds", "--seed", "--now", "--pref",
                     "--dump-prefs", "--dump-scene", "--script", "--autoplay", "--screenshot" })
            Assert.Contains(opt, CommandLineParser.Usage);
    }
}
