using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A virtual camera: where the view wants to be. It follows a target (by its drawn pose, so
/// the view is as smooth as the target) with an offset, damping on y, and a lens size.
/// A <see cref="CameraBrain"/> on the real camera applies it.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Follow { get; set; }

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize { get; set; } = 10f;

    /// <summary>Camera position relative to the target.</summary>
    public Vector2 offset { get; set; } = new(8f, 2f);

    /// <summary>Seconds to close most of a vertical gap (0: locked).</summary>
    public float verticalDamping { get; set; } = 0.25f;

    /// <summary>Seconds to close most of a horizontal gap (0: locked).</summary>
    public float horizontalDamping { get; set; }

    /// <summary>Lowest camera y (keeps the view out of the void below the track), or null.</summary>
    public float? minY { get; set; }

    private bool _snapped;

    protected internal override void Update()
    {
        if (!Follow.IsAlive()) return;
        Follow.GetRenderPose(out var target, out _, out _);
        var want = target + offset;
        if (minY is { } floor && want.Y < floor) want = want with { Y = floor };
        var pos = transform.position;
        if (!_snapped)
        {
            _snapped = true;
            transform.position = want;
            return;
        }
        var dt = Time.deltaTime;
        transform.position = new Vector2(Damp(pos.X, want.X, horizontalDamping, dt), Damp(pos.Y, want.Y, verticalDamping, dt));
    }

    private static float Damp(float from, float to, float seconds, float dt) =>
        seconds <= 0f ? to : from + (to - from) * (1f - MathF.Exp(-dt * 3f / seconds));
}
