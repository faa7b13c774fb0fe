/*
 * Holds a tree of 2D poses in which just the local values are stored; world position, rotation and
 * scale are worked out by walking up the parents on each read. The setters turn a world value into
 * a local one, store it and call NotifyMoved, which tells the listeners of this transform and its
 * descendants. SetParent changes the tree and can keep the world pose across the change. Drawing
 * takes a separate path through GetRenderPose, which adds render offsets and, depending on
 * RenderPass.Mode, records the drawn pose or blends the last two recorded ones.
 */
using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Position (world units, y up), rotation (degrees, counter-clockwise) and scale, relative to
/// the parent. Children are kept in order.
/// </summary>
public sealed class Transform : Component
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Transform? _parent;
    /// <summary>
    /// Mirrors the _parent links: SetParent changes both sides together, and the list order is the
    /// sibling order.
    /// </summary>
    internal readonly List<Transform> children = new(2);

    /// <summary>Set by systems that own the object's pose (a physics body): told of code moves.</summary>
    internal ITransformListener? listener;

    /// <summary>Offsets added when drawing only, e.g. physics interpolation between fixed steps.</summary>
    internal Vector2 renderOffset;
    internal float renderRotationOffset;

    // the drawn pose of the last two game-frame draws that drew this transform, for presented
    // frames between game frames (RenderPass)
    private Vector2 _drawnPosition, _prevDrawnPosition, _drawnScale, _prevDrawnScale;
    private float _drawnRotation, _prevDrawnRotation;
    private int _drawnFrame = -1, _prevDrawnFrame = -1;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Looks at direct children only and returns the first exact, case-sensitive match.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>
    /// A root has no sibling list here and reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent.children.Insert(0, this);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again leaves the sibling order alone and notifies nobody.
        if (newParent == _parent) return;
        // Walking up from the new parent catches both the transform itself and its descendants; a
        // cycle would make the loops and recursions over _parent run forever.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // Active state and world pose depend on the parent chain, so they must be read before
        // _parent changes.
        var wasActive = gameObject.activeInHierarchy;
        var pos = position;
        var rot = rotation;
        var lossy = lossyScale;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        GameHost.Current?.OnParentChanged(gameObject, newParent);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector2.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5. A parent axis of 0 cannot
            // be divided out, so the world value is stored as the local one.
            _localScale = new Vector2(ps.X == 0 ? lossy.X : lossy.X / ps.X, ps.Y == 0 ? lossy.Y : lossy.Y / ps.Y);
            // The scale went straight into its field; this setter and the next notify listeners.
            // During the first notification the position is still the old local one under the new
            // parent.
            rotation = rot;
            position = pos;
        }
        else
        {
            // The local values stay, so the world pose may have jumped with the new parent.
            NotifyMoved();
        }
        var isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) GameHost.Current?.OnHierarchyActiveChanged(gameObject, isActive);
    }

    public Vector2 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            NotifyMoved();
        }
    }

    /// <summary>Local rotation in degrees.</summary>
    public float localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            NotifyMoved();
        }
    }

    public Vector2 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            NotifyMoved();
        }
    }

    public Vector2 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            NotifyMoved();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float rotation
    {
        // A plain sum of angles up the chain: it is not wrapped to 360, and negative scales do not
        // affect it.
        get => _parent is null ? _localRotation : _parent.rotation + _localRotation;
        set
        {
            _localRotation = _parent is null ? value : value - _parent.rotation;
            NotifyMoved();
        }
    }

    /// <summary>
    /// The per-axis product of the scales up the chain. It ignores rotation, so it is not exact
    /// when a rotated child sits under a parent with unequal axes.
    /// </summary>
    public Vector2 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The local x axis in world space.</summary>
    public Vector2 right
    {
        get
        {
            var (s, c) = DetMath.SinCosDegrees(rotation);
            return new Vector2(c, s);
        }
    }

    public Vector2 up
    {
        get
        {
            var (s, c) = DetMath.SinCosDegrees(rotation);
            return new Vector2(-s, c);
        }
    }

    /// <summary>
    /// Applies this transform's scale, rotation and offset, then hands the result to the parent.
    /// With position (10, 0), rotation 90 and scale 2, local (1, 0) becomes (2, 0), then (0, 2),
    /// then (10, 2).
    /// </summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var p = Local(local);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order, outermost ancestor first: offset, rotation, then
    /// scale. An axis with scale 0 has no inverse and gives 0.
    /// </summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= _localPosition;
        var (s, c) = DetMath.SinCosDegrees(-_localRotation);
        p = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        return new Vector2(_localScale.X == 0 ? 0 : p.X / _localScale.X, _localScale.Y == 0 ? 0 : p.Y / _localScale.Y);
    }

    /// <summary>
    /// The delta is in world axes, whereas Rotate changes the local angle.
    /// </summary>
    public void Translate(Vector2 delta) => position += delta;

    public void Rotate(float degrees) => localRotation += degrees;

    private Vector2 Local(Vector2 p)
    {
        p *= _localScale;
        if (_localRotation != 0f)
        {
            var (s, c) = DetMath.SinCosDegrees(_localRotation);
            p = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
        return p + _localPosition;
    }

    /// <summary>Pose used for drawing: the real pose plus any interpolation offsets up the chain.</summary>
    public void GetRenderPose(out Vector2 worldPosition, out float worldRotation, out Vector2 worldScale)
    {
        switch (RenderPass.Mode)
        {
            case RenderPass.Record:
                PoseNow(out worldPosition, out worldRotation, out worldScale);
                RecordDrawn(worldPosition, worldRotation, worldScale);
                return;
            // Blending needs drawn poses from the current frame and the one just before it. A
            // transform that skipped a frame or moved farther than SnapDistance falls to the
            // default case, so it does not slide across the gap.
            case RenderPass.Blend when _drawnFrame == RenderPass.Frame && _prevDrawnFrame == RenderPass.Frame - 1
                && Vector2.DistanceSquared(_prevDrawnPosition, _drawnPosition) <= RenderPass.SnapDistance * RenderPass.SnapDistance:
                var a = RenderPass.Alpha;
                worldPosition = Vector2.Lerp(_prevDrawnPosition, _drawnPosition, a);
                worldRotation = RenderPass.LerpAngle(_prevDrawnRotation, _drawnRotation, a);
                worldScale = Vector2.Lerp(_prevDrawnScale, _drawnScale, a);
                return;
            default:
                PoseNow(out worldPosition, out worldRotation, out worldScale);
                return;
        }
    }

    private void RecordDrawn(Vector2 position, float rotation, Vector2 scale)
    {
        var frame = RenderPass.Frame;
        // Only the first draw in a frame shifts the stored pose back. A second one, such as a
        // child asking for its parent's pose, just overwrites the current pose; shifting again
        // would lose the previous frame's.
        if (_drawnFrame != frame)
        {
            _prevDrawnFrame = _drawnFrame;
            _prevDrawnPosition = _drawnPosition;
            _prevDrawnRotation = _drawnRotation;
            _prevDrawnScale = _drawnScale;
            _drawnFrame = frame;
        }
        _drawnPosition = position;
        _drawnRotation = rotation;
        _drawnScale = scale;
    }

    private void PoseNow(out Vector2 worldPosition, out float worldRotation, out Vector2 worldScale)
    {
        if (_parent is null)
        {
            worldPosition = _localPosition + renderOffset;
            worldRotation = _localRotation + renderRotationOffset;
            worldScale = _localScale;
            return;
        }
        // Asking the parent through GetRenderPose brings in its offsets, and also records or
        // blends the parent according to the mode.
        _parent.GetRenderPose(out var pp, out var pr, out var ps);
        var p = _localPosition * ps;
        if (pr != 0f)
        {
            var (s, c) = DetMath.SinCosDegrees(pr);
            p = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
        // The offset is added in world axes, neither turned nor scaled by the parent.
        worldPosition = pp + p + renderOffset;
        worldRotation = pr + _localRotation + renderRotationOffset;
        worldScale = ps * _localScale;
    }

    /// <summary>
    /// Goes depth first, each transform before its children, because moving a parent moves them in
    /// the world. A listener must not add, remove or reorder children during the walk, as changing
    /// a list while it is enumerated throws.
    /// </summary>
    private void NotifyMoved()
    {
        listener?.OnTransformMoved(this);
        foreach (var c in children) c.NotifyMoved();
    }

    /// <summary>Sets local pose without telling listeners (used by the system that owns the pose).</summary>
    internal void SetPoseSilently(Vector2 worldPosition, float worldRotation)
    {
        if (_parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = worldRotation;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = worldRotation - _parent.rotation;
        }
        // Only this transform's own listener is skipped; the children's world poses have changed,
        // so theirs are still told.
        foreach (var c in children) c.NotifyMoved();
    }
}

internal interface ITransformListener
{
    void OnTransformMoved(Transform t);
}
