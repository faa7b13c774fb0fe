using MeadowDash.Desktop;
using MeadowDash.Engine;
using Raylib_cs;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// <c>--wants-check CACHE</c>: in a real window, a picture not wanted is left out of the
/// preparation, made once wanted, and freed once no longer wanted, but only after the last frame
/// that draws it. Prints one line per stage ("stage: shown=R later=R" with R 1 resident, 0 not).
/// </summary>
internal static class ArtWantsCheck
{
    public static int Run(string[] args)
    {
        using var window = DesktopWindow.TryOpen(new WindowOptions { CacheFolder = args[1], IgnoreRememberedPlacement = true }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var art = window.Art;
        var run = Guid.NewGuid().ToString("N");
        var shown = SpriteLibrary.FromSvg($"wants/{run}/shown", Picture("#3080c0"), 100f);
        var later = SpriteLibrary.FromSvg($"wants/{run}/later", Picture("#c08030"), 100f);
        later.Wanted = false;
        foreach (var _ in art.PrepareAll()) { }
        Print("prepared", art, shown, later);

        later.Wanted = true;
        var frames = Frames(art, 300, until: () => art.IsResident(later) && art.Making == 0);
        Print("wanted", art, shown, later);
        Console.WriteLine($"made in {frames} frames");

        // no longer wanted but still drawn: kept for as long as it is drawn
        shown.Wanted = false;
        var remade = Frames(art, 10, draw: shown);
        Print("drawn", art, shown, later);
        Console.WriteLine($"remade {remade} times while drawn");
        Frames(art, 3);
        Print("hidden", art, shown, later);
        return 0;
    }

    private static string Picture(string fill) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'><rect width='64' height='64' fill='{fill}'/></svg>";

    /// <summary>Frames until <paramref name="until"/> holds (their count); with <paramref name="draw"/>, how often its texture changed.</summary>
    private static int Frames(ArtCache art, int max, Func<bool>? until = null, Sprite? draw = null)
    {
        uint? texture = null;
        var changes = 0;
        for (var i = 0; i < max; i++)
        {
            if (until?.Invoke() == true) return i;
            Raylib.BeginDrawing();
            art.Update();
            if (draw is not null && art.TryGetTexture(draw, 1f, out var t))
            {
                if (texture is { } seen && seen != t.Id) changes++;
                texture = t.Id;
            }
            Raylib.EndDrawing();
        }
        return draw is null ? max : changes;
    }

    private static void Print(string stage, ArtCache art, Sprite shown, Sprite later) =>
        Console.WriteLine($"{stage}: shown={(art.IsResident(shown) ? 1 : 0)} later={(art.IsResident(later) ? 1 : 0)}");
}
