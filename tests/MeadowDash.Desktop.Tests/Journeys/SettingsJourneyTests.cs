/*
 * Drives the game through timed scripts, one "seconds action argument" per line, and checks what
 * it reports back. Journey.Run returns a Play whose own members describe the state at quit, while
 * At(label) gives the scene at the matching dump step. Running the same Journey twice stands for a
 * restart, because the second run finds the data folder the first one left. Label digs button
 * captions out of the indented scene dump for these tests and for the keys-only journey.
 */
namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A player opens the settings on the home screen, turns the music down, rebinds jump, quits,
/// starts the game again on the same folder and finds both kept; and opens the same settings
/// from a run's pause panel.
/// </summary>
[Collection("host")]
public sealed class SettingsJourneyTests : IDisposable
{
    /// <summary>
    /// Ends with a newline so that steps can be appended directly; the pause-panel test swaps the
    /// second step by its exact text, so a changed time or name here must be changed there too.
    /// </summary>
    private const string OpenSettings = "3.0 click CLoseBg_Daily_Popup\n3.3 click OpenObjectCanvas_Setting\n";
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>The label of a button (its "Text" child) as the dump shows it.</summary>
    internal static string? Label(Play play, string button)
    {
        var lines = play.Scene;
        for (var i = 0; i < lines.Length; i++)
        {
            var t = lines[i].TrimStart();
            if (!t.StartsWith(button + " [", StringComparison.Ordinal)) continue;
            // Indentation is the only sign of nesting: the button's children are the following
            // lines with more leading spaces than this.
            var depth = lines[i].Length - t.Length;
            for (var j = i + 1; j < lines.Length; j++)
            {
                var c = lines[j].TrimStart();
                // Leaving the button's subtree ends the search; otherwise a button without a
                // caption would return the next button's.
                if (lines[j].Length - c.Length <= depth) break;
                if (!c.StartsWith("Text [", StringComparison.Ordinal)) continue;
                var q = c.IndexOf(" \"", StringComparison.Ordinal);
                // Cuts from after the opening quote to before the last character, so a line ending
                // in "J" in quotes gives J.
                return q < 0 ? null : c[(q + 2)..^1];
            }
        }
        return null;
    }

    [Fact]
    public void The_music_volume_and_a_new_jump_key_are_kept_across_a_restart()
    {
        var first = _j.Run(OpenSettings +
            "3.6 click MusicVolumeDown\n3.8 click MusicVolumeDown\n" +
            "4.0 click OpenObjectControlsPage\n4.3 click RebindJumpKey1\n4.4 dump waiting\n" +
            "4.6 key-down J\n4.7 key-up J\n4.9 dump bound\n5.2 quit\n");
        Assert.Equal("Press a key...", Label(first.At("waiting"), "RebindJumpKey1"));
        Assert.Equal("J", Label(first.At("bound"), "RebindJumpKey1"));
        Assert.Equal("Jump now uses J.", first.At("bound").Text("ControlsMessage"));
        Assert.Equal(80, first.Int("MusicVolume"));
        Assert.Equal("J", first.Prefs.GetProperty("BindJumpKey1").GetString());

        var second = _j.Run(OpenSettings + "3.6 dump settings\n3.8 click OpenObjectControlsPage\n4.1 dump controls\n4.5 quit\n");
        Assert.Equal(80, second.Int("MusicVolume"));
        Assert.Equal("J", second.Prefs.GetProperty("BindJumpKey1").GetString());
        Assert.Equal("80 %", second.At("settings").Text("MusicVolumeText"));
        Assert.Equal("100 %", second.At("settings").Text("SoundVolumeText"));
        Assert.Equal("J", Label(second.At("controls"), "RebindJumpKey1"));
        Assert.Equal("Up", Label(second.At("controls"), "RebindJumpKey2"));
    }

    [Fact]
    public void The_pause_panel_opens_the_same_settings_and_a_speed_chosen_there_slows_the_run()
    {
        // Starts a run instead of opening the settings from home.
        var play = _j.Run(OpenSettings.Replace("3.3 click OpenObjectCanvas_Setting\n", "3.3 click PlayGame\n", StringComparison.Ordinal) +
            "4.6 click GotIt\n5.0 click PauseGame\n5.3 click OpenObjectCanvas_Setting\n5.6 click SetGameSpeed85\n5.8 dump settings\n" +
            "6.0 click CloseObjectCanvas_Setting\n6.3 click ResumeGame\n6.6 quit\n");
        var settings = play.At("settings");
        Assert.True(settings.Shown("Canvas_Setting"));
        Assert.True(settings.Shown("PrivacyNote"));
        Assert.Equal(85, play.Int("GameSpeed"));
        Assert.False(play.Shown("PausePanel"));
    }
}
