/*
 * Checks how CommandLineParser.Parse turns an argument array into options, without starting a
 * game. Good lines are checked through the properties of the result, bad ones through the
 * CommandLineException and its message. The limits are pinned from both sides, with the last
 * accepted value in one theory and the first refused one in another, so a changed limit needs both
 * edited, and the message that quotes it too.
 */
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void Reads_every_option()
    {
        // The value -7 starts with a dash and is still taken as the seed's value. --screenshot
        // can't join this line, since it is refused beside --headless, and --text-report needs a
        // screenshot.
        var o = CommandLineParser.Parse([
            "--data-dir", "/tmp/d", "--headless", "--scene", "Home", "--seconds", "2.5", "--seed", "-7",
            "--now", "2026-12-24T08:30:00", "--pref", "Total Coin=50", "--pref", "Name=a=b", "--dump-prefs", "p.json",
            "--dump-scene", "s.txt", "--script", "x.txt", "--autoplay", "--audio-capture", "out.wav", "--frame-log", "f.txt", "--draw-log", "g.txt",
        ]);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal("Home", o.Scene);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(new DateTime(2026, 12, 24, 8, 30, 0), o.Now);
        // Unlike other options, --pref adds up when repeated and keeps its order. The text is
        // split at the first equals sign only, so Name=a=b gives the key Name and the value a=b.
        Assert.Equal([new("Total Coin", "50"), new("Name", "a=b")], o.Prefs);
        Assert.Equal("p.json", o.DumpPrefs);
        Assert.Equal("s.txt", o.DumpScene);
        Assert.Equal("x.txt", o.Script);
        Assert.True(o.Autoplay);
        Assert.Equal("out.wav", o.AudioCapture);
        Assert.Equal("f.txt", o.FrameLog);
        Assert.Equal("g.txt", o.DrawLog);
    }

    /// <summary>
    /// Each row is one whole command line, gathered into args. Assert.Throws wants this exact
    /// exception type, so a FormatException or OverflowException escaping from number parsing would
    /// fail the row. Several rows sit one past a limit: 86401 seconds, 3601 with a capture, and
    /// 2147483648 for a whole-number key.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "99999999999999999999")]
    [InlineData("--seconds", "86401")]
    [InlineData("--seconds", "3601", "--audio-capture", "a.wav")]
    [InlineData("--pref", "Total Coin=99999999999")]
    [InlineData("--pref", "Total Coin=-5")]
    [InlineData("--pref", "Total Coin=lots")]
    [InlineData("--pref", "Total Coin=")]
    [InlineData("--pref", "Best Meter=2147483648")]
    [InlineData("--pref", "BuySkin3=1.5")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--now", "tomorrow")]
    [InlineData("--now", "12")]
    [InlineData("--pref", "novalue")]
    [InlineData("--pref", "=5")]
    [InlineData("--scene", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--text-report", "t.json")] // a report describes a screenshot
    [InlineData("--headless", "--showcase")] // the showcase lives in the test host, not in the game
    [InlineData("--headless", "true")] // a flag takes no value
    [InlineData("--data-dir", "")]
    [InlineData("--audio-capture", "")]
    [InlineData("--audio-capture")]
    [InlineData("--seed")]
    [InlineData("[diagram]")]
    public void Rejects_malformed_command_lines(params string[] args) =>
        Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));

    /// <summary>
    /// The wording is compared in full. An option name where a value belongs counts as a missing
    /// value and is not swallowed. Each occurrence of an option is checked, so a bad second --seed
    /// fails after a good first one. The allowed range depends on the key: Total Coin starts at 0,
    /// while Gems may be negative.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds", "0" }, "--seconds needs a positive number of seconds, not '0'")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--seed", "1", "--seed", "x" }, "--seed needs an integer, not 'x'")]
    [InlineData(new[] { "--seconds", "99999999999999999999" }, "--seconds can be at most 86400 (a day), not '99999999999999999999'")]
    [InlineData(new[] { "--pref", "Total Coin=99999999999" }, "--pref Total Coin needs a whole number from 0 to 2147483647, not '99999999999'")]
    [InlineData(new[] { "--pref", "Total Coin=-5" }, "--pref Total Coin needs a whole number from 0 to 2147483647, not '-5'")]
    [InlineData(new[] { "--pref", "Gems=9e9" }, "--pref Gems needs a whole number from -2147483648 to 2147483647, not '9e9'")]
    public void Each_fault_is_said_in_words_that_name_the_option(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args)).Message);

    /// <summary>
    /// A row passes when Parse returns without throwing; the values read are not looked at. Best
    /// Meter takes -3 where Total Coin refuses -5, and LastDate takes a number far beyond 32 bits,
    /// so it is not held to the range of the whole-number keys.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "86400")]
    [InlineData("--seconds", "3600", "--audio-capture", "a.wav")]
    [InlineData("--now", "9998-12-31T00:00:01")]
    [InlineData("--now", "9998-12-31T23:59:59")]
    [InlineData("--now", "0001-01-02T00:00:00")]
    [InlineData("--pref", "Total Coin=2147483647")]
    [InlineData("--pref", "Total Coin=0")]
    [InlineData("--pref", "Best Meter=-3")]
    [InlineData("--pref", "PlayerName=99999999999")] // a text key takes any text
    [InlineData("--pref", "LastDate=638712345678901234")]
    public void Accepts_values_at_the_edges_of_what_the_game_takes(params string[] args) => CommandLineParser.Parse(args);

    [Fact]
    public void A_value_option_given_twice_takes_the_later_value()
    {
        var o = CommandLineParser.Parse(["--seed", "1", "--scene", "Home", "--seed", "2"]);
        Assert.Equal(2, o.Seed);
        // The option standing between the two seeds must keep its value when the second seed
        // replaces the first.
        Assert.Equal("Home", o.Scene);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void Help_is_recognised_and_lists_every_option(string help)
    {
        Assert.True(CommandLineParser.Parse([help]).Help);
        Assert.Contains("Exit codes: 0 fine, 1 cannot start, 2 bad command line or script", CommandLineParser.Usage);
        // This list is kept by hand, so a new option is only checked against the help text once it
        // is added here.
        foreach (var opt in new[] { "--data-dir", "--headless", "--scene", "--seconds", "--seed", "--now", "--pref",
                     "--dump-prefs", "--dump-scene", "--script", "--autoplay", "--screenshot", "--audio-capture", "--text-report", "--frame-log", "--draw-log" })
            Assert.Contains(opt, CommandLineParser.Usage);
    }
}
