namespace MeadowDash.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: curves on the local
/// transform (and the SpriteRenderer's colour), events by method name. Advances in scaled time
/// times <see cref="speed"/> in Update, so it stands still while the game is paused.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxLoopsPerFrame = 8;

    private AnimatorController? _controller;
    private AnimatorState? _state;
    private double _elapsed;
    private bool _fresh;          // events at time 0 still due (they fire once time first moves)
    private int _version;         // bumped on every state change, so an event that plays a state stops the old pass
    private SpriteRenderer? _sprite;
    private bool _warnedNoSprite;

    /// <summary>Playback speed factor; 1 is normal, 0 holds the pose.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The controller whose states this animator plays. Putting on another one enters its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            Enter(value?.defaultState);
        }
    }

    /// <summary>The state playing now, or null (no controller).</summary>
    public AnimatorState? currentState => _state;

    public string? currentStateName => _state?.name;

    /// <summary>Seconds played in the current state (keeps counting across loops).</summary>
    public float currentStateTime => (float)_elapsed;

    /// <summary>Passes played: 0.5 half way through the first, 1.25 a quarter into the second of a loop. A finished one-shot state stays at 1.</summary>
    public float normalizedTime
    {
        get
        {
            if (_state is null) return 0f;
            if (_state.length <= 0f) return 1f;
            var n = (float)(_elapsed / _state.length);
            return _state.loop ? n : Math.Min(n, 1f);
        }
    }

    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    public bool IsInState(string stateName) => _state is not null && string.Equals(_state.name, stateName, StringComparison.Ordinal);

    /// <summary>Starts the named state from its beginning (even when it is the one playing). An unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Debug.LogWarning(_controller is null
                ? $"Animator on '{ObjectName}': cannot play state '{stateName}', no controller is set"
                : $"Animator on '{ObjectName}': controller '{_controller.name}' has no state named '{stateName}'");
            return;
        }
        Enter(state);
    }

    private string ObjectName => gameObject.name;

    private void Enter(AnimatorState? state)
    {
        _state = state;
        _elapsed = 0;
        _fresh = true;
        _version++;
        if (state is not null) ApplyPose();
    }

    protected internal override void Update()
    {
        if (_state is null) return;
        Advance(Time.deltaTime * speed);
    }

    private void Advance(float dt)
    {
        var state = _state!;
        if (dt == 0f) return; // paused or speed 0: the pose and the events wait
        var prev = _elapsed;
        var next = prev + dt;
        if (next < 0) next = 0;
        if (!state.loop && next > state.length) next = state.length;
        _elapsed = next;
        var fromStart = _fresh;
        _fresh = false;
        ApplyPose();
        if (dt > 0f && state.EventList.Count > 0) FireEvents(state, prev, next, fromStart);
    }

    private void FireEvents(AnimatorState state, double prev, double next, bool inclusive)
    {
        var version = _version;
        if (!state.loop)
        {
            if (prev >= state.length && !inclusive) return;
            Fire(state, prev, next, inclusive, version);
            return;
        }
        var len = (double)state.length;
        var first = Math.Floor(prev / len);
        var last = Math.Floor(next / len);
        if (last - first > MaxLoopsPerFrame) first = last - MaxLoopsPerFrame;
        for (var c = first; c <= last; c++)
        {
            var lo = c == first ? prev - c * len : 0.0;
            var hi = c == last ? next - c * len : len;
            if (!Fire(state, lo, hi, inclusive || c > first, version)) return;
        }
    }

    /// <summary>Calls the events in (lo, hi] ([lo, hi] when inclusive); false once an event changed the state.</summary>
    private bool Fire(AnimatorState state, double lo, double hi, bool inclusive, int version)
    {
        var events = state.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].time;
            if (t > hi) break;
            if (t < lo || t == lo && !inclusive) continue;
            gameObject.SendMessage(events[i].functionName);
            if (_version != version || destroyed) return false;
        }
        return true;
    }

    private void ApplyPose()
    {
        var state = _state!;
        var len = state.length;
        var t = (float)(state.loop ? _elapsed % len : Math.Min(_elapsed, len));
        var curves = state.Curves;
        if (curves.Count == 0) return;
        var tr = transform;
        var pos = tr.localPosition;
        var scale = tr.localScale;
        var rot = tr.localRotation;
        bool moved = false, scaled = false, rotated = false, colored = false;
        var color = Color.white;
        if (state.AnimatesColor)
        {
            if (!_sprite.IsAlive()) _sprite = GetComponent<SpriteRenderer>();
            if (_sprite is not null) color = _sprite.color;
            else if (!_warnedNoSprite)
            {
                _warnedNoSprite = true;
                Debug.LogWarning($"Animator on '{ObjectName}': state '{state.name}' animates a colour but the object has no SpriteRenderer");
            }
        }
        for (var i = 0; i < curves.Count; i++)
        {
            var (property, curve) = curves[i];
            var v = curve.Evaluate(t);
            switch (property)
            {
                case AnimatedProperty.PositionX: pos.X = v; moved = true; break;
                case AnimatedProperty.PositionY: pos.Y = v; moved = true; break;
                case AnimatedProperty.Rotation: rot = v; rotated = true; break;
                case AnimatedProperty.ScaleX: scale.X = v; scaled = true; break;
                case AnimatedProperty.ScaleY: scale.Y = v; scaled = true; break;
                case AnimatedProperty.ColorR: color = color with { r = v }; colored = true; break;
                case AnimatedProperty.ColorG: color = color with { g = v }; colored = true; break;
                case AnimatedProperty.ColorB: color = color with { b = v }; colored = true; break;
                case AnimatedProperty.ColorA: color = color with { a = v }; colored = true; break;
            }
        }
        if (moved) tr.localPosition = pos;
        if (rotated) tr.localRotation = rot;
        if (scaled) tr.localScale = scale;
        if (colored && _sprite is not null) _sprite.color = color;
    }
}
