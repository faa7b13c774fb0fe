using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Keeps a UI label on a point of a turning world object (a wheel sector's amount), upright.</summary>
public sealed class SectorLabel : Component
{
    /// <summary>The turning object the label rides on.</summary>
    public Transform? wheel;

    /// <summary>Where on it: angle (degrees, counter-clockwise from the object's right) and distance from its centre.</summary>
    public float angle;

    public float radius;

    /// <summary>The camera to project with when no main camera is active.</summary>
    public Camera? view;

    private RectTransform? _rect;
    private RectTransform? _parent;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _parent = transform.parent?.gameObject.GetComponent<RectTransform>();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the label to where its point is drawn this frame.</summary>
    public void Follow()
    {
        if (_rect is null || wheel is null || !wheel.IsAlive()) return;
        var cam = Camera.main ?? view;
        if (cam is null) return;
        wheel.GetRenderPose(out var pos, out var rot, out var scale);
        var (s, c) = MathF.SinCos((angle + rot) * (MathF.PI / 180f));
        var world = pos + new Vector2(c, s) * (radius * MathF.Abs(scale.X));
        var origin = _parent is null ? Vector2.Zero : _parent.rect.position;
        _rect.anchoredPosition = cam.WorldToCanvas(world) - origin;
    }
}
