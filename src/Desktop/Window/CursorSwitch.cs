using Raylib_cs;
using Cursor = MeadowDash.Engine.Cursor;

namespace MeadowDash.Desktop;

/// <summary>Shows or hides the window's mouse cursor when the game's wish changes (a bool compare a frame).</summary>
public sealed class CursorSwitch
{
    private bool _shown = true;

    public void Apply()
    {
        var wanted = Cursor.visible;
        if (wanted == _shown) return;
        _shown = wanted;
        if (wanted) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
