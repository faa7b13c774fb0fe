using System.Numerics;
using MeadowDash.Desktop;
using Raylib_cs;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// <c>--fonts-check</c>: in a real window, a font size's texture is made the first time text of
/// that size is drawn, not when the window opens, and the text it draws shows. Prints
/// "opened: made=N", "drawn: made=N ink=I" (I: dark pixels under the text) and "again: made=N".
/// </summary>
internal static class FontsCheck
{
    public static int Run()
    {
        using var window = DesktopWindow.TryOpen(new WindowOptions { IgnoreRememberedPlacement = true }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var fonts = window.Fonts;
        Console.WriteLine($"opened: made={fonts.TexturesMade}");
        var ink = Draw(fonts.Pick(bold: true, 40f));
        Console.WriteLine($"drawn: made={fonts.TexturesMade} ink={ink}");
        Draw(fonts.Pick(bold: true, 40f));
        Console.WriteLine($"again: made={fonts.TexturesMade}");
        return 0;
    }

    /// <summary>Draws a line of black text on white and counts the dark pixels it left.</summary>
    private static int Draw(FontFace face)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        Raylib.DrawTextEx(face.Drawable, "MeadowDash 0123", new Vector2(20, 20), 40f, 0f, Color.Black);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var dark = 0;
        try
        {
            for (var y = 20; y < 70; y++)
                for (var x = 20; x < 420; x++)
                    if (Raylib.GetImageColor(shot, x, y).R < 96) dark++;
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
        return dark;
    }
}
