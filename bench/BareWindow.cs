using System.Globalization;
using Raylib_cs;

namespace MeadowDash.Bench;

/// <summary>
/// The launch peer: the least a Raylib window program does (a .NET process opening a 1280×720
/// window and drawing a line of text every frame), with the game's start-up log lines.
/// Started by the bench as <c>MeadowDash.Bench.dll --bare-window SECONDS</c>.
/// </summary>
public static class BareWindow
{
    public const string Switch = "--bare-window";

    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 2.0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: no window");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        var start = Raylib.GetTime();
        var first = true;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - start < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 190, 240, 255));
            Raylib.DrawText("bare window", 40, 40, 40, Color.White);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame {SinceStart():0} ms after start"));
            }
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static double SinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }
}
