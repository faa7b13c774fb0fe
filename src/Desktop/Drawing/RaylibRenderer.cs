/*
 * Draws a frame in two passes inside a letterbox: world commands through a camera with y negated,
 * then UI commands through a canvas camera. Draw sets up both passes and hands each command to
 * DrawOne, which turns position, origin and rotation into screen terms and picks a helper by kind.
 * Helpers that cope with rotation bracket their drawing with Enter and Leave, so they can work
 * from a plain top left corner. The snap fields and the command index are set by Draw for DrawText
 * to read, and the fan and UTF-8 buffers are scratch space overwritten by the next use, so calls
 * must not overlap.
 */
using System.Numerics;
using System.Text;
using MeadowDash.Engine;
using Raylib_cs;
using Color = MeadowDash.Engine.Color;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace MeadowDash.Desktop;

/// <summary>
/// Turns a frame's draw list into Raylib calls: the world through the main camera (y up,
/// flipped for the screen) and the UI canvas on top, both inside the letterboxed viewport
/// with black bars around it. Sprites come from the <see cref="ArtCache"/>, text from the
/// <see cref="FontSet"/>. Draws without allocating.
/// </summary>
public sealed unsafe class RaylibRenderer
{
    private static readonly RlColor Black = new(0, 0, 0, 255);

    private readonly ArtCache _art;
    private readonly FontSet _fonts;
    /// <summary>
    /// Scratch points for DrawRadial. A full turn needs six: both ends and the four corners between
    /// them.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[8];
    /// <summary>
    /// Scratch for DrawSpan's zero-terminated text. It grows on demand and is kept for later
    /// frames.
    /// </summary>
    private byte[] _utf8 = new byte[256];

    // the UI pass snaps text to whole window pixels
    private bool _snap;
    /// <summary>
    /// Position of the current command in the UI list. It is stored with each logged text so that
    /// MarkCovered looks just at commands drawn after it.
    /// </summary>
    private int _index;
    /// <summary>
    /// With the scale below, maps canvas to window: window = offset + canvas * scale. Must match
    /// the camera of the UI pass.
    /// </summary>
    private Vector2 _snapOffset;
    private float _snapScale = 1f;

    /// <summary>
    /// Needs an open window, because the culling switch acts on the graphics context.
    /// </summary>
    public RaylibRenderer(ArtCache art, FontSet fonts)
    {
        _art = art;
        _fonts = fonts;
        // 2D needs no face culling, and mirrored sprites must not vanish
        Rlgl.DisableBackfaceCulling();
    }

    public ArtCache Art => _art;
    public FontSet Fonts => _fonts;

    /// <summary>When set, the next <see cref="Draw"/> lists every text it draws here (cleared first).</summary>
    public List<DrawnText>? TextLog { get; set; }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>The canvas leaves black bars in the window (its shape is not the canvas's).</summary>
    public static bool HasBars(in Letterbox box) =>
        box.X >= 0.5f || box.Y >= 0.5f || box.Width < box.WindowWidth - 0.5f || box.Height < box.WindowHeight - 0.5f;

    /// <summary>Draws <paramref name="list"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, in Letterbox box)
    {
        _art.Update();
        SpritesDrawn = 0;
        // The list's background colour counts only when there is a camera; otherwise the frame
        // starts black.
        var background = list.HasCamera ? ToRl(list.Background) : Black;
        // a canvas that fills the window needs no bars: one clear paints the background
        var bars = HasBars(in box);
        Raylib.ClearBackground(bars ? Black : background);
        // Leaving here is balanced, since neither scissor nor camera mode has begun.
        if (box.IsEmpty) return;
        if (bars)
        {
            // The scissor takes whole pixels, so the corner is truncated and the size rounded up:
            // x 100.5 and width 800.3 become 100 and 801.
            Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
            Raylib.DrawRectangleV(new Vector2(box.X, box.Y), new Vector2(box.Width, box.Height), background);
        }

        // The half height divides below, so a zero or negative one skips the world pass.
        if (list.HasCamera && list.CameraHalfHeight > 0f && list.World.Count > 0)
        {
            // The camera's full height fills the box: a half height of 5 in a box 720 pixels high
            // gives 72 pixels per unit.
            var zoom = box.Height / (2f * list.CameraHalfHeight);
            // The target's y is negated just as DrawOne negates each world y. Change both or
            // neither, or the view moves away from the objects.
            var camera = new Camera2D
            {
                Offset = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f),
                Target = new Vector2(list.CameraCenter.X, -list.CameraCenter.Y),
                Rotation = list.CameraRotation,
                Zoom = zoom,
            };
            _snap = false;
            Raylib.BeginMode2D(camera);
            var world = list.World.AsSpan();
            for (var i = 0; i < world.Length; i++) DrawOne(in world[i], true, zoom);
            Raylib.EndMode2D();
        }

        if (list.Ui.Count > 0)
        {
            var canvas = new Camera2D { Offset = new Vector2(box.X, box.Y), Target = Vector2.Zero, Rotation = 0f, Zoom = box.Scale };
            _snap = true;
            _snapOffset = new Vector2(box.X, box.Y);
            _snapScale = box.Scale;
            Raylib.BeginMode2D(canvas);
            var ui = list.Ui.AsSpan();
            // DrawText also logs during the world pass, where the offset and scale do not apply.
            // Clearing here, after that pass, drops those entries.
            TextLog?.Clear();
            for (var i = 0; i < ui.Length; i++)
            {
                _index = i;
                DrawOne(in ui[i], false, box.Scale);
            }
            Raylib.EndMode2D();
            _snap = false;
            // Runs after the loop because a text can be hidden by any command that follows it in
            // the list.
            if (TextLog is not null) TextReport.MarkCovered(TextLog, ui, box);
        }
        if (bars) Raylib.EndScissorMode();
    }

    /// <param name="world">World units, y up (flipped here); otherwise canvas pixels, y down.</param>
    /// <param name="pixelsPerUnit">Window pixels per unit of the command.</param>
    private void DrawOne(in DrawCommand c, bool world, float pixelsPerUnit)
    {
        // A gradient is skipped only if both ends are invisible; one fading from alpha 0 to 0.5
        // still has to be drawn.
        if (c.Color.a <= 0f && (c.Kind != DrawKind.Gradient || c.Color2.a <= 0f)) return;
        var size = c.Size;
        Vector2 pivot, origin;
        float rotation;
        if (world)
        {
            pivot = new Vector2(c.Position.X, -c.Position.Y);
            // World origins are fractions measured from the bottom, while Raylib wants a distance
            // from the top left, hence 1 - Y. For size (2, 4) and origin (0.5, 0) this gives (1,
            // 4), so the pivot sits on the bottom edge. A flip mirrors the origin too: 0.25
            // becomes 0.75.
            origin = new Vector2((c.FlipX ? 1f - c.Origin.X : c.Origin.X) * size.X, (c.FlipY ? c.Origin.Y : 1f - c.Origin.Y) * size.Y);
            // Negating y mirrors the plane, which reverses the direction of turning.
            rotation = -c.Rotation;
        }
        else
        {
            pivot = c.Position;
            origin = new Vector2((c.FlipX ? 1f - c.Origin.X : c.Origin.X) * size.X, (c.FlipY ? 1f - c.Origin.Y : c.Origin.Y) * size.Y);
            rotation = c.Rotation;
        }

        switch (c.Kind)
        {
            case DrawKind.Sprite:
                DrawSprite(in c, pivot, origin, rotation, pixelsPerUnit);
                break;
            case DrawKind.Rect:
                // A partial fill is tested first, so a rect with both a partial fill and a radius
                // is drawn with square corners.
                if (IsPartialFill(in c)) DrawFilled(in c, default, false, pivot, origin, rotation);
                else if (c.Radius > 0f) DrawRounded(in c, pivot, origin, rotation, pixelsPerUnit, outline: false);
                else Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, size.X, size.Y), origin, rotation, ToRl(c.Color));
                break;
            case DrawKind.RectOutline:
                DrawRounded(in c, pivot, origin, rotation, pixelsPerUnit, outline: true);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleV(pivot, c.Radius, ToRl(c.Color));
                break;
            case DrawKind.Line:
                var end = world ? new Vector2(c.End.X, -c.End.Y) : c.End;
                // The width never drops below one window pixel; at 72 pixels per unit the least is
                // 1/72 of a unit.
                Raylib.DrawLineEx(pivot, end, Math.Max(c.Thickness, 1f / pixelsPerUnit), ToRl(c.Color));
                break;
            case DrawKind.Gradient:
                DrawGradient(in c, pivot, origin, rotation);
                break;
            case DrawKind.Text:
                DrawText(in c, pivot, origin, rotation, pixelsPerUnit);
                break;
            case DrawKind.Quad:
                {
                    // A quad's four points are absolute positions, so size, origin and rotation
                    // play no part and only y may need flipping.
                    var flip = world ? -1f : 1f;
                    var a = new Vector2(c.Position.X, c.Position.Y * flip);
                    var b = new Vector2(c.End.X, c.End.Y * flip);
                    var d = new Vector2(c.P2.X, c.P2.Y * flip);
                    var e = new Vector2(c.P3.X, c.P3.Y * flip);
                    var color = ToRl(c.Color);
                    // The two triangles share the diagonal from a to d, so the points must run in
                    // order around a convex shape to fill it exactly.
                    Triangle(a, b, d, color);
                    Triangle(a, d, e, color);
                    break;
                }
        }
    }

    /// <summary>A filled triangle in either winding (Raylib wants counter-clockwise on screen).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // With y down, a negative cross product means counter-clockwise on screen: (0,0), (0,1),
        // (1,1) gives -1 and is drawn as given. Otherwise two points are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// An amount of 1 or more takes the ordinary full drawing path. Zero counts as partial, and
    /// DrawFilled then draws nothing.
    /// </summary>
    private static bool IsPartialFill(in DrawCommand c) => c.Fill != FillMethod.None && c.FillAmount < 1f;

    private void DrawSprite(in DrawCommand c, Vector2 pivot, Vector2 origin, float rotation, float pixelsPerUnit)
    {
        var sprite = c.Sprite;
        if (sprite is null) return;
        // Window pixels per sprite pixel, on the axis stretched more: 2 units at 72 pixels per
        // unit for a sprite 64 pixels wide is 2.25. The art cache gets this with the texture
        // request.
        var drawn = MathF.Max(MathF.Abs(c.Size.X) * pixelsPerUnit / sprite.PixelWidth, MathF.Abs(c.Size.Y) * pixelsPerUnit / sprite.PixelHeight);
        if (!_art.TryGetTexture(sprite, drawn, out var texture)) return;
        // Counted once a texture is found, so a sprite whose fill amount is zero is included.
        SpritesDrawn++;
        if (IsPartialFill(in c))
        {
            DrawFilled(in c, texture, true, pivot, origin, rotation);
            return;
        }
        // A negative source size makes Raylib mirror the texture while the destination stays where
        // it is.
        var source = new Rectangle(0, 0, c.FlipX ? -texture.Width : texture.Width, c.FlipY ? -texture.Height : texture.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(pivot.X, pivot.Y, c.Size.X, c.Size.Y), origin, rotation, ToRl(c.Color));
    }

    /// <summary>Moves drawing into the command's own frame when it is rotated; returns its top left there.</summary>
    private static bool Enter(Vector2 pivot, Vector2 origin, float rotation, out Vector2 topLeft)
    {
        // Without rotation no matrix is pushed, and the result is plain subtraction: pivot (100,
        // 50) less origin (10, 5) gives (90, 45). DrawText also reads the false result as "not
        // rotated" to decide on snapping and logging.
        if (rotation == 0f)
        {
            topLeft = pivot - origin;
            return false;
        }
        Rlgl.PushMatrix();
        // The move must come before the turn so that the shape rotates about its pivot, which
        // becomes (0, 0) in the new frame.
        Rlgl.Translatef(pivot.X, pivot.Y, 0f);
        Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        topLeft = -origin;
        return true;
    }

    /// <summary>
    /// Pass the value Enter returned, on each way out after calling it; a missed pop would shift
    /// whatever is drawn next.
    /// </summary>
    private static void Leave(bool pushed)
    {
        if (pushed) Rlgl.PopMatrix();
    }

    private static void DrawRounded(in DrawCommand c, Vector2 pivot, Vector2 origin, float rotation, float pixelsPerUnit, bool outline)
    {
        var pushed = Enter(pivot, origin, rotation, out var tl);
        var rect = new Rectangle(tl.X, tl.Y, c.Size.X, c.Size.Y);
        var color = ToRl(c.Color);
        var shortSide = MathF.Min(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        if (c.Radius > 0f && shortSide > 0f)
        {
            // Raylib takes roundness as a share of half the short side. Radius 8 on a short side
            // of 40 gives 0.4; radius 30 would give 1.5 and is held at 1, fully round ends.
            var roundness = Math.Clamp(2f * c.Radius / shortSide, 0f, 1f);
            // Corner detail grows with the square root of the radius in window pixels: 16 pixels
            // gives 6 segments, about 7 or fewer gives 4, and anything above 100 stays at 16.
            var segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(c.Radius * pixelsPerUnit) * 1.5f), 4, 16);
            if (outline) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, Math.Max(c.Thickness, 1f / pixelsPerUnit), color);
            else Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        }
        else if (outline) Raylib.DrawRectangleLinesEx(rect, Math.Max(c.Thickness, 1f / pixelsPerUnit), color);
        else Raylib.DrawRectangleRec(rect, color);
        Leave(pushed);
    }

    private static void DrawGradient(in DrawCommand c, Vector2 pivot, Vector2 origin, float rotation)
    {
        var pushed = Enter(pivot, origin, rotation, out var tl);
        var top = ToRl(c.Color);
        var bottom = ToRl(c.Color2);
        var w = c.Size.X;
        var h = c.Size.Y;
        var shapes = Raylib.GetShapesTexture();
        var sr = Raylib.GetShapesTextureRectangle();
        // All four vertices sample the middle of the shapes rectangle, so the texture does not
        // vary across the quad and the vertex colours alone make the gradient. The Max calls guard
        // against dividing by a zero size.
        float u = (sr.X + sr.Width * 0.5f) / Math.Max(1, shapes.Width), v = (sr.Y + sr.Height * 0.5f) / Math.Max(1, shapes.Height);
        // Makes room for the four vertices before Begin, so the batch is not flushed halfway
        // through the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex2f(tl.X, tl.Y);
        // The current colour holds until changed, so this one covers both bottom vertices. The
        // order is top left, bottom left, bottom right, top right.
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex2f(tl.X, tl.Y + h);
        Rlgl.Vertex2f(tl.X + w, tl.Y + h);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex2f(tl.X + w, tl.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Leave(pushed);
    }

    /// <summary>A partly filled image (or plain rect): cropped for horizontal/vertical, a fan for radial.</summary>
    private void DrawFilled(in DrawCommand c, Texture2D texture, bool textured, Vector2 pivot, Vector2 origin, float rotation)
    {
        var amount = Math.Clamp(c.FillAmount, 0f, 1f);
        // Returns before Enter, so there is no matrix to pop.
        if (amount <= 0f) return;
        var pushed = Enter(pivot, origin, rotation, out var tl);
        var color = ToRl(c.Color);
        if (c.Fill == FillMethod.Radial360)
        {
            DrawRadial(in c, texture, textured, tl, amount, color);
            Leave(pushed);
            return;
        }

        // the filled part as fractions of the rectangle (y down)
        float x0 = 0f, x1 = 1f, y0 = 0f, y1 = 1f;
        if (c.Fill == FillMethod.Horizontal)
        {
            // Origin 1 fills from the right: amount 0.25 keeps the range 0.75 to 1. Other values
            // fill from the left.
            if (c.FillOrigin == 1) x0 = 1f - amount;
            else x1 = amount;
        }
        else
        {
            if (c.FillOrigin == 1) y1 = amount; // from the top
            else y0 = 1f - amount; // from the bottom
        }
        var dest = new Rectangle(tl.X + x0 * c.Size.X, tl.Y + y0 * c.Size.Y, (x1 - x0) * c.Size.X, (y1 - y0) * c.Size.Y);
        if (textured)
        {
            // Under a flip the visible part comes from the opposite side of the texture. The left
            // quarter of the rectangle (0 to 0.25) with FlipX reads from 0.75 to 1, and the
            // negative width then mirrors it. The source position remains the lower edge of that
            // range.
            var u0 = c.FlipX ? 1f - x1 : x0;
            var v0 = c.FlipY ? 1f - y1 : y0;
            var sw = (x1 - x0) * texture.Width;
            var sh = (y1 - y0) * texture.Height;
            var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, c.FlipX ? -sw : sw, c.FlipY ? -sh : sh);
            // Origin and rotation are zero because Enter and the top left corner already account
            // for them.
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color);
        }
        Leave(pushed);
    }

    private void DrawRadial(in DrawCommand c, Texture2D texture, bool textured, Vector2 tl, float amount, RlColor color)
    {
        // angles in degrees, y down (clockwise on screen grows the angle); origin 0 bottom, 1 right, 2 top, 3 left
        var start = (c.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        var sweep = amount * 360f;
        float from, to;
        // Either way "from" is the smaller angle, so the walk below runs upwards. A clockwise
        // quarter from the top spans 270 to 360; a counter-clockwise one spans 180 to 270.
        if (c.FillClockwise) (from, to) = (start, start + sweep);
        else (from, to) = (start - sweep, start);

        var n = 0;
        _fan[n++] = EdgePoint(from);
        // Corners lie at 45 degrees plus multiples of 90. From 270, floor(2.5) is 2, giving 180 +
        // 135 = 315. Floor also suits the negative angles of counter-clockwise fills: -10 gives
        // 45.
        var corner = MathF.Floor((from - 45f) / 90f) * 90f + 45f + 90f; // first corner after "from"
        // The small margin avoids a sliver when an end falls on a corner, and the bound on n keeps
        // a slot free for the end point.
        for (; corner < to - 1e-3f && n < _fan.Length - 1; corner += 90f)
            if (corner > from + 1e-3f) _fan[n++] = EdgePoint(corner);
        _fan[n++] = EdgePoint(to);

        // drawn as quads with the last corner doubled (as Raylib draws fans), so the texture
        // stays bound and the batch is shared with the sprites around it
        var id = textured ? texture.Id : Raylib.GetShapesTexture().Id;
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // One slice per neighbouring pair of points. A quarter from the top has points at 270, 315
        // and 360, so two slices.
        for (var i = 0; i + 1 < n; i++)
        {
            Vertex(in c, tl, new Vector2(0.5f, 0.5f), textured);
            Vertex(in c, tl, _fan[i], textured);
            Vertex(in c, tl, _fan[i + 1], textured);
            Vertex(in c, tl, _fan[i + 1], textured);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in DrawCommand c, Vector2 tl, Vector2 f, bool textured)
    {
        // The flip changes just the texture coordinates, so the swept outline keeps its direction.
        // Coordinates go before the vertex because Rlgl attaches the current ones to it.
        if (textured) Rlgl.TexCoord2f(c.FlipX ? 1f - f.X : f.X, c.FlipY ? 1f - f.Y : f.Y);
        else Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(tl.X + f.X * c.Size.X, tl.Y + f.Y * c.Size.Y);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit rectangle (fractions).</summary>
    internal static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(r);
        var dy = MathF.Sin(r);
        // Stretches the ray until its longer component is 0.5, which reaches the edge: 0 degrees
        // gives (1, 0.5) and 45 gives (1, 1). As this works in fractions, 45 degrees hits the
        // corner whatever the rectangle's proportions.
        var k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Math.Clamp(0.5f + dx * k, 0f, 1f), Math.Clamp(0.5f + dy * k, 0f, 1f));
    }

    private void DrawText(in DrawCommand c, Vector2 pivot, Vector2 origin, float rotation, float pixelsPerUnit)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f) return;
        var size = c.FontSize;
        // The face is chosen by size in window pixels, so it has to be picked again whenever the
        // size changes.
        var face = _fonts.Pick(c.Bold, size * pixelsPerUnit);
        if (c.MinFontSize > 0f && c.MinFontSize < size)
        {
            // a text drawn larger than designed shrinks (never below the designed size) until it fits its rect
            while (size > c.MinFontSize && Overflows(text, c.Size, size, face))
            {
                // Steps down by 6 percent: 40, 37.6, about 35.3. The Max lands exactly on the
                // minimum, which ends the loop even if the text still overflows.
                size = MathF.Max(c.MinFontSize, size * 0.94f);
                face = _fonts.Pick(c.Bold, size * pixelsPerUnit);
            }
        }
        var pushed = Enter(pivot, origin, rotation, out var tl);
        var snap = _snap && !pushed;
        var color = ToRl(c.Color);
        var spacing = face.Spacing(size);
        // Must use the same width, size and face as the loop below, or vertically centred and
        // bottom-aligned text would be placed for the wrong number of lines.
        var lines = TextLayout.CountLines(text, c.Size.X, size, face);
        var pos = 0;
        var index = 0;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        while (TextLayout.NextLine(text, ref pos, c.Size.X, size, face, out var start, out var length))
        {
            var span = text.AsSpan(start, length);
            var width = face.Width(span, size);
            // The index advances for blank lines as well, so an empty line keeps its height in the
            // block.
            var at = TextLayout.LinePosition(c.Align, tl, c.Size, width, index++, lines, size);
            if (snap) at = Snap(at);
            DrawSpan(face, span, at, size, spacing, color);
            if (TextLog is null || span.IsWhiteSpace()) continue;
            minX = MathF.Min(minX, at.X);
            minY = MathF.Min(minY, at.Y);
            maxX = MathF.Max(maxX, at.X + width);
            maxY = MathF.Max(maxY, at.Y + size);
        }
        Leave(pushed);
        // If no line had visible characters, the minimum is still positive infinity and nothing is
        // logged. Rotated text is left out because its bounds are in the pushed frame.
        if (TextLog is not null && minX <= maxX && !pushed)
        {
            var from = new Vector2(_snapOffset.X + minX * _snapScale, _snapOffset.Y + minY * _snapScale);
            TextLog.Add(new DrawnText(TextReport.PathOf(c.Source), text, size * pixelsPerUnit, c.Color, from.X, from.Y,
                (maxX - minX) * _snapScale, (maxY - minY) * _snapScale, _index, false,
                new Vector4(_snapOffset.X + tl.X * _snapScale, _snapOffset.Y + tl.Y * _snapScale, c.Size.X * _snapScale, c.Size.Y * _snapScale),
                c.Source is Component { } owner && owner.GetComponent<MeadowDash.Engine.Image>() is { enabled: true }));
        }
    }

    /// <summary>True when the text's lines at <paramref name="size"/> are wider or, together, taller than <paramref name="rect"/>.</summary>
    private static bool Overflows(string text, Vector2 rect, float size, FontFace face)
    {
        var pos = 0;
        var lines = 0;
        while (TextLayout.NextLine(text, ref pos, rect.X, size, face, out var start, out var length))
        {
            lines++;
            // NextLine keeps a word wider than the rectangle whole, so wrapping alone does not
            // ensure that the width fits.
            if (face.Width(text.AsSpan(start, length), size) > rect.X + 0.5f) return true;
        }
        // The last line adds just its font size, as in LinePosition: three lines at size 20 take 2
        // * 23 + 20 = 66.
        var block = (lines - 1) * size * TextLayout.LineSpacing + size;
        return block > rect.Y + 0.5f;
    }

    private Vector2 Snap(Vector2 canvas)
    {
        // Rounds in window pixels, then converts back because the canvas camera will scale again.
        // With offset 10 and scale 1.25, canvas 7 is window 18.75, rounds to 19 and returns as
        // 7.2.
        var wx = MathF.Round(_snapOffset.X + canvas.X * _snapScale);
        var wy = MathF.Round(_snapOffset.Y + canvas.Y * _snapScale);
        return new Vector2((wx - _snapOffset.X) / _snapScale, (wy - _snapOffset.Y) / _snapScale);
    }

    private void DrawSpan(FontFace face, ReadOnlySpan<char> span, Vector2 at, float size, float spacing, RlColor color)
    {
        if (span.IsEmpty) return;
        // Room for the worst case plus the terminator, so encoding cannot run out of space. 100
        // characters need 304 bytes, and the buffer grows from 256 to 512.
        var needed = Encoding.UTF8.GetMaxByteCount(span.Length) + 1;
        if (needed > _utf8.Length) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(span, _utf8);
        // Raylib reads up to a zero byte, and the reused buffer may still hold the tail of a
        // longer text.
        _utf8[n] = 0;
        fixed (byte* p = _utf8)
            Raylib.DrawTextEx(face.Drawable, (sbyte*)p, at, size, spacing, color);
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
