using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>A 2D affine transform: x' = A·x + B·y + X, y' = C·x + D·y + Y. Angles in degrees, counter-clockwise.</summary>
internal struct Affine2
{
    public float A, B, C, D, X, Y;

    public static Affine2 Identity => new() { A = 1, D = 1 };

    /// <summary>Translate · rotate · scale.</summary>
    public static Affine2 FromPose(float x, float y, float rotation, float scaleX, float scaleY)
    {
        var (s, c) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation * (MathF.PI / 180f));
        return new Affine2 { A = c * scaleX, B = -s * scaleY, C = s * scaleX, D = c * scaleY, X = x, Y = y };
    }

    /// <summary>This transform applied after <paramref name="local"/> (parent · child).</summary>
    public readonly Affine2 Then(in Affine2 local) => new()
    {
        A = A * local.A + B * local.C,
        B = A * local.B + B * local.D,
        C = C * local.A + D * local.C,
        D = C * local.B + D * local.D,
        X = A * local.X + B * local.Y + X,
        Y = C * local.X + D * local.Y + Y,
    };

    public readonly Vector2 Apply(Vector2 p) => new(A * p.X + B * p.Y + X, C * p.X + D * p.Y + Y);

    /// <summary>
    /// Splits the linear part into rotation, positive axis scales and a horizontal mirror
    /// (a negative determinant is shown as a flip on x).
    /// </summary>
    public readonly void Decompose(out float rotation, out float scaleX, out float scaleY, out bool flipX)
    {
        var det = A * D - B * C;
        flipX = det < 0f;
        var ax = flipX ? -A : A;
        var cx = flipX ? -C : C;
        scaleX = MathF.Sqrt(A * A + C * C);
        rotation = scaleX == 0f ? 0f : MathF.Atan2(cx, ax) * (180f / MathF.PI);
        scaleY = scaleX == 0f ? MathF.Sqrt(B * B + D * D) : MathF.Abs(det) / scaleX;
    }
}
