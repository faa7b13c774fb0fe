using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A posed bone of a <see cref="Skeleton"/>: its local pose (set by animations) and, after
/// <see cref="Skeleton.UpdateWorldTransform"/>, its transform in skeleton space.
/// </summary>
public sealed class Bone
{
    internal Affine2 world = Affine2.Identity;

    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }

    public float X { get; set; }
    public float Y { get; set; }

    /// <summary>Local rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Linear part of the skeleton-space transform (x' = A·x + B·y).</summary>
    public float A => world.A;
    public float B => world.B;
    public float C => world.C;
    public float D => world.D;

    /// <summary>Origin of the bone in skeleton space.</summary>
    public float WorldX => world.X;
    public float WorldY => world.Y;

    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(world.C, world.A) * (180f / MathF.PI);

    public float WorldScaleX => MathF.Sqrt(world.A * world.A + world.C * world.C);
    public float WorldScaleY => MathF.Sqrt(world.B * world.B + world.D * world.D);

    /// <summary>The end of the bone (its length along its x axis) in skeleton space.</summary>
    public Vector2 Tip => LocalToWorld(new Vector2(Data.Length, 0f));

    public Vector2 LocalToWorld(Vector2 local) => world.Apply(local);

    public Vector2 WorldToLocal(Vector2 point)
    {
        var det = world.A * world.D - world.B * world.C;
        if (det == 0f) return Vector2.Zero;
        var x = point.X - world.X;
        var y = point.Y - world.Y;
        return new Vector2((x * world.D - y * world.B) / det, (y * world.A - x * world.C) / det);
    }

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>parent (or the skeleton root) · translate · rotate · scale.</summary>
    internal void UpdateWorldTransform(in Affine2 root)
    {
        var local = Affine2.FromPose(X, Y, Rotation, ScaleX, ScaleY);
        world = Parent is null ? root.Then(local) : Parent.world.Then(local);
    }

    public override string ToString() => Data.Name;
}
