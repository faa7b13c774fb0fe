/*
 * Drives the menu's sound and music buttons and checks three results together: which picture of a
 * pair is shown, what GamePreferences holds, and what the audio sources do. Build launches a host,
 * stores the settings, makes the menu and runs one frame; the tests then call the button methods
 * directly. A setting of 0 means on and 1 means off. A button changes the setting and the pictures
 * at once, while the mute flags follow at the next physics step, so tests run another frame before
 * they look at those.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

public sealed class MenuControllerTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly RecordingAudioBackend _audio = new();
    private GameHost? _host;
    /// <summary>
    /// Stays null when Build is told to leave the controller out.
    /// </summary>
    private SoundController? _sounds;
    private MenuController _menu = null!;

    public void Dispose() => _host?.Dispose();

    /// <summary>A menu with both pairs shown, settings as given, run up to its first frame.</summary>
    private void Build(int sound, int music, bool withController = true)
    {
        _host = StateFixture.Launch(_store, _audio);
        if (withController) _sounds = StateFixture.AddSoundController();
        // After the first-play setup, as a player's own settings would be.
        GamePreferences.Sound = sound;
        GamePreferences.Music = music;
        _menu = new GameObject("MenuController").AddComponent<MenuController>();
        // The pairs are set after the component is added but before the first frame, because the
        // menu's Start needs them to show the settings. Index 0 is the "on" picture and index 1
        // the "off" one.
        _menu.soundButton = [new GameObject("SoundOn"), new GameObject("SoundOff")];
        _menu.musicbutton = [new GameObject("MusicOn"), new GameObject("MusicOff")];
        // A frame as long as one physics step, so the mute flags have been set from the settings
        // as well when Build returns.
        _host.Frame(Time.fixedDeltaTime);
    }

    /// <summary>
    /// Names "both" and "none" too, so a pair that was never switched, or was switched halfway,
    /// fails with a readable word.
    /// </summary>
    private static string Shown(GameObject[] pair) =>
        (pair[0].activeSelf, pair[1].activeSelf) switch
        {
            (true, false) => "on",
            (false, true) => "off",
            (true, true) => "both",
            _ => "none",
        };

    [Theory]
    [InlineData(0, 0, "on", "on")]
    [InlineData(1, 0, "off", "on")]
    [InlineData(0, 1, "on", "off")]
    [InlineData(2, 5, "off", "off")] // unknown values show "off" and do not break the menu
    public void Start_shows_each_settings_state(int sound, int music, string soundShown, string musicShown)
    {
        Build(sound, music);
        Assert.Equal(soundShown, Shown(_menu.soundButton));
        Assert.Equal(musicShown, Shown(_menu.musicbutton));
        Assert.Equal(0, _host!.ExceptionCount);
    }

    [Fact]
    public void The_sound_button_turns_effects_off_and_on_while_the_music_plays_on()
    {
        Build(0, 0);
        var sounds = _sounds!;

        _menu.SoundButtonChange();
        Assert.Equal("off", Shown(_menu.soundButton));
        Assert.Equal(1, GamePreferences.Sound);
        // The click starts before the setting bites; the next physics step mutes it.
        Assert.Equal((sounds.click, false), _audio.Plays[^1]);
        Assert.False(sounds.click.mute);

        // The setting is already 1, but the sources learn of it only in this step.
        _host!.Frame(Time.fixedDeltaTime);
        Assert.All(StateFixture.Effects(sounds), s => Assert.True(s.mute));
        Assert.False(sounds.bgMusic.mute);
        Assert.True(sounds.bgMusic.isPlaying);

        _menu.SoundButtonChange();
        Assert.Equal("on", Shown(_menu.soundButton));
        Assert.Equal(0, GamePreferences.Sound);
        Assert.Equal((sounds.click, true), _audio.Plays[^1]); // started while still muted
        _host.Frame(Time.fixedDeltaTime);
        Assert.All(StateFixture.Effects(sounds), s => Assert.False(s.mute));
    }

    [Fact]
    public void The_music_button_works_on_the_music_alone()
    {
        Build(0, 0);
        var sounds = _sounds!;

        _menu.MusicButtonChangeMenu();
        _host!.Frame(Time.fixedDeltaTime);
        Assert.Equal("off", Shown(_menu.musicbutton));
        Assert.Equal("on", Shown(_menu.soundButton));
        Assert.Equal(1, GamePreferences.Music);
        Assert.True(sounds.bgMusic.mute);
        Assert.All(StateFixture.Effects(sounds), s => Assert.False(s.mute));
        // The music button clicks as well, and the click comes from the effects, which are still
        // on.
        Assert.Equal(sounds.click, _audio.Plays[^1].Source);

        _menu.MusicButtonChangeMenu();
        _host.Frame(Time.fixedDeltaTime);
        Assert.Equal("on", Shown(_menu.musicbutton));
        Assert.Equal(0, GamePreferences.Music);
        Assert.False(sounds.bgMusic.mute);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_setting_leaves_the_buttons_alone(bool sound)
    {
        // Only the setting under test gets the unknown value 2; the other stays at 0.
        Build(sound ? 2 : 0, sound ? 0 : 2);
        var pair = sound ? _menu.soundButton : _menu.musicbutton;
        var before = Shown(pair);
        // Counted after Build, since the music started there is already among the plays.
        var plays = _audio.Plays.Count;

        if (sound) _menu.SoundButtonChange();
        else _menu.MusicButtonChangeMenu();

        Assert.Equal(before, Shown(pair));
        Assert.Equal(2, sound ? GamePreferences.Sound : GamePreferences.Music);
        Assert.Equal(plays + 1, _audio.Plays.Count); // the click still plays
    }

    [Fact]
    public void Without_a_sound_controller_the_buttons_still_switch()
    {
        // Game1 is what the sound controller's first-play setup leaves at 1. No controller runs
        // here, so the test stores it itself.
        _store.SetInt("Game1", 1);
        Build(0, 0, withController: false);

        _menu.SoundButtonChange();
        _menu.MusicButtonChangeMenu();

        Assert.Equal(1, GamePreferences.Sound);
        Assert.Equal(1, GamePreferences.Music);
        // The click belongs to the missing controller, so the buttons must work without it and
        // make no sound.
        Assert.Empty(_audio.Plays);
        Assert.Equal(0, _host!.ExceptionCount);
    }
}
