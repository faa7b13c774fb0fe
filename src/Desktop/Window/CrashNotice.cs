using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace MeadowDash.Desktop;

/// <summary>
/// A small window that tells the player the game stopped and where the report is, for a game
/// started from the desktop's menu, where nobody reads the error output. Closes on any key, a
/// click or the window's close button. Does nothing when no window can be opened.
/// </summary>
internal static class CrashNotice
{
    private const int FontSize = 20;
    private const int Margin = 28;

    /// <param name="sentence">What the player reads (one sentence; wrapped before the report's path).</param>
    /// <param name="maxSeconds">Closes by itself after this long (tests); null waits for the player.</param>
    /// <param name="screenshot">Saves the notice as a PNG before it closes (tests).</param>
    /// <returns>True when the notice was shown.</returns>
    public static bool Show(string sentence, double? maxSeconds = null, string? screenshot = null)
    {
        try
        {
            if (DisplayProbe.Problem() is not null || Raylib.IsWindowReady()) return false;
            RaylibLog.EnsureInstalled();
            var lines = Wrap(sentence);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(640, 200, "MeadowDash");
            if (!Raylib.IsWindowReady()) return false;
            var fonts = FontSet.Load();
            try
            {
                var font = fonts.Pick(false, FontSize).Drawable;
                var bold = fonts.Pick(true, FontSize).Drawable;
                var width = Margin * 2 + (int)MathF.Ceiling(lines.Max(l => Raylib.MeasureTextEx(bold, l, FontSize, 0f).X));
                var monitor = Raylib.GetCurrentMonitor();
                width = Math.Clamp(width, 480, Math.Max(480, Raylib.GetMonitorWidth(monitor) - 40));
                var height = Margin * 2 + (lines.Length + 1) * (FontSize + 10) + 4;
                Raylib.SetWindowSize(width, height);
                Raylib.SetWindowPosition((Raylib.GetMonitorWidth(monitor) - width) / 2, (Raylib.GetMonitorHeight(monitor) - height) / 2);
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                Raylib.SetExitKey(KeyboardKey.Null);
                Raylib.SetTargetFPS(30);
                var started = Raylib.GetTime();
                var frames = 0;
                while (!Raylib.WindowShouldClose())
                {
                    var last = frames > 2 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)
                        || (maxSeconds is { } s && Raylib.GetTime() - started >= s));
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(new Color(255, 248, 236, 255));
                    Raylib.DrawRectangle(0, 0, width, 8, new Color(232, 90, 90, 255));
                    var y = Margin;
                    for (var i = 0; i < lines.Length; i++)
                    {
                        Raylib.DrawTextEx(i == 0 ? bold : font, lines[i], new System.Numerics.Vector2(Margin, y), FontSize, 0f, new Color(40, 32, 60, 255));
                        y += FontSize + 10;
                    }
                    Raylib.DrawTextEx(font, "Press any key to close.", new System.Numerics.Vector2(Margin, y + 8), FontSize - 4, 0f, new Color(110, 100, 130, 255));
                    if (last && screenshot is not null) SaveScreenshot(screenshot); // before the buffers swap
                    Raylib.EndDrawing();
                    frames++;
                    if (last) break;
                }
                return true;
            }
            finally
            {
                fonts.Dispose();
                Raylib.CloseWindow();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Debug.LogWarning($"Could not show the crash notice: {e.Message}");
            return false;
        }
    }

    /// <summary>The sentence in lines: the report's path (after "is in ") on a line of its own.</summary>
    internal static string[] Wrap(string sentence)
    {
        var at = sentence.LastIndexOf(" is in ", StringComparison.Ordinal);
        return at < 0 ? [sentence] : [sentence[..(at + " is in".Length)], sentence[(at + " is in ".Length)..]];
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
