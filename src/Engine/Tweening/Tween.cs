namespace MeadowDash.Engine;

/// <summary>
/// A handle to a running tween. The settings return the handle so they chain. Once the tween
/// has finished or been killed the handle is inert: settings do nothing and
/// <see cref="IsActive"/> is false, even after the tween's storage has been reused.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    private TweenCore? Live => _core is { dead: false } c && c.version == _version ? c : null;

    /// <summary>Running or waiting out its delay.</summary>
    public bool IsActive => Live is not null;

    /// <summary>What <see cref="Tweens.Kill"/> finds it by, and whose destruction ends it quietly.</summary>
    public object? target => Live?.target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; a moving tween reads its start when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be 0 or more seconds");
        if (Live is { started: false } c) c.delayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times (-1 for ever); a yoyo plays every other pass backwards.</summary>
    public Tween SetLoops(int count, bool yoyo = false)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops must be -1 or at least 1");
        if (Live is { } c)
        {
            c.loops = count;
            c.yoyo = yoyo;
        }
        return this;
    }

    /// <summary>Counts real time, so it runs on while the game is paused (time scale 0).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.unscaled = unscaled;
        return this;
    }

    /// <summary>Ties the tween to an object: killed with it by Tweens.Kill, ended quietly when it is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>Called after every step, once the new value is set. Replaces an earlier callback.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c) c.onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when killed without completing). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.system!.Kill(c, complete);
    }

    /// <summary>Jumps to the end now and calls OnComplete.</summary>
    public void Complete() => Kill(true);
}
