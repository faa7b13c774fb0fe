/*
 * Drives the endless run scene with simulated keys and checks what the horse, the pause panel, the
 * clock and the camera do in answer. Each test calls Open first: it fills an in-memory preference
 * store and only then starts the host, so the scene comes up on those values. After that the test
 * taps or holds keys, steps frames and asserts on live scene objects. The UI, the horse and the
 * time scale are static state, so Dispose has to leave the clock as the next test expects it.
 */
using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Run;

/// <summary>The real "Gameplay" scene on the player's bindings, game speed and reduced motion.</summary>
public sealed class RunControlsTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly TestInput _keys = new();
    /// <summary>
    /// Null until Open has run, so a test may use it only afterwards; Dispose copes with a test
    /// that failed before that.
    /// </summary>
    private GameHost? _host;

    private void Open(params (string Key, string Value)[] prefs)
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        foreach (var (k, v) in prefs)
        {
            // A value that parses as a whole number is stored as an integer, anything else as
            // text: "85" becomes the integer 85, while "K" and the empty string stay text.
            if (int.TryParse(v, out var i)) _store.SetInt(k, i);
            else _store.SetString(k, v);
        }
        // The fixed seed gives each test the same track, so the horse is in the same situation
        // when the keys are pressed.
        _host = TestLaunch.NewHost(_store, scenes: GameScenes.BuildList(), input: _keys, seed: 11, draw: true, firstPlayDone: true,
            helpSeen: true);
        _host.Start(RunScene.Endless);
        _host.RunFor(1.5f); // on the ground, running
    }

    public void Dispose()
    {
        // The time scale is static and outlives the host: a test that ends paused leaves 0, a
        // slowed one 0.7, and the next test would start on it.
        Time.timeScale = 1f;
        _host?.Dispose();
    }

    private static UIController Ui => UIController.instance!;
    private static PlayerController Horse => PlayerController.instance!;

    /// <summary>Taps <paramref name="key"/> as on the ground; true when the horse took it as a jump press.</summary>
    private bool Jumps(Key key)
    {
        // Starting from 0 makes the result depend on this tap alone: a bound key brings the count
        // to 1, a key the horse ignores leaves it at 0.
        Horse.tapCount = 0; // as a landing leaves it
        _keys.Tap(_host!, key);
        return Horse.tapCount == 1;
    }

    [Fact]
    public void A_jump_key_rebound_mid_run_jumps_at_once_and_the_old_one_no_longer_does()
    {
        Open();
        Assert.True(Jumps(Key.Space));
        ControlBindings.Bind(ControlAction.Jump, ControlSlot.Key1, Key.J);
        // The scene is not reopened; this one frame is all the running button gets to take up the
        // new key.
        _host!.RunFrames(1);
        Assert.True(Jumps(Key.J));
        Assert.False(Jumps(Key.Space));
        Assert.True(Jumps(Key.Up)); // the second slot is untouched
    }

    [Fact]
    public void A_run_opens_on_the_stored_bindings()
    {
        // Jump gets K in its first slot and nothing in its second, so Space and Up both go dead.
        // Boost has only its first slot stored, so the second keeps Right, and the gamepad buttons
        // are untouched by keyboard entries.
        Open(("BindJumpKey1", "K"), ("BindJumpKey2", ""), ("BindBoostKey1", "B"));
        Assert.True(Jumps(Key.K));
        Assert.False(Jumps(Key.Space));
        Assert.False(Jumps(Key.Up));
        var jump = GameObject.Find("JumpButton")!.GetComponent<KeyBinding>()!;
        Assert.Equal([Key.K], jump.keys);
        var boost = GameObject.Find("BoostButton")!.GetComponent<KeyBinding>()!;
        Assert.Equal([Key.B, Key.Right], boost.keys);
        Assert.Equal([GamepadButton.West, GamepadButton.DpadRight], boost.gamepadButtons);
        _keys.Tap(_host!, Key.B);
        Assert.True(TheGlobals.boostingEffect);
    }

    [Theory]
    [InlineData(Key.Q, true)]
    [InlineData(Key.P, false)]
    [InlineData(Key.Escape, true)]
    public void Pause_answers_its_bound_keys_and_always_escape(Key key, bool pauses)
    {
        // Q takes over the second pause slot and so displaces P, which pauses when nothing is
        // stored. Escape sits in neither stored value and must still pause.
        Open(("BindPauseKey2", "Q"));
        _keys.Tap(_host!, key);
        Assert.Equal(pauses, TheGlobals.isPaused);
        Assert.Equal(pauses, Ui.pausePanel!.activeSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_pauses_as_it_goes_down_the_back_key_resumes_as_it_goes_down_and_holds_and_releases_do_nothing(Key key)
    {
        Open();
        // Press and Release are used apart instead of Tap, so that the key stays down over many
        // frames and a handler that reacts to a held key or to the release would show up as a
        // second toggle.
        _keys.Press(key);
        _host!.RunFrames(1);
        Assert.True(TheGlobals.isPaused); // in the frame the key went down
        Assert.True(Ui.pausePanel!.activeSelf);
        _host.RunFor(1f);
        _keys.Release(key);
        _host.RunFor(0.5f);
        Assert.True(Ui.pausePanel.activeSelf); // the press that paused does not resume
        Assert.True(TheGlobals.isPaused);

        // Resuming is done with Escape in both cases, also when P did the pausing.
        _keys.Press(Key.Escape);
        _host.RunFrames(1);
        Assert.False(Ui.pausePanel.activeSelf); // back into the run at once
        Assert.False(TheGlobals.isPaused);
        _host.RunFor(0.5f);
        _keys.Release(Key.Escape);
        _host.RunFrames(2);
        Assert.False(TheGlobals.isPaused); // nor does the press that resumed pause again
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(85, 0.85f)]
    [InlineData(70, 0.7f)]
    [InlineData(50, 1f)] // not a speed the settings offer
    public void A_run_goes_at_the_game_speed_pauses_at_zero_and_resumes_at_the_speed(int speed, float scale)
    {
        Open(("GameSpeed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(scale, Time.timeScale);
        var t0 = Time.time;
        _host!.RunFor(1f);
        // RunFor counts unscaled seconds, so one of them moves the game clock by the scale: 0.85 s
        // at speed 85. Two decimals leave room for the frame steps not adding up exactly.
        Assert.Equal(scale, Time.time - t0, 2);
        Ui.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Ui.ResumeGame();
        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void A_speed_chosen_while_paused_counts_from_the_resume_and_the_results_name_it()
    {
        Open();
        Ui.PauseGame();
        GameObject.Find("OpenObjectCanvas_Setting")!.GetComponent<Button>()!.onClick.Invoke(); // the pause panel's button
        var settings = GameObject.Find("Canvas_Setting")!.GetComponent<SettingsMenu>()!;
        settings.SetGameSpeed(70);
        // The choice is stored at once, but the clock must stay at 0, or the run would move on
        // behind the open settings; ResumeGame is what applies the 0.7.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(70, GamePreferences.GameSpeed);
        Ui.ResumeGame();
        Assert.Equal(0.7f, Time.timeScale);
        Ui.Gameover();
        _host!.RunFor(1.2f);
        Assert.True(Ui.gameoverpanel!.activeSelf);
        // Looks among the panel's children first and falls back to the panel itself.
        var note = Ui.gameoverpanel.GetComponentInChildren<GameSpeedNote>() ?? Ui.gameoverpanel.GetComponent<GameSpeedNote>();
        Assert.Equal("Game speed 70 %", note!.note!.text);
        Assert.True(note.note.gameObject.activeInHierarchy);
    }

    [Fact]
    public void At_full_speed_the_results_carry_no_speed_line()
    {
        Open();
        Ui.Gameover();
        _host!.RunFor(1.2f);
        Assert.False(Ui.gameoverpanel!.GetComponent<GameSpeedNote>()!.note!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Reduced_motion_keeps_the_camera_still_and_the_screen_unflashed(int reduce, bool moves)
    {
        Open(("ReduceMotion", reduce.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var shake = Camera.main!.GetComponent<CameraShake>()!;
        var flash = GameObject.Find("HUD")!.GetComponent<RunHud>()!.hitFlash!.gameObject;
        // the horse is lost: a fall
        var pit = new GameObject("pit") { layer = 10 };
        // The trigger is laid right over the horse, so the loss comes within the few frames
        // stepped below.
        pit.transform.position = GameObject.Find("Horse")!.transform.position;
        var c = pit.AddComponent<BoxCollider2D>();
        c.size = new Vector2(3f, 3f);
        c.isTrigger = true;
        var moved = false;
        var flashed = false;
        // Shake and flash may last only a few frames, so each frame is sampled and any sighting
        // kept; a single look at the end could miss them.
        for (var i = 0; i < 12; i++)
        {
            _host!.RunFrames(1);
            moved |= shake.cameraShakeFlag;
            flashed |= flash.activeSelf;
        }
        // Proves the horse really was lost; without it the reduced-motion case would also pass if
        // nothing had happened.
        Assert.Null(GameObject.Find("Horse"));
        Assert.Equal(moves, moved);
        Assert.Equal(moves, flashed);
    }

    [Fact]
    public void Over_the_pause_panel_the_back_key_closes_the_controls_page_then_the_settings_and_never_resumes()
    {
        Open();
        Ui.PauseGame();
        GameObject.Find("OpenObjectCanvas_Setting")!.GetComponent<Button>()!.onClick.Invoke();
        var settings = GameObject.Find("Canvas_Setting")!;
        var menu = settings.GetComponent<SettingsMenu>()!;
        // Three layers are now open: pause panel, settings, controls page. Each Escape may close
        // just the topmost, so after two taps the pause panel is still up and the game still
        // paused.
        menu.OpenObject(menu.controlsPage!);
        _host!.RunFrames(1);
        _keys.Tap(_host, Key.Escape);
        Assert.False(menu.controlsPage!.activeSelf);
        Assert.True(settings.activeSelf);
        _keys.Tap(_host, Key.Escape);
        Assert.False(settings.activeSelf);
        Assert.True(Ui.pausePanel!.activeSelf);
        Assert.True(TheGlobals.isPaused);
    }

    [Fact]
    public void Sound_switched_off_in_the_settings_shows_off_on_the_pause_panel_too()
    {
        Open();
        Ui.PauseGame();
        var pauseMenu = Ui.pausePanel!.GetComponent<MenuController>()!;
        Assert.True(pauseMenu.soundButton[0].activeSelf);
        GameObject.Find("OpenObjectCanvas_Setting")!.GetComponent<Button>()!.onClick.Invoke();
        _host!.RunFrames(1);
        // The switch is made on the settings' own MenuController, a different instance from the
        // pause panel's, which has one frame to follow.
        GameObject.Find("Canvas_Setting")!.GetComponent<MenuController>()!.SoundButtonChange();
        _host.RunFrames(1);
        // The stored value runs the other way from its name: 1 means the sound is off. Button 0 is
        // the look for on, button 1 for off.
        Assert.Equal(1, GamePreferences.Sound);
        Assert.False(pauseMenu.soundButton[0].activeSelf);
        Assert.True(pauseMenu.soundButton[1].activeSelf);
    }
}
