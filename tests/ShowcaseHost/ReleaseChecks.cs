using System.Globalization;
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>Window checks for the release's start-up and crash notice, one window per process.</summary>
internal static class ReleaseChecks
{
    /// <summary>
    /// <c>--prepare-check N CACHE</c>: prepares N small pictures in a real window and prints
    /// "prepared N pictures in S steps" (a step is one frame of a loading screen).
    /// </summary>
    public static int Prepare(string[] args)
    {
        var n = int.Parse(args[1], CultureInfo.InvariantCulture);
        using var window = DesktopWindow.TryOpen(new WindowOptions { CacheFolder = args[2], IgnoreRememberedPlacement = true }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var run = Guid.NewGuid().ToString("N");
        var sprites = new List<Sprite>();
        for (var i = 0; i < n; i++)
            sprites.Add(SpriteLibrary.FromSvg($"check/{run}/{i}",
                $"<svg xmlns='http://www.w3.org/2000/svg' width='24' height='24'><circle cx='12' cy='12' r='10' fill='#{i * 4 % 256:x2}80c0'/></svg>", 100f));
        var steps = 0;
        foreach (var _ in window.Art.PrepareAll(sprites)) steps++;
        Console.WriteLine($"prepared {n} pictures in {steps} steps");
        return 0;
    }

    /// <summary><c>--crash-notice PNG REPORT</c>: shows the crash notice for half a second and saves it.</summary>
    public static int Notice(string[] args)
    {
        var shown = CrashNotice.Show(CrashReporter.Sentence(args[2]), maxSeconds: 0.5, screenshot: args[1]);
        Console.WriteLine(shown ? "shown" : "not shown");
        return shown ? 0 : 1;
    }
}
