using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The colours a <see cref="GroundRenderer"/> draws a segment's ground in (a world's look).</summary>
public sealed record GroundPalette(Color Grass, Color Lip, Color GrassShade, Color Soil, Color DeepSoil, Color Cliff)
{
    /// <summary>Green grass over brown soil.</summary>
    public static readonly GroundPalette Meadow = new(GroundRenderer.GrassColor, GroundRenderer.LipColor,
        GroundRenderer.GrassShadeColor, GroundRenderer.SoilColor, GroundRenderer.DeepSoilColor, GroundRenderer.CliffColor);
}
