/*
 * Plugs in a simulated pad of a given family, plays a short script and compares the button names
 * and shapes on screen with the ones that family should show. Inputs go by fixed button names
 * whatever the family, so only the displayed text should vary between rows. Two tests also unplug
 * the pad during a run: one has used it for its input and expects a pause, the other has played by
 * keyboard and expects none.
 */
namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A player with a PlayStation, Nintendo, Steam Deck or Xbox pad: the first-run help and the
/// run's chips name (or draw) the buttons as that pad marks them, and unplugging the pad in the
/// middle of a run pauses it.
/// </summary>
[Collection("host")]
public sealed class PadFamilyJourneyTests : IDisposable
{
    /// <summary>
    /// The clock handed to the game in these runs, so that what depends on the day comes out the
    /// same whenever the tests are run.
    /// </summary>
    private const string Now = "2026-05-04T10:00:00";
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>
    /// The chip columns are empty for playstation because its jump and boost buttons are drawn as
    /// shapes, which the last column states. For nintendo the same bottom button reads B and the
    /// right one A, hence "B to start  ·  A to skip" where xbox has A and B swapped.
    /// </summary>
    [Theory]
    [InlineData("playstation", "Press Cross to jump", "Cross to start  ·  Circle to skip", "", "", "Options", true)]
    [InlineData("nintendo", "Press B to jump", "B to start  ·  A to skip", "B", "Y", "Plus", false)]
    [InlineData("steamdeck", "Press A to jump", "A to start  ·  B to skip", "A", "X", "Menu", false)]
    [InlineData("xbox", "Press A to jump", "A to start  ·  B to skip", "A", "X", "Start", false)]
    public void The_pad_in_use_names_its_own_buttons_and_unplugging_it_pauses_the_run(string family, string helpLine, string helpKeys,
        string jumpChip, string boostChip, string pauseChip, bool shapes)
    {
        // The pad itself claims the bonus, starts the run and closes the help, which makes it the
        // pad in use when it is unplugged at 5.5. The help is dumped at 4.2, before the press at
        // 4.5 closes it.
        var play = _j.Run(
            "1.0 pad-plug " + family + "\n" +
            "2.7 pad-down A\n2.75 pad-up A\n3.3 pad-down A\n3.35 pad-up A\n" + // the bonus, then the endless run
            "4.2 dump help\n" +
            "4.5 pad-down A\n4.55 pad-up A\n5.0 dump run\n" + // the help closed with the pad's south button
            "5.5 pad-unplug\n5.7 dump unplugged\n6.0 quit\n", "--now", Now);
        var help = play.At("help");
        Assert.StartsWith("scene Gameplay", help.Scene[0]);
        Assert.True(help.Shown("HelpCard"));
        Assert.Equal(helpLine, help.Text("HelpLine0"));
        Assert.Equal(helpKeys, help.Text("HelpKeys"));

        var run = play.At("run");
        Assert.False(run.Shown("HelpCard"));
        // A chip without text may come back as null, so null and empty both count as "no name
        // shown".
        Assert.Equal(jumpChip, run.Text("JumpKey") ?? "");
        Assert.Equal(boostChip, run.Text("BoostKey") ?? "");
        Assert.Equal(pauseChip, run.Text("PauseKey"));
        // Name and shape exclude each other: a playstation row expects the shape and no text, the
        // other rows text and no shape.
        Assert.Equal(shapes, run.Shown("JumpKeyShape"));
        Assert.Equal(shapes, run.Shown("BoostKeyShape"));
        Assert.False(run.Shown("PauseKeyShape")); // Options is no face button: its name
        if (shapes)
        {
            Assert.Contains("Image(ui/pad-cross)", run.Line("JumpKeyShape"), StringComparison.Ordinal);
            Assert.Contains("Image(ui/pad-square)", run.Line("BoostKeyShape"), StringComparison.Ordinal);
        }
        // Not paused before the unplugging, so the panel seen 0.2 s after it can be put down to
        // the unplugging.
        Assert.False(run.Shown("PausePanel"));

        Assert.True(play.At("unplugged").Shown("PausePanel"));
        Assert.Contains("Gamepad unplugged: the run pauses", play.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The pad is plugged in but no button on it is pressed; the page is reached with the pointer
    /// alone, so being connected has to be enough for the slots to take its names.
    /// </summary>
    [Theory]
    [InlineData("playstation", "Cross", "Square", "Options", true)]
    [InlineData("nintendo", "B", "Y", "Plus", false)]
    [InlineData("xbox", "A", "X", "Start", false)]
    public void The_controls_page_names_the_pad_slots_as_the_pad_in_use_marks_them(string family, string jump, string boost, string pause,
        bool shapes)
    {
        var play = _j.Run("1.0 pad-plug " + family + "\n3.0 click CLoseBg_Daily_Popup\n3.3 click OpenObjectCanvas_Setting\n" +
            "3.8 click OpenObjectControlsPage\n4.3 quit\n", "--now", Now);
        // No dump is scripted, so these checks read the state in which the game quit.
        Assert.True(play.Shown("ControlsPage"));
        Assert.Equal(jump, SettingsJourneyTests.Label(play, "RebindJumpPad1"));
        Assert.Equal(boost, SettingsJourneyTests.Label(play, "RebindBoostPad1"));
        Assert.Equal(pause, SettingsJourneyTests.Label(play, "RebindPausePad1"));
        Assert.Equal("Space", SettingsJourneyTests.Label(play, "RebindJumpKey1")); // the keys as they were
        Assert.Equal(shapes, play.Shown("RebindJumpPad1Shape"));
        // The boost slot stands for the shaped case here: its image has to be the square, while
        // the pause slot below keeps its word.
        if (shapes) Assert.Contains("Image(ui/pad-square)", play.Line("RebindBoostPad1Shape"), StringComparison.Ordinal);
        Assert.False(play.Shown("RebindPausePad1Shape"));
        Assert.False(play.Shown("RebindJumpPad2Shape")); // the D-pad: its name alone
    }

    [Fact]
    public void A_pad_the_player_does_not_ride_with_can_be_unplugged_without_pausing()
    {
        // The keyboard does everything the pad does in the first test, with the same unplugging at
        // 5.5, so the device used is what differs.
        var play = _j.Run(
            "1.0 pad-plug xbox\n" +
            "2.7 key-down Enter\n2.75 key-up Enter\n3.3 key-down Enter\n3.35 key-up Enter\n" +
            "4.5 key-down Enter\n4.55 key-up Enter\n" +
            "5.5 pad-unplug\n5.7 dump unplugged\n6.0 quit\n", "--now", Now);
        // Checking the scene first matters: without it, a run that never started would also show
        // no pause panel.
        Assert.StartsWith("scene Gameplay", play.At("unplugged").Scene[0]);
        Assert.False(play.At("unplugged").Shown("PausePanel"));
    }
}
