using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// Draws and animates a rig on its object. Set <see cref="skeletonDataAsset"/> (and
/// <see cref="initialSkinName"/>, <see cref="AnimationName"/>, <see cref="loop"/>) when building
/// the object; the skeleton is built at Awake (or on first use when the data comes later) with
/// the values set by then, advanced in Update by scaled time times
/// <see cref="timeScale"/>, and each slot's attachment is drawn as a sprite at the object's
/// render pose (a negative scale mirrors it).
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    private SkeletonData? _data;
    private SkeletonData? _built;          // the data the skeleton was built from
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private string? _animationName;        // the animation to start when (re)built
    private bool _poseDirty = true;
    private Sprite?[] _sprites = [];
    private SkinAttachment?[] _spriteOf = [];
    private readonly HashSet<string> _warnedSprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAnimations = new(StringComparer.Ordinal);

    /// <summary>The rig. Putting on another one after the skeleton was built rebuilds it.</summary>
    public SkeletonData? skeletonDataAsset
    {
        get => _data;
        set
        {
            if (ReferenceEquals(value, _data)) return;
            _data = value;
            if (_built is not null) Initialize(true);
        }
    }

    /// <summary>The skin worn when the skeleton is (re)built; empty wears the default skin.</summary>
    public string? initialSkinName { get; set; }

    /// <summary>Loop flag used when an animation is started through <see cref="AnimationName"/>.</summary>
    public bool loop { get; set; }

    /// <summary>Playback speed factor; 1 is normal speed.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Set by a <see cref="SkeletonGraphic"/> that draws this rig on a canvas instead of in the world.</summary>
    internal bool drawnOnCanvas;

    /// <summary>The skin the built skeleton wears (without posing it); null before it is built.</summary>
    internal string? wornSkinName => _skeleton is null ? null : _skeleton.Skin?.Name ?? SkeletonData.DefaultSkinName;

    /// <summary>True once a skeleton has been built from the data.</summary>
    public bool valid => _skeleton is not null;

    /// <summary>The posed skeleton (posed for what was set since the last frame); null while there is no data.</summary>
    public Skeleton? Skeleton
    {
        get
        {
            Ensure();
            if (_poseDirty && _skeleton is not null) Pose();
            return _skeleton;
        }
    }

    public AnimationState? AnimationState
    {
        get
        {
            Ensure();
            return _state;
        }
    }

    /// <summary>
    /// The animation on the first track. Setting it: the same name with the same loop flag it
    /// was started with goes on undisturbed; otherwise the named animation starts from its
    /// beginning with the current <see cref="loop"/> flag. Empty clears the track; a name the
    /// rig lacks changes nothing.
    /// </summary>
    public string? AnimationName
    {
        get
        {
            if (_state is null) return _animationName;
            return _state.GetCurrent(0)?.Animation.Name;
        }
        set
        {
            if (_state is null || _built is null)
            {
                // not built yet: this becomes the animation the skeleton starts with
                if (!string.IsNullOrEmpty(value) && _data is not null && _data.FindAnimation(value) is null)
                {
                    WarnNoAnimation(_data, value);
                    return;
                }
                _animationName = string.IsNullOrEmpty(value) ? null : value;
                return;
            }
            if (string.IsNullOrEmpty(value))
            {
                if (_state.GetCurrent(0) is null) return;
                _state.ClearTrack(0);
                _animationName = null;
                _poseDirty = true;
                return;
            }
            var current = _state.GetCurrent(0);
            if (current is not null && current.Loop == loop && string.Equals(current.Animation.Name, value, StringComparison.Ordinal))
                return;
            var animation = _built.FindAnimation(value);
            if (animation is null)
            {
                WarnNoAnimation(_built, value);
                return;
            }
            _state.SetAnimation(0, animation, loop);
            _animationName = animation.Name;
            _poseDirty = true;
        }
    }

    /// <summary>
    /// Builds the skeleton and animation state from the data, wearing <see cref="initialSkinName"/>,
    /// and starts the current animation from its beginning. With <paramref name="overwrite"/> the
    /// current skeleton and state are replaced; without, an existing one is kept.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (_skeleton is not null && !overwrite) return;
        var previous = _state;
        _skeleton = null;
        _state = null;
        _built = null;
        var data = _data;
        if (data is null) return;
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(initialSkinName))
        {
            if (data.FindSkin(initialSkinName) is { } skin) skeleton.SetSkin(skin);
            else Debug.LogError($"SkeletonAnimation on '{gameObject.name}': rig '{data.Name}' has no skin named '{initialSkinName}'; wearing the default skin");
        }
        // what track 0 plays now (or was asked to play before the first build) starts again
        var start = previous is null ? _animationName : previous.GetCurrent(0)?.Animation.Name;
        var state = new AnimationState(data);
        if (start is not null)
        {
            if (data.FindAnimation(start) is { } animation) state.SetAnimation(0, animation, loop);
            else WarnNoAnimation(data, start);
        }
        _animationName = start;
        if (_sprites.Length != data.Slots.Count)
        {
            _sprites = new Sprite?[data.Slots.Count];
            _spriteOf = new SkinAttachment?[data.Slots.Count];
        }
        else
        {
            Array.Clear(_sprites);
            Array.Clear(_spriteOf);
        }
        _skeleton = skeleton;
        _state = state;
        _built = data;
        Pose();
    }

    private void WarnNoAnimation(SkeletonData data, string animationName)
    {
        if (_warnedAnimations.Add(animationName))
            Debug.LogWarning($"SkeletonAnimation on '{gameObject.name}': rig '{data.Name}' has no animation named '{animationName}'");
    }

    private void Ensure()
    {
        if (_skeleton is null && _data is not null) Initialize(false);
    }

    protected internal override void Awake() => Initialize(false);

    protected internal override void Update()
    {
        if (_state is null)
        {
            Ensure();
            if (_state is null) return;
        }
        _state.Update(Time.deltaTime * timeScale);
        Pose();
    }

    private void Pose()
    {
        _state!.Apply(_skeleton!);
        _skeleton!.UpdateWorldTransform();
        _poseDirty = false;
    }

    protected internal override void Emit(DrawList list)
    {
        var skeleton = _skeleton;
        if (skeleton is null || drawnOnCanvas) return;
        if (_poseDirty) Pose();
        transform.GetRenderPose(out var pos, out var rot, out var scale);
        var root = Affine2.FromPose(pos.X, pos.Y, rot, scale.X, scale.Y);
        var tint = skeleton.Color;
        var slots = skeleton.SlotArray;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment is null) continue;
            var color = tint * slot.Color * attachment.Color;
            if (color.a <= 0f) continue;
            var sprite = SpriteOf(i, attachment);
            if (sprite is null) continue;
            var m = root.Then(slot.Bone.world).Then(attachment.Local);
            m.Decompose(out var r, out var sx, out var sy, out var flip);
            var size = SizeOf(attachment, sprite) * new Vector2(sx, sy);
            var pivot = sprite.Pivot;
            var origin = flip ? new Vector2(1f - pivot.X, pivot.Y) : pivot;
            list.Sprite(sprite, new Vector2(m.X, m.Y), size, origin, r, color, flip);
        }
    }

    internal static Vector2 SizeOf(SkinAttachment a, Sprite sprite)
    {
        var own = sprite.WorldSize;
        if (a.Width > 0f && a.Height > 0f) return new Vector2(a.Width, a.Height);
        if (a.Width > 0f) return new Vector2(a.Width, own.X > 0f ? a.Width * own.Y / own.X : a.Width);
        if (a.Height > 0f) return new Vector2(own.Y > 0f ? a.Height * own.X / own.Y : a.Height, a.Height);
        return own;
    }

    private Sprite? SpriteOf(int slot, SkinAttachment attachment)
    {
        if (ReferenceEquals(_spriteOf[slot], attachment)) return _sprites[slot];
        var sprite = SpriteLibrary.Get(attachment.SpriteName);
        if (sprite is null)
        {
            if (_warnedSprites.Add(attachment.SpriteName))
                Debug.LogWarning($"SkeletonAnimation on '{gameObject.name}': no sprite named '{attachment.SpriteName}' (rig '{_built!.Name}', slot '{_skeleton!.SlotArray[slot].Data.Name}')");
            return null;
        }
        _spriteOf[slot] = attachment;
        _sprites[slot] = sprite;
        return sprite;
    }
}
