namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// The settings with only a keyboard or only a pad: the music turned down and a control rebound
/// with no mouse event, both kept when the game starts again on the same folder; and the run's
/// button chips naming the pad's buttons once the pad is used.
/// </summary>
[Collection("host")]
public sealed class KeysOnlySettingsJourneyTests : IDisposable
{
    private const string Now = "2026-05-04T10:00:00";
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    private static string Script(bool pad, double start, params string[] steps) => FocusJourneyTests.Script(pad, start, steps);

    private static string? Focused(Play play) => FocusJourneyTests.Focused(play);

    private static string? Label(Play play, string button) => SettingsJourneyTests.Label(play, button);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_volume_and_a_binding_changed_without_a_mouse_are_kept_across_a_restart(bool pad)
    {
        // the keyboard steps the volume with the "-" button, the pad moves the slider itself (5 % a push)
        string[] volume = pad ? ["right", "dump slider", "left", "left", "left", "left"] : ["press", "press"];
        var slot = pad ? "RebindJumpPad1" : "RebindJumpKey1";
        var first = _j.Run(Script(pad, 2.7,
        [
            "press", "wait 0.5", "dump home", // the daily bonus, then home
            "up", "up", "right", "dump gear", "press", "wait 0.3", "dump settings",
            "right", "dump minus", .. volume, "dump volume",
            "down", "down", "down", "down", "down", "dump close", "up", "right", "dump controls", "press", "wait 0.3", "dump page",
            .. pad ? new[] { "right", "right" } : [], "dump slot", "press", "dump waiting", "tap J Y", "dump bound",
            "back", "wait 0.3", "dump pageclosed", "back", "wait 0.3", "dump closed",
        ]), "--now", Now);
        Assert.Equal("PlayGame", Focused(first.At("home")));
        Assert.Equal("OpenObjectCanvas_Setting", Focused(first.At("gear")));
        Assert.True(first.At("settings").Shown("Canvas_Setting"));
        Assert.Equal("MusicVolumeDown", Focused(first.At("minus")));
        if (pad) Assert.Equal("MusicVolume", Focused(first.At("slider")));
        Assert.Equal("80 %", first.At("volume").Text("MusicVolumeText"));
        Assert.Equal("CloseObjectCanvas_Setting", Focused(first.At("close")));
        Assert.Equal("OpenObjectControlsPage", Focused(first.At("controls")));
        Assert.True(first.At("page").Shown("ControlsPage"));
        Assert.Equal(slot, Focused(first.At("slot")));
        Assert.Equal(pad ? "Press a button..." : "Press a key...", Label(first.At("waiting"), slot));
        var bound = pad ? "Y" : "J";
        Assert.Equal(bound, Label(first.At("bound"), slot));
        Assert.Equal($"Jump now uses {bound}.", first.At("bound").Text("ControlsMessage"));
        var pageClosed = first.At("pageclosed");
        Assert.False(pageClosed.Shown("ControlsPage"));
        Assert.Equal("OpenObjectControlsPage", Focused(pageClosed)); // back on the button that opened it
        Assert.False(first.At("closed").Shown("Canvas_Setting"));
        Assert.Equal("OpenObjectCanvas_Setting", Focused(first.At("closed")));
        Assert.Equal(80, first.Int("MusicVolume"));
        Assert.Equal(bound, first.Prefs.GetProperty(pad ? "BindJumpPad1" : "BindJumpKey1").GetString());

        // the game again on the same folder: the day's bonus is taken, home opens on the endless run
        var second = _j.Run(Script(pad, 3.0,
            "dump home", "up", "up", "right", "press", "wait 0.3", "dump settings",
            "down", "down", "down", "down", "up", "right", "press", "wait 0.3", "dump page"), "--now", Now);
        Assert.Equal("PlayGame", Focused(second.At("home")));
        Assert.Equal(80, second.Int("MusicVolume"));
        Assert.Equal("80 %", second.At("settings").Text("MusicVolumeText"));
        Assert.Equal(bound, second.Prefs.GetProperty(pad ? "BindJumpPad1" : "BindJumpKey1").GetString());
        var page = second.At("page");
        Assert.True(page.Shown("ControlsPage"));
        Assert.Equal(bound, Label(page, slot));
        Assert.Equal(pad ? "Space" : "A", Label(page, pad ? "RebindJumpKey1" : "RebindJumpPad1")); // the other device's slot untouched
    }

    [Fact]
    public void A_pad_button_turns_the_run_buttons_chips_to_the_pad()
    {
        var play = _j.Run(
            "2.7 key-down Enter\n2.75 key-up Enter\n3.3 key-down Enter\n3.35 key-up Enter\n" + // the bonus, then the endless run
            "4.5 key-down Enter\n4.55 key-up Enter\n5.0 dump keys\n" + // the help closed with a key
            "5.2 pad-down Y\n5.25 pad-up Y\n5.4 dump pad\n" +
            "5.6 key-down P\n5.65 key-up P\n5.8 dump back\n6.0 quit\n", "--now", Now);
        var keys = play.At("keys");
        Assert.StartsWith("scene Gameplay", keys.Scene[0]);
        Assert.False(keys.Shown("HelpCard"));
        Assert.Equal("Space", keys.Text("JumpKey"));
        Assert.Equal("Left Shift", keys.Text("BoostKey"));
        Assert.Equal("Esc", keys.Text("PauseKey"));
        var pad = play.At("pad");
        Assert.Equal("A", pad.Text("JumpKey"));
        Assert.Equal("X", pad.Text("BoostKey"));
        Assert.Equal("Start", pad.Text("PauseKey"));
        Assert.Equal("Space", play.At("back").Text("JumpKey")); // a key again: the keyboard's names
    }
}
