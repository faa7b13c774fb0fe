namespace MeadowDash.Engine;

/// <summary>
/// What the draw list being built is for. A game frame's draw records each drawn pose; a
/// presented frame between two game frames draws each pose blended between the last two
/// recorded ones. Outside a draw, poses are neither recorded nor blended.
/// </summary>
internal static class RenderPass
{
    /// <summary>A pose that moved further than this (world units) in one game frame jumped: it is drawn where it is now.</summary>
    public const float SnapDistance = 4f;

    [ThreadStatic] private static int t_mode;
    [ThreadStatic] private static int t_frame;
    [ThreadStatic] private static float t_alpha;

    public const int None = 0;
    public const int Record = 1;
    public const int Blend = 2;

    public static int Mode => t_mode;

    /// <summary>The number of the game frame's draw being recorded, or the latest one when blending.</summary>
    public static int Frame => t_frame;

    /// <summary>When blending: 0 draws the game frame before the latest, 1 the latest.</summary>
    public static float Alpha => t_alpha;

    /// <summary>
    /// How far before the latest game frame a blended draw shows, as a share of that frame's
    /// <paramref name="delta"/>: 0 outside a blend. Things that move by their own velocity
    /// (particles) are drawn that much earlier along their path.
    /// </summary>
    public static float TimeBack(float delta) => t_mode == Blend ? (1f - t_alpha) * delta : 0f;

    public static void Begin(int mode, int frame, float alpha)
    {
        t_mode = mode;
        t_frame = frame;
        t_alpha = alpha;
    }

    public static void End() => t_mode = None;

    /// <summary>The shorter way from <paramref name="from"/> to <paramref name="to"/>, in degrees, a fraction <paramref name="t"/> of the way.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return from + d * t;
    }
}
