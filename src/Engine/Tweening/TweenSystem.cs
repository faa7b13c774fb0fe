namespace MeadowDash.Engine;

/// <summary>
/// Runs the host's tweens after Update and the timed sequences. Tweens count scaled time
/// (standing still at time scale 0) unless made unscaled; a tween made during a frame starts
/// counting from the next one. Tween storage is pooled, so a steady stream of tweens does not
/// allocate beyond the caller's own delegates.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly GameHost _host;
    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<TweenCore> _pool = new(64);

    private TweenSystem(GameHost host) => _host = host;

    public static TweenSystem For(GameHost host) => host.GetOrAddSystem(static h => new TweenSystem(h));

    public static TweenSystem Current => For(GameHost.Require());

    /// <summary>Tweens running or waiting out a delay.</summary>
    public int activeCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
                if (!_active[i].dead) n++;
            return n;
        }
    }

    internal int pooledCount => _pool.Count;

    internal TweenCore Start(TweenKind kind, object? target, float duration)
    {
        CheckDuration(duration);
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Begin(this, kind, target, duration, Time.frameCount);
        _active.Add(core);
        return core;
    }

    internal static void CheckDuration(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "duration must be 0 or more seconds");
    }

    public void OnUpdate()
    {
        // tweens started by a callback during this pass are left for the next frame
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (!c.dead) Step(c);
        }
        Recycle();
    }

    private void Step(TweenCore c)
    {
        if (c.target is EngineObject o && !o.IsAlive())
        {
            c.dead = true; // its object is gone: no more values, no callbacks
            return;
        }
        var dt = c.createdFrame == Time.frameCount ? 0f : c.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        if (c.delayLeft > 0f)
        {
            c.delayLeft -= dt;
            if (c.delayLeft > 0f) return;
            dt = -c.delayLeft;
            c.delayLeft = 0f;
        }
        if (!c.started && !Begin(c)) return;

        c.elapsed += dt;
        var finished = c.duration <= 0f;
        if (!finished && c.elapsed >= c.duration)
        {
            var passed = (int)Math.Min(c.elapsed / c.duration, 1_000_000f);
            if (c.loops > 0 && c.loopIndex + passed >= c.loops)
            {
                finished = true;
                c.loopIndex = c.loops - 1;
            }
            else
            {
                c.loopIndex += passed;
                c.elapsed = Math.Max(0f, c.elapsed - passed * c.duration);
            }
        }
        var t = finished ? 1f : c.elapsed / c.duration;
        if (c.yoyo && (c.loopIndex & 1) == 1) t = 1f - t;
        if (!Run(c, Easing.Evaluate(c.ease, t))) return;
        if (!finished) return;
        c.dead = true;
        Call(c, c.onComplete);
    }

    private bool Begin(TweenCore c)
    {
        c.started = true;
        try
        {
            c.CaptureFrom();
            return true;
        }
        catch (Exception e)
        {
            c.dead = true;
            _host.ReportException(e, c.target as Component);
            return false;
        }
    }

    /// <summary>Sets the value and calls OnUpdate; a throwing setter or callback ends the tween.</summary>
    private bool Run(TweenCore c, float eased)
    {
        try
        {
            c.Apply(eased);
            c.onUpdate?.Invoke();
            return !c.dead;
        }
        catch (Exception e)
        {
            c.dead = true;
            _host.ReportException(e, c.target as Component);
            return false;
        }
    }

    private void Call(TweenCore c, Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _host.ReportException(e, c.target as Component);
        }
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (c.dead) return;
        c.dead = true; // first, so a callback that kills it again does nothing
        if (!complete || c.target is EngineObject o && !o.IsAlive()) return;
        try
        {
            if (!c.started)
            {
                c.started = true;
                c.CaptureFrom();
            }
            c.Apply(c.EndProgress);
        }
        catch (Exception e)
        {
            _host.ReportException(e, c.target as Component);
            return;
        }
        Call(c, c.onComplete);
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: those whose target equals it and, for a
    /// GameObject or Transform, those on any component of that object. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.dead || !Matches(c.target, target)) continue;
            Kill(c, complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _active.Count; i++)
            if (!_active[i].dead && Matches(_active[i].target, target)) return true;
        return false;
    }

    /// <summary>Kills every tween. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            if (_active[i].dead) continue;
            Kill(_active[i], complete);
            killed++;
        }
        return killed;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null) return false;
        if (Equals(tweenTarget, target)) return true;
        var go = target as GameObject ?? (target as Transform)?.gameObject;
        return go is not null && tweenTarget is Component comp && comp.gameObject == go;
    }

    private void Recycle()
    {
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c.dead)
            {
                c.Recycle();
                _pool.Push(c);
            }
            else
            {
                _active[w++] = c;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
    }
}
