/*
 * Checks that the names and shapes of keys and pad buttons on screen follow the last used device,
 * the pad's family and the current bindings. DeviceInput feeds the host one short tap or stick
 * push at a time; after a frame or two the tests read the texts by object name. Two tests also
 * call ControlGlyphs.Refresh directly, many times, to show that it writes and allocates nothing
 * when nothing changed.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.State;
using MeadowDash.Game.Tests.Track;
using MeadowDash.TestSupport;

namespace MeadowDash.Game.Tests.Flow;

/// <summary>The chips on the run's buttons and the help card's keys line follow the device used last and the bindings.</summary>
[Collection("host")]
public sealed class ControlGlyphsTests : IDisposable
{
    /// <summary>
    /// Shared with the host, so a test can change a stored setting before it starts the scene.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private readonly DeviceInput _input = new();
    private readonly GameHost _host;

    public ControlGlyphsTests()
    {
        GameContent.Root = TrackFixture.ContentRoot;
        GameArt.RegisterAll();
        _host = TestLaunch.NewHost(_store, input: _input, audio: new RecordingAudioBackend(), scenes: GameScenes.BuildList(),
            firstPlayDone: true, helpSeen: true);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single makes a missing or doubled label fail the test at once, instead of reading whichever
    /// comes first.
    /// </summary>
    private Text Named(string name) => _host.Objects.Where(o => !o.destroyed && o.name == name).Select(o => o.GetComponent<Text>()!).Single();

    private (string Jump, string Boost, string Pause) Chips() => (Named("JumpKey").text, Named("BoostKey").text, Named("PauseKey").text);

    [Fact]
    public void The_chips_follow_a_device_switch_and_a_rebinding_and_a_steady_frame_writes_nothing()
    {
        _host.Start("Gameplay");
        _host.RunFrames(5);
        var glyphs = _host.Objects.Select(o => o.GetComponent<ControlGlyphs>()).Single(g => g is not null)!;
        Assert.Equal(("Space", "Left Shift", "Esc"), Chips());

        _input.Pad(GamepadButton.West); // boost on the pad
        // A tap needs two frames, one for the press and one for the release.
        _host.RunFrames(2);
        Assert.Equal(("A", "X", "Start"), Chips());

        // The pad is still the device used last, so the new button must show after a single frame
        // without another press.
        Assert.True(ControlBindings.Bind(ControlAction.Jump, ControlSlot.Pad1, GamepadButton.North).Done);
        _host.RunFrames(1);
        Assert.Equal(("Y", "X", "Start"), Chips());

        _input.Key(Key.Right);
        _host.RunFrames(2);
        // The key brings back the keyboard names, and jump is still Space because only its pad
        // slot was rebound.
        Assert.Equal(("Space", "Left Shift", "Esc"), Chips());

        Assert.True(ControlBindings.Bind(ControlAction.Boost, ControlSlot.Key1, Key.B).Done);
        _host.RunFrames(1);
        Assert.Equal(("Space", "B", "Esc"), Chips());

        var writes = glyphs.writes;
        _host.RunFrames(30);
        // Refresh is called directly, so only its own allocations are counted and not those of a
        // whole frame. The difference is taken before the asserts, which may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) glyphs.Refresh();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(writes, glyphs.writes);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_help_card_names_the_key_and_the_on_screen_button_and_once_the_pad_is_used_the_pad_buttons_alone()
    {
        // Undoes the help-seen mark given to the constructor. It has to come before Start, so that
        // the scene finds the card unseen and shows it.
        _store.SetInt(GamePreferences.HELP_SEEN, 0);
        _host.Start("Gameplay");
        _host.RunFrames(5);
        Assert.Equal(HelpCard.KeyboardKeys, Named("HelpKeys").text);
        // keyboard and mouse: the key and the on-screen button
        Assert.Equal("Press Space or the jump button to jump", Named("HelpLine0").text);
        Assert.Equal("Hold Space or the jump button to jump higher", Named("HelpLine1").text);
        Assert.Equal("Press Space or the jump button again in the air for a second jump", Named("HelpLine2").text);
        Assert.Equal("Press Left Shift or the boost button to boost and smash obstacles", Named("HelpLine3").text);
        Assert.Equal("Esc or the pause button pauses the run", Named("HelpLine4").text);
        // Pushing the stick is enough to count as using the pad; no button is pressed here.
        _input.Stick(0.9f);
        _host.RunFrames(2);
        Assert.Equal(HelpCard.PadKeys, Named("HelpKeys").text);
        // the pad: its buttons alone
        Assert.Equal("Press A to jump", Named("HelpLine0").text);
        Assert.Equal("Hold A to jump higher", Named("HelpLine1").text);
        Assert.Equal("Press A again in the air for a second jump", Named("HelpLine2").text);
        Assert.Equal("Press X to boost and smash obstacles", Named("HelpLine3").text);
        Assert.Equal("Start pauses the run", Named("HelpLine4").text);
        Assert.True(Named("HelpKeys").gameObject.activeInHierarchy, "the card still waits");
    }

    /// <summary>
    /// True only when the object is active and carries that very sprite, so a false result may mean
    /// a hidden shape or a different one.
    /// </summary>
    private bool ShapeShown(string name, string sprite) =>
        _host.Objects.Single(o => !o.destroyed && o.name == name) is { activeInHierarchy: true } go && go.GetComponent<Image>()!.sprite?.name == sprite;

    [Fact]
    public void Another_kind_of_pad_taking_over_renames_the_chips_and_the_binding_messages_and_a_steady_frame_writes_nothing()
    {
        _host.Start("Gameplay");
        _host.RunFrames(5);
        var glyphs = _host.Objects.Select(o => o.GetComponent<ControlGlyphs>()).Single(g => g is not null)!;
        _input.Pad(GamepadButton.West);
        _host.RunFrames(2);
        Assert.Equal(("A", "X", "Start"), Chips());
        Assert.False(ShapeShown("JumpKeyShape", "ui/pad-cross"));

        _input.Family = PadFamily.PlayStation;
        // No button is pressed: the change of family alone must rename the chips within one frame.
        _host.RunFrames(1);
        Assert.Equal(("", "", "Options"), Chips()); // the face buttons drawn, not written
        Assert.True(ShapeShown("JumpKeyShape", "ui/pad-cross"));
        Assert.True(ShapeShown("BoostKeyShape", "ui/pad-square"));
        // Options is written as text, so the pause chip needs no shape.
        Assert.False(_host.Objects.Single(o => !o.destroyed && o.name == "PauseKeyShape").activeInHierarchy);
        // The message uses the family's own name for the button: North was "Y" on the first pad
        // and is "Triangle" here.
        Assert.Equal("Jump now uses Triangle.", ControlBindings.Bind(ControlAction.Jump, ControlSlot.Pad1, GamepadButton.North).Message);
        _host.RunFrames(1);
        Assert.True(ShapeShown("JumpKeyShape", "ui/pad-triangle"));

        var writes = glyphs.writes;
        _host.RunFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) glyphs.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(writes, glyphs.writes);

        _input.Family = PadFamily.Nintendo;
        _host.RunFrames(1);
        // Jump still sits on North and boost on West, which this family calls X and Y. Names go by
        // the button's place, so East is called A in the message below.
        Assert.Equal(("X", "Y", "Plus"), Chips());
        Assert.False(ShapeShown("JumpKeyShape", "ui/pad-triangle"));
        Assert.Equal("Boost now uses A.", ControlBindings.Bind(ControlAction.Boost, ControlSlot.Pad1, GamepadButton.East).Message);
    }

    /// <summary>Taps a key or a pad button (down one frame, up the next), or pushes the stick for a frame.</summary>
    private sealed class DeviceInput : IInputSource
    {
        /// <summary>The family of the pad this input stands for.</summary>
        public PadFamily Family { get; set; }

        private Key _key;
        private GamepadButton? _button;
        private float _stick;
        /// <summary>
        /// 0 is idle, 1 means the press goes out at the next Poll, 2 means the release does.
        /// </summary>
        private int _phase;

        /// <summary>
        /// Only notes the key; the frame gets it at the next Poll. Let two polls pass before the
        /// next tap, or the new one replaces this key before its release is sent.
        /// </summary>
        public void Key(Key k) => (_key, _phase) = (k, 1);

        public void Pad(GamepadButton b) => (_button, _phase) = (b, 1);

        public void Stick(float x) => (_stick, _phase) = (x, 1);

        public void Poll(InputFrame frame)
        {
            // Set before the idle return, so a new family reaches the game even when nothing is
            // tapped.
            frame.GamepadFamily = Family;
            if (_phase == 0) return;
            frame.GamepadConnected = true;
            if (_phase == 1)
            {
                // Written as Engine.Key because the method named Key hides the type inside this
                // class.
                if (_key != Engine.Key.None) frame.Press(_key);
                // Pressed marks the moment and held the state, so both are set here. The release
                // below clears held and sets released.
                if (_button is { } b) (frame.PadPressed[(int)b], frame.PadHeld[(int)b]) = (true, true);
                frame.GamepadLeftX = _stick;
                _phase = 2;
                return;
            }
            if (_key != Engine.Key.None) frame.Release(_key);
            if (_button is { } u) (frame.PadReleased[(int)u], frame.PadHeld[(int)u]) = (true, false);
            frame.GamepadLeftX = 0f;
            (_key, _button, _stick, _phase) = (Engine.Key.None, null, 0f, 0);
        }
    }
}
