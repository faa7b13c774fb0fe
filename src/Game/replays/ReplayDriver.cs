using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Plays a replay's events into the run scene it is built into: each in the frame, the part of
/// the frame and the fixed step it was recorded in, through the same handlers the player's keys
/// and buttons reach. Built last, where the bot would sit, so its steps come where the bot's did.
/// </summary>
public sealed class ReplayDriver : Component
{
    public Replay? replay;
    public UIController? ui;
    public InputHandlerJump? jump;
    public InputHandlerSpeedBoosting? boost;
    public HelpCard? help;

    private readonly PointerEventData _finger = new();
    private GameHost? _host;
    private int _frame = -1;
    private int _next;
    private int _from, _to;

    /// <summary>Starts listening to the host's frames (called as the scene is built, before its first frame).</summary>
    public void Begin(Replay r)
    {
        replay = r;
        _host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        _host.FrameStarting += OnFrameStarting;
        _host.FrameStarted += OnFrameStarted;
        _host.ComponentUpdated += OnComponentUpdated;
    }

    /// <summary>The real length of <paramref name="frame"/> as recorded: the frame length the run sets, unless an event says otherwise.</summary>
    public static float LengthOf(Replay r, int frame, ref int cursor)
    {
        var events = r.Events;
        while (cursor < events.Count && events[cursor].Frame < frame) cursor++;
        for (var i = cursor; i < events.Count && events[i].Frame == frame; i++)
            if (events[i].Kind == ReplayEventKind.FrameLength) return BitConverter.Int32BitsToSingle(events[i].Value);
        return GameHost.FrameLength;
    }

    /// <summary>
    /// This frame is held (a watched replay paused, or slowed): the run's time stands still and
    /// no event plays; the next frame not held is the recording's next.
    /// </summary>
    public bool held;

    private void OnFrameStarting(float length)
    {
        if (replay is null) return;
        if (held)
        {
            _from = _to = _next;
            _pendingUpdates = 0;
            return;
        }
        _frame++;
        var events = replay.Events;
        while (_next < events.Count && events[_next].Frame < _frame) _next++;
        _from = _next;
        _to = _next;
        while (_to < events.Count && events[_to].Frame == _frame) _to++;
        if (_played.Length < _to - _from) _played = new bool[(_to - _from) * 2];
        Array.Clear(_played);
        _pendingUpdates = 0;
        for (var i = _from; i < _to; i++)
            if (events[i].Phase == FramePhase.Update) _pendingUpdates++;
        Apply(FramePhase.Between, 0);
    }

    private void OnFrameStarted()
    {
        Apply(FramePhase.Start, 0);
        // the card closes in its own LateUpdate: told at the frame's start, it closes in the same frame
        for (var i = _from; i < _to; i++)
            if (replay!.Events[i].Kind == ReplayEventKind.HelpClosed && help.IsAlive()) help.GotIt();
    }

    protected override void FixedUpdate() => Apply(FramePhase.FixedStep, _host?.FixedStepOfFrame ?? 0);

    // an event an Update took is played right after that component's Update; the bot's (and any
    // whose component is not there) in this one's, which sits where the bot did
    private void OnComponentUpdated(Component c)
    {
        if (_pendingUpdates == 0 || c == this) return;
        if (!Codes.TryGetValue(c.GetType(), out var code)) Codes[c.GetType()] = code = ReplayRecorder.SourceCode(c);
        ApplyUpdates(code);
    }

    private static readonly Dictionary<Type, int> Codes = [];
    private int _pendingUpdates;

    protected override void Update() => ApplyUpdates(null);

    /// <summary>Plays the frame's Update events taken by the component of <paramref name="code"/>; with none, every one not played yet.</summary>
    private void ApplyUpdates(int? code)
    {
        if (replay is null || _pendingUpdates == 0) return;
        var events = replay.Events;
        for (var i = _from; i < _to; i++)
        {
            var e = events[i];
            if (e.Phase != FramePhase.Update || _played[i - _from] || (code is { } c && e.Step != c)) continue;
            _played[i - _from] = true;
            _pendingUpdates--;
            Play(e);
        }
    }

    private bool[] _played = new bool[64];

    protected override void LateUpdate()
    {
        Apply(FramePhase.LateUpdate, 0);
        Apply(FramePhase.End, 0);
    }

    private void Apply(FramePhase phase, int step)
    {
        if (replay is null) return;
        var events = replay.Events;
        for (var i = _from; i < _to; i++)
        {
            var e = events[i];
            if (e.Phase != phase || (phase == FramePhase.FixedStep && e.Step != step)) continue;
            Play(e);
        }
    }

    private void Play(ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.JumpDown:
                jump?.OnPointerDown(_finger);
                break;
            case ReplayEventKind.JumpUp:
                jump?.OnPointerUp(_finger);
                break;
            case ReplayEventKind.JumpClick:
                jump?.OnClickjump();
                break;
            case ReplayEventKind.Boost:
                boost?.OnPointerDown(_finger);
                break;
            case ReplayEventKind.Pause:
                ui?.PauseGame();
                break;
            case ReplayEventKind.Resume:
                ui?.ResumeGame();
                break;
            case ReplayEventKind.Focus:
                Application.SetFocus(e.Value != 0);
                break;
            case ReplayEventKind.OfferWatch:
                ui?.Show_Reward_SAVEGAME();
                break;
            case ReplayEventKind.VideoShowing:
                if (ADMANAGERADX.instance.IsAlive()) ADMANAGERADX.instance.ShowingInReplay(e.Value != 0);
                break;
            case ReplayEventKind.VideoEarned:
                if (ADMANAGERADX.instance.IsAlive())
                {
                    ADMANAGERADX.instance.rewardVideoName = "SaveGame";
                    ADMANAGERADX.instance.GiveRewardedCallBack();
                }
                break;
            case ReplayEventKind.NoThanks:
                ui?.Nothanks();
                break;
            case ReplayEventKind.GameSpeed:
                GamePreferences.GameSpeed = e.Value;
                break;
            case ReplayEventKind.HelpClosed:
            case ReplayEventKind.FrameLength:
                break; // at the frame's start, and by the loop that runs the frames
        }
    }

    protected override void OnDestroy()
    {
        if (_host is null) return;
        _host.FrameStarting -= OnFrameStarting;
        _host.FrameStarted -= OnFrameStarted;
        _host.ComponentUpdated -= OnComponentUpdated;
    }
}
