using System.Globalization;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>
/// Rasterises every picture of the game ahead of time, for a release: <c>--bake-art DIR
/// [SCALE...]</c> writes the PNGs that <see cref="ArtCache"/> would make at each scale into DIR,
/// named as the cache names them. A release ships them as its content's
/// <see cref="ArtCache.ShippedFolderName"/>, so a first start reads instead of rasterising.
/// Every scene is built once (headless, on a throw-away store) so the pictures that scenes
/// register late are included. Exit codes: 0 fine, 2 bad arguments, 3 broken art.
/// </summary>
internal static class ArtBaker
{
    public const string Option = "--bake-art";

    public const string Usage = "usage: --bake-art DIR [SCALE...]   (default scales: the first window's and full HD's)";

    /// <summary>The first window's scale (the default 1280×720 window) and a full-HD fullscreen's.</summary>
    public static float[] DefaultScales()
    {
        var defaults = new WindowOptions();
        return [ArtCache.Quantize(new Letterbox(defaults.Width, defaults.Height).Scale), ArtCache.Quantize(new Letterbox(1920, 1080).Scale)];
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            stderr.WriteLine(Usage);
            return Launcher.ExitBadCommandLine;
        }
        var folder = Path.GetFullPath(args[1]);
        var scales = new List<float>();
        foreach (var a in args.Skip(2))
        {
            if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0f)
            {
                stderr.WriteLine($"bake-art: '{a}' is not a scale (a positive number such as 0.75)");
                stderr.WriteLine(Usage);
                return Launcher.ExitBadCommandLine;
            }
            scales.Add(ArtCache.Quantize(s));
        }
        if (scales.Count == 0) scales.AddRange(DefaultScales());

        try
        {
            var sprites = RegisterEverything();
            Directory.CreateDirectory(folder);
            var cache = ArtCache.Baking(folder);
            foreach (var scale in scales.Distinct())
                Parallel.ForEach(sprites, s => cache.Produce(s, scale));
            var files = Directory.GetFiles(folder, "*.png");
            var bytes = files.Sum(f => new FileInfo(f).Length);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bake-art: {sprites.Count} pictures at scale {string.Join(", ", scales.Distinct())}: {files.Length} files, {bytes / 1048576.0:0.0} MB in {folder}"));
            return Launcher.ExitOk;
        }
        catch (Exception e) when (e is ArtException or AggregateException { InnerException: ArtException })
        {
            stderr.WriteLine("bake-art: " + (e is AggregateException a ? a.InnerException!.Message : e.Message));
            return Launcher.ExitComponentThrew;
        }
    }

    /// <summary>Registers the game's pictures and builds each scene once, for the pictures scenes add.</summary>
    internal static List<Sprite> RegisterEverything()
    {
        GameArt.RegisterAll();
        GameStatics.ResetForLaunch();
        var scenes = GameScenes.BuildList();
        var store = new InMemoryPreferenceStore();
        using (var host = new GameHost(new HostOptions { Store = store, BuildList = scenes, Seed = 1 }))
        {
            host.Start();
            foreach (var scene in scenes)
            {
                SceneManager.LoadScene(scene.Name);
                for (var i = 0; i < 3; i++) host.Frame(GameHost.FrameLength);
            }
            host.Quit();
        }
        var all = SpriteLibrary.Sprites;
        lock (all) return [.. all];
    }
}
