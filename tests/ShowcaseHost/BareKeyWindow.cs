using Raylib_cs;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// A bare Raylib window that answers a key, the yardstick for how soon a press shows:
/// <c>--bare-key-window [--seconds S]</c> opens a 1280×720 window as the game does and each
/// frame clears it, draws one text and ends the frame at 60 Hz; every key press switches the
/// clear colour. Prints "Ready" after its first frame. Exit codes: 0 fine, 1 no window.
/// </summary>
internal static class BareKeyWindow
{
    public static int Run(string[] args)
    {
        var seconds = 30.0;
        for (var i = 1; i < args.Length - 1; i++)
            if (args[i] == "--seconds" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare key window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        var start = Raylib.GetTime();
        var first = true;
        var lit = false;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
        {
            while (Raylib.GetKeyPressed() != 0) lit = !lit;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(lit ? new Color(230, 200, 60, 255) : new Color(40, 44, 52, 255));
            Raylib.DrawText("bare key window", 40, 40, 30, Color.White);
            Raylib.EndDrawing();
            if (first) Console.WriteLine("Ready");
            first = false;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
