using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The short help on how to ride: jump, hold for height, jump again in the air, boost, pause,
/// each with its current binding. In a run it opens by itself the first time a run starts
/// ("HelpSeen" 0) and the run waits behind it, not live and with time stopped, until it is
/// closed: "GotIt", Enter, Space or pad A, or skipped with Escape or pad B. Either way
/// "HelpSeen" becomes 1. On the home screen it opens on request and holds nothing.
/// </summary>
public sealed class HelpCard : Component
{
    /// <summary>The lines of the card, in the order of <see cref="Lines"/>.</summary>
    public Text?[] lines = new Text?[Lines.Length];

    /// <summary>The line naming the keys that start or skip the run (in a run), or null.</summary>
    public Text? keys;

    /// <summary>The button that closes the card.</summary>
    public Button? gotIt;

    /// <summary>True in a run: the run waits while the card shows.</summary>
    public bool holdsRun;

    private bool _closing;
    private bool _holding;
    private bool _pad;
    private PadFamily _family;
    private int _version;

    /// <summary>The keys line for a keyboard (and the mouse) and for a pad.</summary>
    public const string KeyboardKeys = "Enter or Space to start  ·  Escape to skip";
    public const string PadKeys = "A to start  ·  B to skip";

    /// <summary>The keys line for a pad of <paramref name="family"/>, in its own button names ("Cross to start  ·  Circle to skip").</summary>
    public static string PadKeysFor(PadFamily family) =>
        family == PadFamily.Xbox ? PadKeys
            : PadNames.Label(GamepadButton.South, family) + " to start  ·  " + PadNames.Label(GamepadButton.East, family) + " to skip";

    /// <summary>
    /// What each line teaches: the action whose binding it shows, the words around it, and the run's
    /// on-screen button for it, named beside the key for a keyboard and mouse player (a pad has no pointer).
    /// </summary>
    public static readonly (string Action, string Before, string After, string OnScreen)[] Lines =
    [
        (ControlLabels.Jump, "Press ", " to jump", "the jump button"),
        (ControlLabels.Jump, "Hold ", " to jump higher", "the jump button"),
        (ControlLabels.Jump, "Press ", " again in the air for a second jump", "the jump button"),
        (ControlLabels.Boost, "Press ", " to boost and smash obstacles", "the boost button"),
        (ControlLabels.Pause, "", " pauses the run", "the pause button"),
    ];

    /// <summary>Line <paramref name="i"/> of the card with <paramref name="binding"/>, for a pad or for a keyboard and mouse.</summary>
    public static string LineText(int i, string binding, bool pad)
    {
        var (_, before, after, onScreen) = Lines[i];
        return pad ? before + binding + after : before + binding + " or " + onScreen + after;
    }

    /// <summary>The help opens by itself: never seen, and a player (not the bot) is riding.</summary>
    public static bool FirstRun => GamePreferences.HelpSeen == 0 && !GameServices.Current.Autoplay;

    /// <summary>True while the card holds the run.</summary>
    public bool holding => _holding;

    /// <summary>Shows the card with the current bindings; in a run, the run waits from now.</summary>
    public void Show()
    {
        Write();
        _closing = false;
        gameObject.SetActive(true);
        if (!holdsRun) return;
        _holding = true;
        Hold();
    }

    // the lines name the bindings of the device used last
    private void Write()
    {
        _pad = Input.lastDevice == InputDevice.Gamepad;
        _family = Input.gamepadFamily;
        var label = GameServices.Current.ControlLabel;
        for (var i = 0; i < Lines.Length && i < lines.Length; i++)
            if (lines[i] is { } t) t.text = LineText(i, label(Lines[i].Action), _pad);
        if (keys is not null) keys.text = _pad ? PadKeysFor(_family) : KeyboardKeys;
        _version = ControlBindings.Version;
    }

    private static void Hold()
    {
        Time.timeScale = 0f;
        TheGlobals.playingMode = false;
        TheGlobals.isPaused = true;
    }

    /// <summary>The "GotIt" button: closes the card at the end of this frame.</summary>
    public void GotIt() => _closing = true;

    protected override void Start()
    {
        // shown while the scene was built: the run controller has since set the run live; hold it before its first step
        if (_holding) Hold();
    }

    protected override void Update()
    {
        // the player took up the other device or another pad (or rebound a control) while the card shows
        if ((Input.lastDevice == InputDevice.Gamepad) != _pad || Input.gamepadFamily != _family || ControlBindings.Version != _version)
            Write();
        // in a replay being watched the card closes where the recording's did, not on the player's keys
        if (ReplayWatch.Watching) return;
        // a key counts when it goes down while the card is up (the Enter that started the run went down before)
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            Input.Consume(Key.Escape);
            Input.Consume(GamepadButton.East);
            Debug.Log("Help skipped");
            _closing = true;
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.South))
        {
            Input.Consume(Key.Enter);
            Input.Consume(Key.Space);
            Input.Consume(GamepadButton.South);
            _closing = true;
        }
    }

    // after every Update of the frame, so the key that closes the card does nothing else (Escape does not pause)
    protected override void LateUpdate()
    {
        if (!_closing) return;
        _closing = false;
        GamePreferences.HelpSeen = 1;
        gameObject.SetActive(false);
        if (!_holding) return;
        ReplayRecorder.Note(ReplayEventKind.HelpClosed);
        _holding = false;
        Time.timeScale = RunSpeed.Scale;
        TheGlobals.isPaused = false;
        TheGlobals.playingMode = true;
        Debug.Log("Help closed, the run starts");
    }
}
