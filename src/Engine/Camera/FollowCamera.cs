using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A virtual camera: where the view wants to be. It follows a target (by its drawn pose, so
/// the view is as smooth as the target) with an offset, damping on y, and a lens size.
/// Given a ground height to keep in view (<see cref="groundY"/>, the ground the target is
/// about to stand on), it looks down far enough that this ground stays above the bottom edge,
/// widening the lens up to <see cref="maxLensSize"/> when the target is too high above it
/// to fit otherwise. A <see cref="CameraBrain"/> on the real camera applies it.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Follow { get; set; }

    /// <summary>Half the view height in world units, as asked for (the lens applied may be wider: <see cref="lensSize"/>).</summary>
    public float orthographicSize { get; set; } = 10f;

    /// <summary>Camera position relative to the target.</summary>
    public Vector2 offset { get; set; } = new(8f, 2f);

    /// <summary>Seconds to close most of a vertical gap (0: locked).</summary>
    public float verticalDamping { get; set; } = 0.25f;

    /// <summary>Seconds to close most of a horizontal gap (0: locked).</summary>
    public float horizontalDamping { get; set; }

    /// <summary>Lowest camera y (keeps the view out of the void below the track), or null.</summary>
    public float? minY { get; set; }

    /// <summary>A world height to keep in view, the ground ahead of the target, or null for none.</summary>
    public float? groundY { get; set; }

    /// <summary>The highest the target is about to rise (the top of its flight), or null: the lens is fitted to it early.</summary>
    public float? peakY { get; set; }

    /// <summary>How far above the bottom edge <see cref="groundY"/> is kept, in world units.</summary>
    public float groundMargin { get; set; } = 3f;

    /// <summary>How far below the top edge the target is kept while the ground is kept in view.</summary>
    public float topMargin { get; set; } = 2.5f;

    /// <summary>The widest lens (half height) taken to fit the target and the ground together.</summary>
    public float maxLensSize { get; set; } = 13f;

    /// <summary>Seconds in which the ground height kept in view and the lens ease most of the way to a new value (no overshoot).</summary>
    public float groundSmoothing { get; set; } = 0.9f;

    /// <summary>The lens (half the view height) the camera takes: at least <see cref="orthographicSize"/>.</summary>
    public float lensSize => MathF.Max(orthographicSize, _lens);

    private bool _snapped;
    private float _lens;
    private float _lensSpeed;
    private float? _ground;
    private float _groundSpeed;

    protected internal override void Update()
    {
        if (!Follow.IsAlive()) return;
        Follow.GetRenderPose(out var target, out _, out _);
        var want = target + offset;
        var dt = Time.deltaTime;
        // the ground height eases to a new value, so a landing spot that changes at once moves the view smoothly
        if (groundY is not { } next) _ground = null;
        else if (_ground is not { } eased || !_snapped) (_ground, _groundSpeed) = (next, 0f);
        else _ground = Spring(eased, next, ref _groundSpeed, groundSmoothing, dt);
        var lens = orthographicSize;
        if (_ground is { } ground)
        {
            // the view shows more than the lens on a tall window: the margins are measured in what is seen
            var seen = HostState.Current.CanvasHeight / DrawList.CanvasHeight;
            // the lens eases, so it is fitted to the top of the flight ahead: wide by the time the target is up there
            var top = MathF.Max(target.Y, peakY ?? target.Y);
            var fit = (top + topMargin - (ground - groundMargin)) * 0.5f / seen;
            lens = Math.Clamp(fit, orthographicSize, MathF.Max(orthographicSize, maxLensSize));
        }
        _lens = _snapped ? Spring(MathF.Max(_lens, orthographicSize), lens, ref _lensSpeed, groundSmoothing, dt) : lens;
        if (_ground is { } kept)
        {
            // placed for the lens applied this frame (it eases behind the fit): its edges are the ones seen
            var half = lensSize * HostState.Current.CanvasHeight / DrawList.CanvasHeight;
            // when the target and the ground with both margins are a little taller than the view (the lens
            // still widening, or at its widest), the two margins give way alike, down to half, so neither
            // leaves the picture; a target far above is left to go and the ground takes its margin back
            var margins = topMargin + groundMargin;
            var over = target.Y + topMargin - (kept - groundMargin) - 2f * half;
            var share = margins > 0f ? MarginShare(over / margins) : 1f;
            // the target stays under the top edge, then the ground over the bottom edge (the ground wins);
            // each limit takes hold gradually, so the view does not lurch when it starts to act
            want.Y = -SmoothMin(-want.Y, -(target.Y + topMargin * share - half));
            want.Y = SmoothMin(want.Y, kept - groundMargin * share + half);
        }
        if (minY is { } floor && want.Y < floor) want = want with { Y = floor };
        var pos = transform.position;
        if (!_snapped)
        {
            _snapped = true;
            transform.position = want;
            return;
        }
        transform.position = new Vector2(Damp(pos.X, want.X, horizontalDamping, dt), Damp(pos.Y, want.Y, verticalDamping, dt));
    }

    /// <summary>The part of each margin kept when the view is <paramref name="over"/> margins too short (continuous).</summary>
    private static float MarginShare(float over) => over switch
    {
        <= 0f => 1f,
        < 0.5f => 1f - over,
        < 1f => 0.5f,
        < 2f => 0.5f + 0.5f * (over - 1f),
        _ => 1f,
    };

    /// <summary>Units over which a limit on the view takes hold.</summary>
    private const float LimitBlend = 3f;

    /// <summary>The smaller of the two, rounded off within <see cref="LimitBlend"/> of each other (never above either).</summary>
    private static float SmoothMin(float a, float b)
    {
        var h = MathF.Max(LimitBlend - MathF.Abs(a - b), 0f) / LimitBlend;
        return MathF.Min(a, b) - h * h * LimitBlend * 0.25f;
    }

    /// <summary>A critically damped spring from <paramref name="from"/> toward <paramref name="to"/>: about 5 % of a step is left after <paramref name="seconds"/>.</summary>
    private static float Spring(float from, float to, ref float speed, float seconds, float dt)
    {
        if (seconds <= 0f || dt <= 0f)
        {
            speed = 0f;
            return seconds <= 0f ? to : from;
        }
        var omega = 4.74f / seconds;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = from - to;
        var pull = (speed + omega * change) * dt;
        speed = (speed - omega * pull) * decay;
        return to + (change + pull) * decay;
    }

    private static float Damp(float from, float to, float seconds, float dt) =>
        seconds <= 0f ? to : from + (to - from) * (1f - MathF.Exp(-dt * 3f / seconds));
}
