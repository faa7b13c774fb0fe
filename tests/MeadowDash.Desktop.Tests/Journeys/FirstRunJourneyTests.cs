/*
 * Plays the whole game headless from timed input scripts and checks the scene dumps and stored
 * prefs for two things: the help card over a first run, and the player name shown on the home
 * screen and its board. A test builds a script, hands it to Journey.Run, then reads a labelled
 * moment through At, or the final scene and prefs straight from the Play. Plays within one test
 * share a data folder, so a later play meets what an earlier one stored, and their order matters.
 * xUnit builds a new instance per test case, which gives each case a fresh folder.
 */
using System.Globalization;
using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>A new player's first run: the help over it, closed once and for all; and the player's name for the board.</summary>
[Collection("host")]
public sealed class FirstRunJourneyTests : IDisposable
{
    /// <summary>
    /// Every script here starts with this line, and the closing newline lets the next timed command
    /// be appended directly.
    /// </summary>
    private const string CloseDaily = "3.0 click CLoseBg_Daily_Popup\n";
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>
    /// Reads the scene the Play currently holds: a labelled dump after At, otherwise the final one.
    /// A scene without ScoreText makes the parse throw, which fails the test.
    /// </summary>
    private static int Meters(Play p) => int.Parse(p.Text("ScoreText")!, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("6.0 click GotIt\n")]
    [InlineData("6.0 key-down Enter\n6.1 key-up Enter\n")]
    [InlineData("6.0 key-down Space\n6.1 key-up Space\n")]
    [InlineData("6.0 key-down Escape\n6.1 key-up Escape\n")]
    public void The_help_holds_the_first_run_until_closed_then_never_shows_again_by_itself(string close)
    {
        // No HelpSeen pref is passed, so the card has to appear. The close input comes at 6.0,
        // after both "up" and "waited", and its key is released by 6.1, before the "closed" dump
        // at 6.5.
        var first = _j.Run(CloseDaily + "3.5 click PlayGame\n4.0 dump up\n5.8 dump waited\n" + close + "6.5 dump closed\n7.5 dump live\n8 quit\n");
        var up = first.At("up");
        Assert.StartsWith("scene Gameplay", up.Scene[0]);
        Assert.True(up.Shown("HelpCard"));
        Assert.Equal("Press Space or the jump button to jump", up.Text("HelpLine0"));
        Assert.Equal("Hold Space or the jump button to jump higher", up.Text("HelpLine1"));
        Assert.Equal("Press Space or the jump button again in the air for a second jump", up.Text("HelpLine2"));
        Assert.Equal("Press Left Shift or the boost button to boost and smash obstacles", up.Text("HelpLine3"));
        var waited = first.At("waited");
        Assert.True(waited.Shown("HelpCard"));
        Assert.Equal(0, Meters(waited)); // nearly 2 s behind the card: the run has not started
        Assert.False(first.At("closed").Shown("HelpCard"));
        // This matters most for the Escape case, since Escape also opens the pause panel during a
        // run.
        Assert.False(first.At("closed").Shown("PausePanel")); // the key that closed the card did nothing else
        Assert.True(Meters(first.At("live")) > Meters(first.At("closed")), "the run did not go on after the card");
        // Int gives 0 for a missing key, so 1 proves the flag was stored.
        Assert.Equal(1, first.Int("HelpSeen"));

        // Same folder and still no HelpSeen pref: only the flag stored by the first play can keep
        // the card away.
        var again = _j.Run(CloseDaily + "3.5 click PlayGame\n4.0 dump run\n5 quit\n");
        Assert.StartsWith("scene Gameplay", again.At("run").Scene[0]);
        Assert.False(again.At("run").Shown("HelpCard"));
        // Taken from the final scene at 5 s, a second after the "run" dump, so the horse has had
        // time to move.
        Assert.True(Meters(again) > 0);

        // on request from home, holding nothing
        var asked = _j.Run(CloseDaily + "3.3 click ShowHelp\n3.6 dump help\n3.8 click GotIt\n4.0 dump home\n4.2 quit\n");
        Assert.True(asked.At("help").Shown("HelpCard"));
        Assert.False(asked.At("home").Shown("HelpCard"));
        Assert.Contains("Button(pressable)", asked.At("home").Line("PlayGame"));
    }

    [Fact]
    public void A_name_typed_on_the_keyboard_is_kept_and_the_board_shows_it_after_a_three_dash_run()
    {
        // The "!" is refused and never enters the field, so Backspace removes the "e": "Ann Le"
        // becomes "Ann L", and typing "ee" makes "Ann Lee".
        var named = _j.Run(CloseDaily + """
            3.3 dump before
            3.5 click OpenNameEntry
            3.8 type Ann Le!
            3.9 dump refused
            4.0 key-down Backspace
            4.1 key-up Backspace
            4.2 type ee
            4.3 dump typed
            4.5 key-down Enter
            4.6 key-up Enter
            4.8 dump kept
            5 quit
            """);
        Assert.Equal(TopRunsPanel.NoNameHint, named.At("before").Text("Empty"));
        Assert.Equal("No player name yet", named.At("before").Text("PlayerNameText"));
        // The field's text ends in an underscore that is not part of the name; the stored pref
        // below lacks it.
        Assert.Equal("Ann Le_", named.At("refused").Text("NameField"));
        Assert.Equal(PlayerNameRules.BadCharacterMessage, named.At("refused").Text("NameMessage"));
        Assert.Equal("Ann Lee_", named.At("typed").Text("NameField"));
        Assert.Equal("", named.At("typed").Text("NameMessage"));
        var kept = named.At("kept");
        Assert.False(kept.Shown("NameEntry"));
        Assert.Equal("Playing as Ann Lee", kept.Text("PlayerNameText"));
        // The empty board's hint depends on the name: once one is kept, it changes from NoNameHint
        // to NoRecordsHint.
        Assert.Equal(TopRunsPanel.NoRecordsHint, kept.Text("Empty"));
        Assert.Equal("Ann Lee", named.Prefs.GetProperty("PlayerName").GetString());

        // three dashes (the horse falls into the start's pit each time), then home
        var run = _j.Run(CloseDaily + "3.5 click PlayGame\n10 click RestartGame\n16 click RestartGame\n22 click Menu\n24 quit\n",
            "--pref", "HelpSeen=1");
        // No seed is fixed, so the distance is read from the store and the board row is checked
        // against it.
        var best = run.Int("Best Meter");
        Assert.True(best > 0);
        Assert.Equal($"1. Ann Lee  {best} m", run.Text("Row0"));
        Assert.False(run.Shown("Empty"));
    }

    [Fact]
    public void The_letter_grid_spells_a_name_without_a_keyboard_and_refuses_an_empty_one()
    {
        // KeepName is first pressed on an empty field. One ToggleCase after the "B" makes the
        // later letters small, DeleteLast takes the X away again, and the space and 7 complete
        // "Bob 7".
        var play = _j.Run(CloseDaily + """
            3.5 click OpenNameEntry
            3.7 click KeepName
            3.9 dump empty
            4.0 click AddLetterB
            4.1 click ToggleCase
            4.2 click AddLetterO
            4.3 click AddLetterB
            4.4 click AddLetterX
            4.5 click DeleteLast
            4.6 click AddSpace
            4.7 click Add7
            4.8 dump spelt
            5.0 click KeepName
            5.2 dump kept
            5.5 quit
            """);
        Assert.True(play.At("empty").Shown("NameEntry"));
        Assert.Equal(PlayerNameRules.EmptyMessage, play.At("empty").Text("NameMessage"));
        Assert.Equal("Bob 7_", play.At("spelt").Text("NameField"));
        Assert.False(play.At("kept").Shown("NameEntry"));
        Assert.Equal("Playing as Bob 7", play.At("kept").Text("PlayerNameText"));
        Assert.Equal("Bob 7", play.Prefs.GetProperty("PlayerName").GetString());

        // the stored name wins over the settings file's, and the entry opens with it
        _j.Settings("""{ "PlayerName": "FromFile" }""");
        // Escape cancels what was typed (and closes only the pop-up)
        var later = _j.Run(CloseDaily + "3.5 click OpenNameEntry\n3.8 dump open\n3.9 type xyz\n4.0 key-down Escape\n4.1 key-up Escape\n"
            + "4.3 dump home\n4.5 quit\n");
        Assert.Equal("Bob 7_", later.At("open").Text("NameField"));
        Assert.StartsWith("scene Home", later.At("home").Scene[0]);
        Assert.False(later.At("home").Shown("NameEntry"));
        Assert.Equal("Playing as Bob 7", later.At("home").Text("PlayerNameText"));
        // The label alone could hide a stored change, so the pref is checked too: "xyz" must not
        // have reached it.
        Assert.Equal("Bob 7", later.Prefs.GetProperty("PlayerName").GetString());
    }
}
