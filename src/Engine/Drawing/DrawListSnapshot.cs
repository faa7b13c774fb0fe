using System.Numerics;

namespace MeadowDash.Engine;

/// <summary>
/// A copy of the last presented <see cref="DrawList"/>, to tell whether a new one would draw
/// the same picture: every command and every frame-wide value compared as drawn (a sprite by
/// reference, a text by its characters). Anything that moves, fades, changes its text or its
/// look differs; only the diagnostic <see cref="DrawCommand.Source"/> is left out. Copying
/// reuses its buffers, so it allocates nothing once grown.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] _world = new DrawCommand[256];
    private DrawCommand[] _ui = new DrawCommand[256];
    private int _worldCount;
    private int _uiCount;
    private Vector2 _canvasSize;
    private float _textScale;
    private Vector2 _cameraCenter;
    private float _cameraHalfHeight;
    private float _cameraRotation;
    private Color _background;
    private bool _hasCamera;

    /// <summary>False until the first <see cref="Take"/>, and after <see cref="Forget"/>.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Keeps what <paramref name="list"/> draws.</summary>
    public void Take(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _worldCount = Copy(list.World.AsSpan(), ref _world);
        _uiCount = Copy(list.Ui.AsSpan(), ref _ui);
        _canvasSize = list.CanvasSize;
        _textScale = list.TextScale;
        _cameraCenter = list.CameraCenter;
        _cameraHalfHeight = list.CameraHalfHeight;
        _cameraRotation = list.CameraRotation;
        _background = list.Background;
        _hasCamera = list.HasCamera;
        HasPicture = true;
    }

    /// <summary>The next <see cref="SameAs"/> says false whatever it is given.</summary>
    public void Forget() => HasPicture = false;

    /// <summary>True when <paramref name="list"/> draws exactly what the kept one drew.</summary>
    public bool SameAs(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!HasPicture) return false;
        if (list.HasCamera != _hasCamera || list.CanvasSize != _canvasSize || list.TextScale != _textScale) return false;
        if (_hasCamera && (!Near(list.CameraCenter, _cameraCenter) || !Near(list.CameraHalfHeight, _cameraHalfHeight)
            || !Near(list.CameraRotation, _cameraRotation) || !Near(list.Background, _background))) return false;
        return Same(list.World.AsSpan(), _world.AsSpan(0, _worldCount)) && Same(list.Ui.AsSpan(), _ui.AsSpan(0, _uiCount));
    }

    /// <summary>The kept world commands, as drawn then.</summary>
    public ReadOnlySpan<DrawCommand> KeptWorld => _world.AsSpan(0, _worldCount);

    /// <summary>The kept UI commands, as drawn then.</summary>
    public ReadOnlySpan<DrawCommand> KeptUi => _ui.AsSpan(0, _uiCount);

    /// <summary>
    /// Lists the commands of <paramref name="list"/> that draw differently from the kept ones, by
    /// index (the world's and the UI's). False when the two differ as a whole instead: no kept
    /// picture, another number of commands, another camera, canvas or text size.
    /// </summary>
    public bool Changes(DrawList list, List<int> world, List<int> ui)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        world.Clear();
        ui.Clear();
        if (!HasPicture || list.World.Count != _worldCount || list.Ui.Count != _uiCount) return false;
        if (list.HasCamera != _hasCamera || list.CanvasSize != _canvasSize || list.TextScale != _textScale) return false;
        if (_hasCamera && (!Near(list.CameraCenter, _cameraCenter) || !Near(list.CameraHalfHeight, _cameraHalfHeight)
            || !Near(list.CameraRotation, _cameraRotation) || !Near(list.Background, _background))) return false;
        List(list.World.AsSpan(), KeptWorld, world);
        List(list.Ui.AsSpan(), KeptUi, ui);
        return true;
    }

    private static void List(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> kept, List<int> into)
    {
        for (var i = 0; i < now.Length; i++)
            if (!Same(in now[i], in kept[i])) into.Add(i);
    }

    private static int Copy(ReadOnlySpan<DrawCommand> from, ref DrawCommand[] to)
    {
        if (to.Length < from.Length) to = new DrawCommand[Math.Max(from.Length, to.Length * 2)];
        from.CopyTo(to);
        // the copies keep no diagnostic owner alive
        for (var i = 0; i < from.Length; i++) to[i].Source = null;
        return from.Length;
    }

    private static bool Same(ReadOnlySpan<DrawCommand> now, ReadOnlySpan<DrawCommand> kept)
    {
        if (now.Length != kept.Length) return false;
        for (var i = 0; i < now.Length; i++)
            if (!Same(in now[i], in kept[i])) return false;
        return true;
    }

    /// <summary>Every field the backend draws from (all of them but <see cref="DrawCommand.Source"/>).</summary>
    internal static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && Near(a.Position, b.Position) && Near(a.Size, b.Size)
        && Near(a.Origin, b.Origin) && Near(a.Rotation, b.Rotation) && Near(a.Color, b.Color) && Near(a.Color2, b.Color2)
        && Near(a.Radius, b.Radius) && Near(a.Thickness, b.Thickness) && Near(a.End, b.End) && Near(a.P2, b.P2) && Near(a.P3, b.P3)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && Near(a.FontSize, b.FontSize) && Near(a.MinFontSize, b.MinFontSize)
        && a.Align == b.Align && a.Bold == b.Bold && a.Fill == b.Fill && Near(a.FillAmount, b.FillAmount)
        && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise && a.FlipX == b.FlipX && a.FlipY == b.FlipY;

    /// <summary>
    /// Two values this close count as the same: the rounding of a pose blended between two equal
    /// ones. A ten-thousandth of a world unit, a canvas pixel, a degree or a colour channel is far
    /// below what a pixel shows; a slow drift still shows, since it is measured from the picture
    /// on screen, not from the last frame.
    /// </summary>
    public const float NearBy = 1e-4f;

    /// <summary>Or this many steps between neighbouring floats, for values too large for <see cref="NearBy"/>.</summary>
    public const int NearSteps = 4;

    internal static bool Near(float a, float b)
    {
        if (a == b || MathF.Abs(a - b) <= NearBy) return true;
        if (!float.IsFinite(a) || !float.IsFinite(b) || (a < 0f) != (b < 0f)) return false;
        return Math.Abs((long)BitConverter.SingleToInt32Bits(a) - BitConverter.SingleToInt32Bits(b)) <= NearSteps;
    }

    private static bool Near(Vector2 a, Vector2 b) => Near(a.X, b.X) && Near(a.Y, b.Y);

    private static bool Near(Color a, Color b) => Near(a.r, b.r) && Near(a.g, b.g) && Near(a.b, b.b) && Near(a.a, b.a);
}
