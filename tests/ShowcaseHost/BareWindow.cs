using MeadowDash.Engine;
using Raylib_cs;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// A bare Raylib window, the yardstick for the game's start and memory: <c>--bare-window
/// [--seconds S]</c> opens a 1280×720 window as the game does, clears it every frame at 60 Hz,
/// draws one line of text and prints "First frame N ms after start" like the game's log. Exit
/// codes: 0 fine, 1 no window.
/// </summary>
internal static class BareWindow
{
    public static int Run(string[] args)
    {
        var seconds = 4.0;
        for (var i = 1; i < args.Length - 1; i++)
            if (args[i] == "--seconds" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var start = Raylib.GetTime();
        var first = true;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            Raylib.DrawText("bare window", 40, 40, 40, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (first) Console.WriteLine($"First frame {ProcessClock.WholeMillisecondsSinceStart} ms after start");
            first = false;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
