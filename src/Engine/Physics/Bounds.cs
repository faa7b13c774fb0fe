/*
 * Stores a box as its centre and half size, from which the corners and full size are computed on
 * each read. The tests count touching edges as inside and expect extents that are not negative.
 */
using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>An axis-aligned box in world units.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector2 center, Vector2 size)
    {
        this.center = center;
        // The absolute value keeps extents non-negative, so FromMinMax gives the same box when its
        // corners are swapped.
        extents = Vector2.Abs(size) * 0.5f;
    }

    public Vector2 center { get; set; }

    /// <summary>Half the size.</summary>
    public Vector2 extents { get; set; }

    public Vector2 size
    {
        readonly get => extents * 2f;
        set => extents = Vector2.Abs(value) * 0.5f;
    }

    public readonly Vector2 min => center - extents;
    public readonly Vector2 max => center + extents;

    public static Bounds FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector2 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X &&
        point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y;

    /// <summary>
    /// Boxes overlap when their centres are no further apart on each axis than the half sizes
    /// together: widths of 2 at x = 0 and x = 2 just touch.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        MathF.Abs(center.X - other.center.X) <= extents.X + other.extents.X &&
        MathF.Abs(center.Y - other.center.Y) <= extents.Y + other.extents.Y;

    /// <summary>Grows the box to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector2 point)
    {
        // A 2 by 2 box at the origin given point (3, 0) spans (-1, -1) to (3, 1), so its centre
        // moves to (1, 0).
        var lo = Vector2.Min(min, point);
        var hi = Vector2.Max(max, point);
        this = FromMinMax(lo, hi);
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
