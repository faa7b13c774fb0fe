using System.Numerics;
using MeadowDash.Engine;
using Raylib_cs;

namespace MeadowDash.Desktop;

/// <summary>
/// Draws only the part of a frame that changed. The picture on screen is kept in a texture of
/// the window's size; when a frame differs from it in a few commands (a horse breathing on a
/// still home screen), the whole list is drawn again clipped to the rectangle those commands
/// covered before and cover now, into that texture, which is then copied to the window. A
/// software driver's cost is mostly pixels filled, so a small change costs a small part of a
/// frame. Anything that moves the whole picture (the camera, the canvas, a new number of
/// commands), a changed text (whose lines may reach past its box) or a rotated camera is drawn
/// whole; a window with bars, and frames drawn whole in a row (a run), straight to the window.
/// </summary>
public sealed class PartialRedraw : IDisposable
{
    /// <summary>Window pixels added around each changed command (sampling and antialiased edges).</summary>
    public const float Margin = 3f;

    /// <summary>A change covering more of the window than this is drawn whole.</summary>
    public const float MaxShare = 0.5f;

    private readonly List<int> _world = new(64);
    private readonly List<int> _ui = new(64);
    private RenderTexture2D _canvas;
    private bool _valid;
    private bool _drawing;
    private Rectangle _clip;

    /// <summary>Frames drawn in part so far.</summary>
    public int PartFrames { get; private set; }

    /// <summary>The kept picture no longer matches the screen (a frame drawn whole, straight to the window).</summary>
    public void Forget() => _valid = false;

    /// <summary>
    /// Decides how the frame is drawn and, drawn in part, starts drawing into the kept picture
    /// clipped to the change. Returns true when drawing goes there: call <see cref="End"/> after
    /// the renderer drew the list. False: draw straight to the window. <paramref name="whole"/>:
    /// the frame is drawn whole whatever changed (it still goes into the kept picture while frames
    /// are being drawn in part, so the next one need not draw it whole again).
    /// </summary>
    public bool Begin(DrawList list, DrawListSnapshot shown, in Letterbox box, bool whole = false)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(shown);
        _drawing = false;
        var w = box.WindowWidth;
        var h = box.WindowHeight;
        if (w <= 0 || h <= 0 || RaylibRenderer.HasBars(in box))
        {
            _valid = false;
            return false;
        }
        var clip = whole ? default : Change(list, shown, box, w, h, out whole);
        if (whole)
        {
            // a frame drawn whole between frames drawn in part goes into the kept picture; from the
            // second in a row on (a moving camera), straight to the window
            if (!_valid || _wholeInRow >= WholeInRow)
            {
                _valid = false;
                return false;
            }
            _wholeInRow++;
            clip = new Rectangle(0, 0, w, h);
        }
        else
        {
            _wholeInRow = 0;
        }
        if (_canvas.Texture.Width != w || _canvas.Texture.Height != h)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = Raylib.LoadRenderTexture(w, h);
            _valid = false;
            if (_canvas.Id == 0) return false;
        }
        // a kept picture that is not the one on screen is first drawn whole
        _clip = _valid ? clip : new Rectangle(0, 0, w, h);
        Raylib.BeginTextureMode(_canvas);
        Raylib.BeginScissorMode((int)_clip.X, (int)_clip.Y, (int)_clip.Width, (int)_clip.Height);
        _drawing = true;
        return true;
    }

    /// <summary>
    /// How far, in window pixels, the picture moved since the one on screen: the largest step of
    /// any command that changed (a position, a size, a turn at its farthest corner, a colour
    /// channel counted as a pixel a level). Infinity when the two differ as a whole or in what a
    /// step cannot tell (another sprite, text or kind, another camera, a rotated camera).
    /// </summary>
    public float LargestStep(DrawList list, DrawListSnapshot shown, in Letterbox box)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(shown);
        if (box.WindowWidth <= 0 || box.WindowHeight <= 0 || !shown.Changes(list, _world, _ui) || list.CameraRotation != 0f) return float.PositiveInfinity;
        var step = 0f;
        if (_world.Count > 0)
        {
            if (list.CameraHalfHeight <= 0f) return float.PositiveInfinity;
            step = Steps(list.World.AsSpan(), shown.KeptWorld, _world, box.Height / (2f * list.CameraHalfHeight));
        }
        return MathF.Max(step, Steps(list.Ui.AsSpan(), shown.KeptUi, _ui, box.Scale));
    }

    private static float Steps(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> kept, List<int> changed, float scale)
    {
        var most = 0f;
        foreach (var i in changed) most = MathF.Max(most, Step(in now[i], in kept[i], scale));
        return most;
    }

    /// <summary>The largest pixel step between two draws of one command; infinity when it is not a step (another look).</summary>
    internal static float Step(in DrawCommand a, in DrawCommand b, float scale)
    {
        if (a.Kind != b.Kind || !ReferenceEquals(a.Sprite, b.Sprite) || !string.Equals(a.Text, b.Text, StringComparison.Ordinal)
            || a.Align != b.Align || a.Bold != b.Bold || a.Fill != b.Fill || a.FillOrigin != b.FillOrigin || a.FillClockwise != b.FillClockwise
            || a.FlipX != b.FlipX || a.FlipY != b.FlipY || a.Kind == DrawKind.Text && (a.FontSize != b.FontSize || a.MinFontSize != b.MinFontSize))
            return float.PositiveInfinity;
        var size = MathF.Max(MathF.Max(MathF.Abs(a.Size.X), MathF.Abs(a.Size.Y)), MathF.Max(MathF.Abs(b.Size.X), MathF.Abs(b.Size.Y)));
        var units = MathF.Max(Dist(a.Position, b.Position), Dist(a.Size, b.Size));
        units = MathF.Max(units, MathF.Max(Dist(a.End, b.End), MathF.Max(Dist(a.P2, b.P2), Dist(a.P3, b.P3))));
        units = MathF.Max(units, MathF.Max(MathF.Abs(a.Radius - b.Radius), MathF.Abs(a.Thickness - b.Thickness)));
        units = MathF.Max(units, Dist(a.Origin, b.Origin) * size);
        // a turn moves the farthest corner by the angle times its distance from the pivot
        units = MathF.Max(units, MathF.Abs(a.Rotation - b.Rotation) * (MathF.PI / 180f) * size * MathF.Sqrt(2f));
        units = MathF.Max(units, MathF.Abs(a.FillAmount - b.FillAmount) * size);
        var levels = MathF.Max(MathF.Max(MathF.Abs(a.Color.r - b.Color.r), MathF.Abs(a.Color.g - b.Color.g)),
            MathF.Max(MathF.Abs(a.Color.b - b.Color.b), MathF.Abs(a.Color.a - b.Color.a)));
        levels = MathF.Max(levels, MathF.Max(MathF.Max(MathF.Abs(a.Color2.r - b.Color2.r), MathF.Abs(a.Color2.g - b.Color2.g)),
            MathF.Max(MathF.Abs(a.Color2.b - b.Color2.b), MathF.Abs(a.Color2.a - b.Color2.a))));
        var step = MathF.Max(units * MathF.Abs(scale), levels * 255f);
        return float.IsFinite(step) ? step : float.PositiveInfinity;
    }

    private static float Dist(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>Frames drawn whole in a row that still go into the kept picture.</summary>
    private const int WholeInRow = 1;

    private int _wholeInRow;

    /// <summary>The window pixels the change covers; <paramref name="whole"/> when the frame is better drawn whole.</summary>
    private Rectangle Change(DrawList list, DrawListSnapshot shown, in Letterbox box, int w, int h, out bool whole)
    {
        whole = true;
        if (!shown.Changes(list, _world, _ui) || list.CameraRotation != 0f) return default;
        var clip = Empty;
        if (!Cover(list.World.AsSpan(), shown.KeptWorld, _world, true, list, box, ref clip)
            || !Cover(list.Ui.AsSpan(), shown.KeptUi, _ui, false, list, box, ref clip)) return default;
        if (!float.IsFinite(clip.X) || !float.IsFinite(clip.Y) || !float.IsFinite(clip.Width) || !float.IsFinite(clip.Height))
        {
            if (_world.Count + _ui.Count > 0) return default;
            clip = new Rectangle(0, 0, 1, 1); // nothing changed: a pixel is drawn again
        }
        var x0 = Math.Max(0, (int)MathF.Floor(clip.X));
        var y0 = Math.Max(0, (int)MathF.Floor(clip.Y));
        var x1 = Math.Min(w, (int)MathF.Ceiling(clip.Width));
        var y1 = Math.Min(h, (int)MathF.Ceiling(clip.Height));
        if (x1 <= x0 || y1 <= y0)
        {
            // nothing visible changed (a change outside the window): the picture stands
            x0 = y0 = 0;
            x1 = y1 = 1;
        }
        if ((float)(x1 - x0) * (y1 - y0) > MaxShare * w * h) return default;
        whole = false;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Ends drawing into the kept picture and copies it to the window.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        _valid = true;
        var t = _canvas.Texture;
        if (_clip.Width * _clip.Height < (float)t.Width * t.Height) PartFrames++;
        CopyToWindow(t, t.Width, t.Height);
    }

    /// <summary>
    /// Draws the bottom left <paramref name="width"/> × <paramref name="height"/> pixels of a
    /// render texture to the window, as they are (no blending, texel for pixel): with the game's
    /// own texture drawing, which a software driver readies in a few milliseconds, where its first
    /// framebuffer blit in a process took tens.
    /// </summary>
    internal static void CopyToWindow(Texture2D texture, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // a render texture is stored bottom up: read with a negative height
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, width, -height), new Vector2(0, 0), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The last clip, in window pixels.</summary>
    public Rectangle Clip => _clip;

    private RenderTexture2D _check;

    /// <summary>
    /// A check for tests (MEADOWDASH_CHECK_PARTIAL=1): draws <paramref name="list"/> whole into a
    /// texture of its own and counts the pixels where the kept picture, just drawn in part, differs
    /// from it by more than a step of rounding. Call after <see cref="End"/>, inside the frame.
    /// </summary>
    public int Differences(RaylibRenderer renderer, DrawList list, in Letterbox box, out int firstX, out int firstY)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        firstX = firstY = -1;
        var t = _canvas.Texture;
        if (_check.Texture.Width != t.Width || _check.Texture.Height != t.Height)
        {
            if (_check.Id != 0) Raylib.UnloadRenderTexture(_check);
            _check = Raylib.LoadRenderTexture(t.Width, t.Height);
        }
        Raylib.BeginTextureMode(_check);
        renderer.Draw(list, box);
        Raylib.EndTextureMode();
        // the kept picture, and what the window shows of it, against the frame drawn whole
        var kept = Raylib.LoadImageFromTexture(t);
        var whole = Raylib.LoadImageFromTexture(_check.Texture);
        Rlgl.DrawRenderBatchActive();
        var shown = Raylib.LoadImageFromScreen();
        Raylib.ImageFlipVertical(ref shown); // read top down; the textures bottom up
        try
        {
            var n = Count(kept, whole, t.Width, t.Height, ref firstX, ref firstY);
            return n + (shown.Width == t.Width && shown.Height == t.Height ? Count(shown, whole, t.Width, t.Height, ref firstX, ref firstY) : t.Width * t.Height);
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(shown);
        }
    }

    private static unsafe int Count(Raylib_cs.Image a, Raylib_cs.Image b, int width, int height, ref int firstX, ref int firstY)
    {
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var n = 0;
        for (var i = 0; i < width * height; i++)
        {
            var o = i * 4;
            if (Math.Abs(pa[o] - pb[o]) <= 2 && Math.Abs(pa[o + 1] - pb[o + 1]) <= 2 && Math.Abs(pa[o + 2] - pb[o + 2]) <= 2) continue;
            if (n++ == 0 && firstX < 0)
            {
                firstX = i % width;
                firstY = i / width;
            }
        }
        return n;
    }

    // the running union as min x, min y, max x, max y (Width and Height hold the maxima)
    private static Rectangle Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    private static bool Cover(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> kept, List<int> changed, bool world, DrawList list,
        in Letterbox box, ref Rectangle clip)
    {
        foreach (var i in changed)
            if (!Bounds(in now[i], world, list, box, ref clip) || !Bounds(in kept[i], world, list, box, ref clip)) return false;
        return true;
    }

    /// <summary>
    /// Adds where the command can draw, in window pixels, to the union; false for a command whose
    /// reach is not known from its fields (a text).
    /// </summary>
    internal static bool Bounds(in DrawCommand c, bool world, DrawList list, in Letterbox box, ref Rectangle clip)
    {
        // window pixels per unit, and where the unit origin lands
        float scale;
        Vector2 origin;
        float flip;
        if (world)
        {
            if (list.CameraHalfHeight <= 0f) return false;
            scale = box.Height / (2f * list.CameraHalfHeight);
            origin = new Vector2(box.X + box.Width * 0.5f - list.CameraCenter.X * scale, box.Y + box.Height * 0.5f + list.CameraCenter.Y * scale);
            flip = -1f;
        }
        else
        {
            scale = box.Scale;
            origin = new Vector2(box.X, box.Y);
            flip = 1f;
        }
        Vector2 At(Vector2 p) => new(origin.X + p.X * scale, origin.Y + flip * p.Y * scale);
        switch (c.Kind)
        {
            case DrawKind.Text:
                return false;
            case DrawKind.Circle:
                Add(ref clip, At(c.Position), MathF.Abs(c.Radius) * scale);
                return true;
            case DrawKind.Line:
                {
                    var r = MathF.Max(MathF.Abs(c.Thickness) * scale, 1f);
                    Add(ref clip, At(c.Position), r);
                    Add(ref clip, At(c.End), r);
                    return true;
                }
            case DrawKind.Quad:
                Add(ref clip, At(c.Position), 0f);
                Add(ref clip, At(c.End), 0f);
                Add(ref clip, At(c.P2), 0f);
                Add(ref clip, At(c.P3), 0f);
                return true;
            default:
                {
                    // a rectangle turned about its pivot: within the circle through its farthest corner
                    var fx = MathF.Max(MathF.Abs(c.Origin.X), MathF.Abs(1f - c.Origin.X)) * MathF.Abs(c.Size.X);
                    var fy = MathF.Max(MathF.Abs(c.Origin.Y), MathF.Abs(1f - c.Origin.Y)) * MathF.Abs(c.Size.Y);
                    var r = MathF.Sqrt(fx * fx + fy * fy);
                    // an outline grows outwards from its rectangle
                    if (c.Kind == DrawKind.RectOutline) r += MathF.Abs(c.Thickness);
                    var reach = r * scale;
                    if (!float.IsFinite(reach)) return false;
                    Add(ref clip, At(c.Position), reach);
                    return true;
                }
        }
    }

    private static void Add(ref Rectangle clip, Vector2 at, float radius)
    {
        var r = radius + Margin;
        clip.X = MathF.Min(clip.X, at.X - r);
        clip.Y = MathF.Min(clip.Y, at.Y - r);
        clip.Width = MathF.Max(clip.Width, at.X + r);
        clip.Height = MathF.Max(clip.Height, at.Y + r);
    }

    public void Dispose()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        if (_check.Id != 0) Raylib.UnloadRenderTexture(_check);
        _canvas = default;
        _check = default;
    }
}
