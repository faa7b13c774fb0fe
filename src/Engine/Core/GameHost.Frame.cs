namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    // ---- starting and the frame ----

    /// <summary>Loads the first scene (by name, or build index 0) before the first frame.</summary>
    public void Start(string? sceneName = null)
    {
        if (BuildList.Count == 0) throw new InvalidOperationException("the build list is empty");
        var index = 0;
        if (sceneName is not null)
        {
            index = IndexOf(sceneName);
            if (index < 0) throw new ArgumentException($"no scene named '{sceneName}' in the build list", nameof(sceneName));
        }
        PerformLoad(BuildList[index], index);
        FinishSceneSwitch();
    }

    /// <summary>Where the running frame is (<see cref="FramePhase.Between"/> outside one).</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>In <see cref="FramePhase.FixedStep"/>: which of the frame's fixed steps, from 1.</summary>
    public int FixedStepOfFrame { get; private set; }

    /// <summary>
    /// Heard at the top of each frame, before its clock moves, with the frame's real length: a
    /// recording notes a frame that is not one frame length long, a replay sets what the frame
    /// found then (the window's focus).
    /// </summary>
    public event Action<float>? FrameStarting;

    /// <summary>Heard in each frame once its input is read and its new components started, before the systems route the input.</summary>
    public event Action? FrameStarted;

    /// <summary>The clock and the fixed-step loop's leftover time, between frames.</summary>
    public ClockState CaptureClock() => Clock.Capture(_accumulator);

    /// <summary>Starts this host's clock where <paramref name="state"/> left another's (before its first scene is built).</summary>
    public void RestoreClock(ClockState state)
    {
        Clock.Restore(state);
        _accumulator = state.Accumulator;
    }

    /// <summary>
    /// Starts the game time (scaled and fixed, and the fixed-step loop's leftover) where
    /// <paramref name="state"/> left it, between frames; the frame count and real time go on, so
    /// whatever counts real time (a script, a toast) is not moved. A replay watched in a running
    /// game starts its run's time as the recording did.
    /// </summary>
    public void RestoreGameTime(ClockState state)
    {
        Clock.RestoreGameTime(state);
        _accumulator = state.Accumulator;
    }

    /// <summary>
    /// Gives each frame its length before it starts (a replay being watched plays each game frame
    /// as long as it was recorded); null: frames are as long as the caller says.
    /// </summary>
    public Func<float, float>? FrameLengthFilter { get; set; }

    /// <summary>
    /// Game time per real time for a window's presented frames (<see cref="FramePresenter"/>): 2
    /// runs twice the game frames in the same real time. 1 unless a replay is watched faster.
    /// </summary>
    public double Pace
    {
        get => _pace;
        set => _pace = double.IsFinite(value) && value > 0 ? value : 1;
    }

    private double _pace = 1;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        if (!IsRunning) return;
        if (FrameLengthFilter is { } filter) unscaledDelta = filter(unscaledDelta);
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameStarting?.Invoke(unscaledDelta);

        var clock = Clock;
        var scaled = clock.BeginFrame(unscaledDelta);
        Phase = FramePhase.Start;
        FixedStepOfFrame = 0;

        // input
        if (!SkipInputPoll) PollInput();
        else if (!_inputPending) _input.ClearEdges();
        _inputPending = false;
        InputFilter?.Invoke(_input);
        _input.UpdateLastDevice();
        Posts.Drain(this);

        RunStarts();
        FrameStarted?.Invoke();
        RunSystems(SystemPhase.OnFrameStart);

        // fixed steps
        _accumulator += scaled;
        var step = (double)clock.FixedDeltaTime;
        // 1e-9 s of slack: frame times that add up to whole steps can fall a rounding error short
        // in binary, which would slip that step to the next frame (0 steps, then 2); the clamp
        // below drops the sliver of negative time it may leave
        while (_accumulator + 1e-9 >= step)
        {
            _accumulator -= step;
            Phase = FramePhase.FixedStep;
            FixedStepOfFrame++;
            clock.InFixedTimeStep = true;
            CallAll(_fixed, LifecycleMask.FixedUpdate);
            RunSystems(SystemPhase.OnFixedStep, (float)step);
            clock.InFixedTimeStep = false;
            clock.EndFixedStep(step);
        }
        if (_accumulator < 0) _accumulator = 0;
        FixedAlpha = (float)Math.Clamp(_accumulator / step, 0, 1);
        Phase = FramePhase.Update;
        RunSystems(SystemPhase.OnAfterFixedSteps, FixedAlpha);

        CallAll(_update, LifecycleMask.Update);
        Scheduler.Tick();
        RunSystems(SystemPhase.OnUpdate);
        Phase = FramePhase.LateUpdate;
        CallAll(_late, LifecycleMask.LateUpdate);

        if (Options.Draw) BuildDrawList();
        State.Audio.Update(unscaledDelta);

        Phase = FramePhase.End;
        EndOfFrame();
        RunSystems(SystemPhase.OnFrameEnd);
        Phase = FramePhase.Between;
    }

    private bool _inputPending;

    /// <summary>
    /// The next <see cref="Frame"/> does not poll the input device: it runs on what was read
    /// already (the second game frame of one presented frame has nothing new to read).
    /// </summary>
    public bool SkipInputPoll { get; set; }

    /// <summary>
    /// Reads the input device now. Presses and releases add up over the polls until the next
    /// <see cref="Frame"/> reads them, so a tap between two game frames still lands.
    /// </summary>
    public void PollInput() => Poll(ahead: false);

    /// <summary>
    /// <see cref="PollInput"/> between game frames: a source that knows the difference
    /// (<see cref="IPollAhead"/>) reads only its device then.
    /// </summary>
    public void PollInputAhead() => Poll(ahead: true);

    private void Poll(bool ahead)
    {
        if (!_inputPending)
        {
            _input.ClearEdges();
            PollSource(ahead);
            _inputPending = true;
            return;
        }
        _input.KeepEdges();
        PollSource(ahead);
        _input.AddKeptEdges();
    }

    private void PollSource(bool ahead)
    {
        if (ahead && _inputSource is IPollAhead a) a.PollAhead(_input);
        else _inputSource?.Poll(_input);
    }

    /// <summary>Runs frames of the current frame length until <paramref name="seconds"/> of unscaled time passed.</summary>
    public int RunFor(float seconds)
    {
        var frames = 0;
        var end = Clock.UnscaledTimeExact + seconds - 1e-9;
        while (IsRunning && Clock.UnscaledTimeExact < end)
        {
            Frame(FrameLength);
            frames++;
        }
        return frames;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && IsRunning; i++) Frame(FrameLength);
    }

    /// <summary>
    /// Starts the objects waiting for their Start now, between frames, as the end of a window's
    /// spread scene switch does (a replay of a run the window started so does the same).
    /// </summary>
    public void StartWaitingObjects() => RunStarts();

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.destroyed || c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            Call(c, LifecycleMask.Start);
        }
        // keep the ones that could not start yet (inactive or disabled)
        _startQueue.RemoveAll(static c =>
        {
            if (c.destroyed || c.started)
            {
                c.startQueued = false;
                return true;
            }
            return false;
        });
    }

    /// <summary>The component whose Update is running; null outside one.</summary>
    public Component? Updating { get; private set; }

    /// <summary>Heard after each component's Update (a replay plays an event where the component that took it left off).</summary>
    public event Action<Component>? ComponentUpdated;

    private void CallAll(List<Component> list, LifecycleMask phase)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.started || !c.isActiveAndEnabled) continue;
            if (phase != LifecycleMask.Update)
            {
                Call(c, phase);
                continue;
            }
            Updating = c;
            Call(c, phase);
            ComponentUpdated?.Invoke(c);
            Updating = null;
        }
    }

    private void Call(Component c, LifecycleMask phase)
    {
        try
        {
            switch (phase)
            {
                case LifecycleMask.Awake: c.Awake(); break;
                case LifecycleMask.OnEnable: c.OnEnable(); break;
                case LifecycleMask.Start: c.Start(); break;
                case LifecycleMask.FixedUpdate: c.FixedUpdate(); break;
                case LifecycleMask.Update: c.Update(); break;
                case LifecycleMask.LateUpdate: c.LateUpdate(); break;
                case LifecycleMask.OnDisable: c.OnDisable(); break;
                case LifecycleMask.OnDestroy: c.OnDestroy(); break;
                case LifecycleMask.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
    }

    /// <summary>Logs an exception thrown by game code; the frame goes on.</summary>
    public void ReportException(Exception e, Component? where)
    {
        ExceptionCount++;
        var place = where is null ? "" : $" in {where.GetType().Name} on '{where.name}'";
        Debug.LogError($"{e.GetType().Name}{place}: {e.Message}\n{e.StackTrace}");
    }
}
