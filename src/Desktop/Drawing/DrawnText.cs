using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// One text as the renderer drew it in a frame, in window pixels: what a readability check
/// measures against the screenshot of the same frame.
/// </summary>
/// <param name="Path">The text object's path from its root ("HomeCanvas/Play/Label"), or "" when it has none.</param>
/// <param name="FontPixels">The size the glyphs were drawn at, in window pixels (the font's em height).</param>
/// <param name="X">Left of the drawn lines' box.</param>
/// <param name="Y">Top of the box (the first line's top).</param>
/// <param name="Width">Width of the widest line.</param>
/// <param name="Height">From the first line's top to the last line's bottom.</param>
/// <param name="Covered">A later shape of the same frame hides at least half of the box (a dim layer, a pop-up).</param>
/// <param name="Rect">The rectangle the text is laid out in, in window pixels (x, y, width, height).</param>
/// <param name="Backed">The text's object draws an image of its own under it (a pill filling <paramref name="Rect"/>).</param>
public readonly record struct DrawnText(string Path, string Text, float FontPixels, Color Color, float X, float Y, float Width,
    float Height, int Index, bool Covered, System.Numerics.Vector4 Rect, bool Backed = false);
