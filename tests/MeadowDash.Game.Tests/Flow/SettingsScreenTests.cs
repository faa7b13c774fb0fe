/*
 * Plays the settings pop-up and the controls page inside the home scene, with a store in memory,
 * scripted input and a fake window. OpenSettings brings a test to its starting point: startup
 * cover gone, daily pop-up closed, settings open. From there a test either invokes a button's
 * handler by object name or queues key, pad and pointer changes in Devices, which the host picks
 * up when it polls. Results are read from the labels on screen, from the store and from the menu
 * and page objects.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Track;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The settings pop-up and its controls page on the real home screen.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly Devices _input = new();
    private readonly FakeWindow _window = new();
    private GameHost _host;

    public SettingsScreenTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _host = Launch(new GameServices());
    }

    /// <summary>
    /// Store and input belong to the test, not to the host, so a second launch with other services
    /// still sees the values saved before.
    /// </summary>
    private GameHost Launch(GameServices services) =>
        TestLaunch.NewHost(_store, services, GameScenes.BuildList(), _input, firstPlayDone: true);

    public void Dispose() => _host.Dispose();

    /// <summary>Keys and pad buttons, delivered at the start of the next frame.</summary>
    private sealed class Devices : IInputSource
    {
        /// <summary>
        /// Changes wait here as actions because a press or release can only be told apart against
        /// the held state of the frame that receives them.
        /// </summary>
        private readonly List<Action<InputFrame>> _pending = [];

        public void Key(Key k, bool down) => _pending.Add(f =>
        {
            if (down) f.Press(k);
            else f.Release(k);
        });

        /// <summary>
        /// Pressed and released mark changes, not states: sending down twice gives one press,
        /// because the second call finds the button already held.
        /// </summary>
        public void Pad(GamepadButton b, bool down) => _pending.Add(f =>
        {
            var i = (int)b;
            if (down && !f.PadHeld[i]) f.PadPressed[i] = true;
            if (!down && f.PadHeld[i]) f.PadReleased[i] = true;
            f.PadHeld[i] = down;
        });

        /// <summary>The pointer moves to <paramref name="at"/> with the left button held or not.</summary>
        public void Pointer(System.Numerics.Vector2 at, bool held) => _pending.Add(f =>
        {
            f.Pointer = at;
            var i = (int)PointerButton.Left;
            // A second call with the button still held moves the pointer without a new press,
            // which is how a drag is made.
            if (held && !f.PointerHeld[i]) f.PointerPressed[i] = true;
            if (!held && f.PointerHeld[i]) f.PointerReleased[i] = true;
            f.PointerHeld[i] = held;
        });

        /// <summary>
        /// Applies the changes in the order they were queued and then empties the list, so each
        /// takes effect once. Everything queued since the last poll lands in the same frame; run a
        /// frame between two changes that must be seen apart.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            foreach (var p in _pending) p(frame);
            _pending.Clear();
        }
    }

    private sealed class FakeWindow : IWindowMode
    {
        public bool CanSwitch => true;
        public bool IsFullscreen { get; private set; }
        /// <summary>
        /// The tests also call this directly, to act as a switch made outside the settings.
        /// </summary>
        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
    }

    /// <summary>
    /// Press and release get a frame each so that the game sees both, and the third frame lets
    /// their effects settle before the caller checks.
    /// </summary>
    private void Tap(Key k)
    {
        _input.Key(k, true);
        _host.Frame(GameHost.FrameLength);
        _input.Key(k, false);
        _host.Frame(GameHost.FrameLength);
        _host.Frame(GameHost.FrameLength);
    }

    private void TapPad(GamepadButton b)
    {
        _input.Pad(b, true);
        _host.Frame(GameHost.FrameLength);
        _input.Pad(b, false);
        _host.Frame(GameHost.FrameLength);
        _host.Frame(GameHost.FrameLength);
    }

    /// <summary>
    /// Runs the handler at once, outside a frame and without the pointer, so it proves nothing
    /// about whether a player could reach the button. Effects that need a frame must be given one
    /// afterwards.
    /// </summary>
    private static void Click(string name) => GameObject.Find(name)!.GetComponent<Button>()!.onClick.Invoke();

    private static string Label(string button) => GameObject.Find(button)!.transform.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Looked up on each use, so that it follows the home scene of the current host.
    /// </summary>
    private static GameObject Settings => HomeManager.instance!.Canvas_Setting!;
    private static SettingsMenu Menu => Settings.GetComponent<SettingsMenu>()!;
    private static ControlsPage Page => Menu.controlsPage!.GetComponent<ControlsPage>()!;

    /// <summary>Home past its cover, the daily bonus closed, the settings open (and the controls page with <paramref name="controls"/>).</summary>
    private void OpenSettings(bool controls = false)
    {
        _host.Start(HomeScene.Name);
        // Long enough for the startup cover, which keeps its 2.5 s of game time when no loading
        // screen came first.
        _host.RunFor(3f);
        // Object names must match the scene exactly, the capital L here included.
        Click("CLoseBg_Daily_Popup");
        Click("OpenObjectCanvas_Setting");
        _host.RunFrames(1);
        Assert.True(Settings.activeInHierarchy);
        if (!controls) return;
        Click("OpenObjectControlsPage");
        _host.RunFrames(1);
        Assert.True(Menu.controlsPage!.activeInHierarchy);
    }

    [Fact]
    public void A_slot_takes_the_next_key_and_the_run_reads_it()
    {
        OpenSettings(controls: true);
        Click("RebindJumpKey1");
        _host.RunFrames(1);
        Assert.Equal("Press a key...", Label("RebindJumpKey1"));
        Tap(Key.J);
        Assert.Equal("J", Label("RebindJumpKey1"));
        Assert.Equal("Jump now uses J.", Page.message!.text);
        // One slot name runs through everything: JumpKey1 is the listening slot, RebindJumpKey1
        // its button and BindJumpKey1 its entry in the store. The "?" would show up if the entry
        // were missing.
        Assert.Equal("J", _store.GetString("BindJumpKey1", "?"));
        // An empty slot name means that no wait is going on.
        Assert.Equal("", Page.listeningSlot);
    }

    [Fact]
    public void The_key_that_answers_a_wait_does_not_also_choose_the_slot_again()
    {
        OpenSettings(controls: true);
        Click("RebindJumpKey1");
        _host.RunFrames(1);
        // Pressed but not released, so the click below comes while Enter is still down. Without
        // the rule tested here, one Enter would answer the wait and start another.
        _input.Key(Key.Enter, true);
        _host.Frame(GameHost.FrameLength);
        Assert.Equal("Enter", Label("RebindJumpKey1"));
        Click("RebindJumpKey1"); // as a focus system pressing the focused slot with that Enter would
        Assert.Equal("", Page.listeningSlot);
        Assert.Equal("Enter", Label("RebindJumpKey1"));
        _input.Key(Key.Enter, false);
        _host.RunFrames(2);
        Click("RebindJumpKey1"); // a later press chooses it as usual
        Assert.Equal("JumpKey1", Page.listeningSlot);
    }

    [Fact]
    public void A_key_of_another_action_swaps_and_the_page_says_so()
    {
        OpenSettings(controls: true);
        // Space is Jump's default. Boost takes it and hands over the key its own slot held, Right,
        // so neither slot ends up empty and no key serves both.
        Click("RebindBoostKey2");
        Tap(Key.Space);
        Assert.Equal("Space", Label("RebindBoostKey2"));
        Assert.Equal("Right", Label("RebindJumpKey1"));
        Assert.Equal("Space was Jump's: Jump now uses Right.", Page.message!.text);
    }

    [Fact]
    public void Escape_cancels_the_wait_and_leaves_the_page_and_the_settings_open()
    {
        OpenSettings(controls: true);
        Click("RebindJumpKey1");
        Tap(Key.Escape);
        Assert.Equal("Space", Label("RebindJumpKey1"));
        Assert.Equal("Cancelled: nothing changed.", Page.message!.text);
        // Cancelling writes nothing at all, not even the old key.
        Assert.False(_store.HasKey("BindJumpKey1"));
        Assert.True(Menu.controlsPage!.activeInHierarchy, "the back key went to the wait, not to the page");
        // The same press must not have stopped the game either.
        Assert.True(_host.IsRunning);
        Assert.False(ControlBindings.Capturing);

        // with nothing waiting the back key closes the page, then the settings
        Tap(Key.Escape);
        Assert.False(Menu.controlsPage.activeInHierarchy);
        Assert.True(Settings.activeInHierarchy);
        Tap(Key.Escape);
        Assert.False(Settings.activeInHierarchy);
    }

    [Fact]
    public void A_wait_nobody_answers_ends_by_itself_and_changes_nothing()
    {
        // a pad player's only way out: B would be taken as the new button
        OpenSettings(controls: true);
        Click("RebindJumpPad1");
        // Checked half a second to each side of the limit: still waiting at WaitSeconds - 0.5,
        // over by WaitSeconds + 0.5.
        _host.RunFor(ControlsPage.WaitSeconds - 0.5f);
        Assert.Equal("JumpPad1", Page.listeningSlot);
        _host.RunFor(1f);
        Assert.Equal("", Page.listeningSlot);
        Assert.Equal("Cancelled: nothing changed.", Page.message!.text);
        Assert.Equal("A", Label("RebindJumpPad1"));
        Assert.False(_store.HasKey("BindJumpPad1"));
        Assert.False(ControlBindings.Capturing);
    }

    [Fact]
    public void A_pad_slot_takes_a_pad_button_even_b_and_b_does_not_close_the_page()
    {
        OpenSettings(controls: true);
        Click("RebindJumpPad2");
        Assert.Equal("Press a button...", Label("RebindJumpPad2"));
        Tap(Key.K); // the other device cancels
        Assert.Equal("Cancelled: nothing changed.", Page.message!.text);
        Click("RebindJumpPad2");
        // The East button goes by B on the label and in the store. As the answer to the wait, it
        // must not act as the back button too.
        TapPad(GamepadButton.East);
        Assert.Equal("B", Label("RebindJumpPad2"));
        Assert.True(Menu.controlsPage!.activeInHierarchy);
        Assert.Equal("B", _store.GetString("BindJumpPad2", "?"));
    }

    [Fact]
    public void Reset_to_defaults_shows_and_stores_the_defaults()
    {
        // Saved before the scene starts, so that the page opens with bindings that differ from the
        // defaults.
        _store.SetString("BindJumpKey1", "Q");
        _store.SetString("BindPausePad1", "Y");
        OpenSettings(controls: true);
        Assert.Equal("Q", Label("RebindJumpKey1"));
        Click("ResetToDefaults");
        Assert.Equal("Space", Label("RebindJumpKey1"));
        Assert.Equal("Start", Label("RebindPausePad1"));
        // A default is kept as an absent entry: the key is removed, not rewritten as Space.
        Assert.False(_store.HasKey("BindJumpKey1"));
    }

    [Theory]
    [InlineData("SetVibrate1", "Vibrate", 1)]
    [InlineData("SetReduceMotion1", "ReduceMotion", 1)]
    [InlineData("SetGameSpeed85", "GameSpeed", 85)]
    [InlineData("SetGameSpeed70", "GameSpeed", 70)]
    [InlineData("SetTextSize1", "TextSize", 1)]
    [InlineData("SetFrameCap144", "FrameCap", 144)]
    [InlineData("SetFrameCap30", "FrameCap", 30)]
    [InlineData("SetVSync0", "VSync", 0)]
    public void Each_choice_is_stored_at_once_and_shown_as_chosen(string button, string key, int value)
    {
        OpenSettings();
        // No frame runs between this click and the checks, so the handler itself must store the
        // value and recolour the row.
        Click(button);
        Assert.Equal(value, _store.GetInt(key, -1));
        Assert.Equal(Theme.Ink, GameObject.Find(button)!.GetComponent<Image>()!.color);
        // the other buttons of the row are drawn light
        var others = Settings.GetComponentsInChildren<Button>()
            .Where(b => b.name != button && b.name.StartsWith(button.TrimEnd("0123456789".ToCharArray()), StringComparison.Ordinal));
        // The row is found by cutting the digits off the name: SetGameSpeed85 becomes
        // SetGameSpeed, which matches the other speed buttons. This check is needed because All
        // passes on an empty list, as a renamed row would give.
        Assert.NotEmpty(others);
        Assert.All(others, b => Assert.Equal(Theme.PaperShade, b.GetComponent<Image>()!.color));
    }

    [Fact]
    public void Values_the_settings_do_not_offer_are_ignored()
    {
        OpenSettings();
        // The setters are called directly because the values tried here are not on offer.
        Menu.SetFrameCap(45);
        Menu.SetGameSpeed(50);
        Menu.SetVibrate(2);
        // An absent entry shows that 45 was dropped, not rounded to a nearby choice.
        Assert.False(_store.HasKey("FrameCap"));
        Assert.False(_store.HasKey("GameSpeed"));
        // Compared by value, so the entry may be missing or hold 0.
        Assert.Equal(0, _store.GetInt("Vibrate", 0));
    }

    /// <summary>
    /// From an uneven volume the step goes to the next multiple of ten, not ten away: 85 goes down
    /// to 80 and up to 90. At 0 and 100 the volume stays put.
    /// </summary>
    [Theory]
    [InlineData(100, "MusicVolumeDown", 90)]
    [InlineData(85, "MusicVolumeDown", 80)]
    [InlineData(0, "MusicVolumeDown", 0)]
    [InlineData(85, "MusicVolumeUp", 90)]
    [InlineData(100, "MusicVolumeUp", 100)]
    public void The_volume_buttons_step_by_ten(int start, string button, int after)
    {
        _store.SetInt("MusicVolume", start);
        OpenSettings();
        Click(button);
        Assert.Equal(after, _store.GetInt("MusicVolume", -1));
        Assert.Equal(after, (int)Menu.musicVolume!.value);
        Assert.Equal(after + " %", Menu.musicVolumeText!.text);
    }

    [Fact]
    public void Dragging_the_effects_slider_stores_the_volume_it_reaches()
    {
        OpenSettings();
        var slider = Menu.soundVolume!;
        var r = slider.Rt().visibleRect;
        // Gives the point at fraction t of the slider's visible width, at half its height: with x
        // 100 and width 200, At(0.25f) lies at x 150.
        System.Numerics.Vector2 At(float t) => new(r.x + r.width * t, r.center.Y);
        _input.Pointer(At(0.25f), true);
        _host.RunFrames(2);
        Assert.Equal(25, _store.GetInt("SoundVolume", -1));
        _input.Pointer(At(0.6f), true); // dragged on
        _host.RunFrames(2);
        Assert.Equal(60, _store.GetInt("SoundVolume", -1));
        // Both changes reach the same frame, which then shows the button released and the pointer
        // already at 0.9. The slider must keep 60 and not take the position of the release.
        _input.Pointer(At(0.6f), false);
        _input.Pointer(At(0.9f), false); // let go: moving on changes nothing
        _host.RunFrames(2);
        Assert.Equal(60, _store.GetInt("SoundVolume", -1));
        Assert.Equal("60 %", Menu.soundVolumeText!.text);
        // Passes when the entry is absent or 100: dragging one slider must leave the other volume
        // alone.
        Assert.Equal(100, _store.GetInt("MusicVolume", 100));
    }

    [Fact]
    public void Headless_the_fullscreen_row_is_disabled_and_says_why()
    {
        OpenSettings();
        // The constructor launches without a window in its services, which is what disables the
        // row.
        Assert.False(GameObject.Find("SetFullscreen1")!.GetComponent<Button>()!.interactable);
        Assert.True(Menu.fullscreenNote!.gameObject.activeInHierarchy);
        // Goes past the disabled button; with no window to switch, the row must still show off as
        // chosen.
        Menu.SetFullscreen(1);
        Assert.Equal(Theme.Ink, GameObject.Find("SetFullscreen0")!.GetComponent<Image>()!.color);
    }

    [Fact]
    public void With_a_window_the_fullscreen_row_switches_it_and_follows_a_switch_made_elsewhere()
    {
        // The first host has no window, so it is replaced. Dispose comes first because the field
        // then holds the new host, the only one the test class will dispose at the end.
        _host.Dispose();
        _host = Launch(new GameServices { Window = _window });
        OpenSettings();
        Assert.False(Menu.fullscreenNote!.gameObject.activeInHierarchy);
        Click("SetFullscreen1");
        Assert.True(_window.IsFullscreen);
        Assert.Equal(Theme.Ink, GameObject.Find("SetFullscreen1")!.GetComponent<Image>()!.color);
        _window.SetFullscreen(false); // F11
        // Nothing tells the menu about this switch, so it needs a frame to notice, unlike the
        // click above.
        _host.RunFrames(1);
        Assert.Equal(Theme.Ink, GameObject.Find("SetFullscreen0")!.GetComponent<Image>()!.color);
    }
}
