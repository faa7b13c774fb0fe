namespace MeadowDash.Engine;

/// <summary>
/// A picture a skin puts in a slot: a sprite by name, placed relative to the slot's bone
/// (offset, rotation in degrees, scale), an optional world size and a tint.
/// </summary>
public sealed class SkinAttachment
{
    internal SkinAttachment(string name, string spriteName)
    {
        Name = name;
        SpriteName = spriteName;
    }

    public string Name { get; }

    /// <summary>Name in the <see cref="SpriteLibrary"/>.</summary>
    public string SpriteName { get; }

    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;

    /// <summary>Size in world units before scaling; 0 takes the sprite's own size.</summary>
    public float Width { get; internal set; }

    public float Height { get; internal set; }

    public Color Color { get; internal set; } = Color.white;

    private Affine2 _local;
    private bool _hasLocal;

    /// <summary>Placement relative to the bone (the fields above never change after loading).</summary>
    internal ref readonly Affine2 Local
    {
        get
        {
            if (!_hasLocal)
            {
                _local = Affine2.FromPose(X, Y, Rotation, ScaleX, ScaleY);
                _hasLocal = true;
            }
            return ref _local;
        }
    }

    public override string ToString() => $"{Name} ({SpriteName})";
}
