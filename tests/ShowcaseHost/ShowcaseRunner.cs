using System.Globalization;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// Opens the window on the showcase scene: <c>--showcase [--seconds S] [--screenshot FILE]
/// [--size WxH] [--crowd N] [--cache DIR] [--config DIR] [--fullscreen] [--stats]</c>.
/// Exit codes: 0 fine, 1 no window, 2 bad arguments, 3 broken art.
/// </summary>
public static class ShowcaseRunner
{
    public const string Usage =
        "usage: --showcase [--seconds S] [--screenshot FILE] [--size WxH] [--crowd N] [--cache DIR] [--config DIR] [--fullscreen] [--stats]";

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var o, out var problem))
        {
            Console.Error.WriteLine($"showcase: {problem}");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var console = new ConsoleLogSink();
        Debug.AddSink(console);
        try
        {
            using var window = DesktopWindow.TryOpen(new WindowOptions
            {
                Width = o.Width ?? 1280,
                Height = o.Height ?? 720,
                ConfigFolder = o.Config,
                CacheFolder = o.Cache,
                IgnoreRememberedPlacement = o.Width is not null,
                Fullscreen = o.Fullscreen ? true : null,
            }, out var error);
            if (window is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            var opened = clock.Elapsed.TotalMilliseconds;
            var audio = RaylibAudioBackend.Open();
            try
            {
                using var host = new GameHost(new HostOptions
                {
                    BuildList = [ShowcaseScene.Create(o.Crowd)],
                    Input = window.Input,
                    Audio = audio,
                });
                try
                {
                    ShowcaseScene.RegisterArt();
                    window.Art.PrepareAllNow();
                }
                catch (ArtException e)
                {
                    Console.Error.WriteLine($"Art: {e.Message}");
                    return 3;
                }
                var prepared = clock.Elapsed.TotalMilliseconds;
                var music = SoundBank.WarmUpAsync();
                host.Start(ShowcaseScene.Name);
                var player = new GameObject("Music").AddComponent<AudioSource>();
                player.loop = true;
                player.volume = 0.5f;
                MainThread.Post(() =>
                {
                    music.Wait();
                    player.clip = SoundBank.Get("bgMusic");
                    player.Play();
                });

                var code = window.Run(host, new RunOptions { Seconds = o.Seconds, ScreenshotPath = o.Screenshot });
                if (o.Stats)
                {
                    var s = window.LastRun;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"showcase: window open after {opened:0} ms, art ready after {prepared:0} ms ({window.Art.Rasterised} rasterised, {window.Art.DiskHits} from the cache)"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"showcase: frames {s.Frames}, {s.AverageFrameMs:0.00} ms a frame, allocated {s.AllocatedBytesPerFrame:0.#} bytes a frame ({s.DrawAllocatedBytesPerFrame:0.#} drawing) over {s.MeasuredFrames} frames, sprites drawn {window.Renderer.SpritesDrawn}, window {window.Letterbox.WindowWidth}x{window.Letterbox.WindowHeight}, monitor {window.MonitorSize.Width}x{window.MonitorSize.Height}"));
                }
                return code;
            }
            finally
            {
                (audio as IDisposable)?.Dispose();
            }
        }
        finally
        {
            Debug.RemoveSink(console);
        }
    }

    private sealed class Options
    {
        public float? Seconds;
        public string? Screenshot;
        public int? Width, Height;
        public int Crowd;
        public string? Cache, Config;
        public bool Fullscreen, Stats;
    }

    private static bool TryParse(string[] args, out Options o, out string problem)
    {
        o = new Options();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--showcase":
                    break;
                case "--seconds":
                    if (Value() is not { } sv || !float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) ||
                        !(secs > 0f) || !float.IsFinite(secs))
                    {
                        problem = "--seconds needs a positive number";
                        return false;
                    }
                    o.Seconds = secs;
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot)
                    {
                        problem = "--screenshot needs a file name";
                        return false;
                    }
                    o.Screenshot = shot;
                    break;
                case "--size":
                    var parts = Value()?.Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                        w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > 16384 || h > 16384)
                    {
                        problem = $"--size needs WIDTHxHEIGHT, at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}";
                        return false;
                    }
                    (o.Width, o.Height) = (w, h);
                    break;
                case "--crowd":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 100000)
                    {
                        problem = "--crowd needs a count from 0 to 100000";
                        return false;
                    }
                    o.Crowd = n;
                    break;
                case "--cache":
                    o.Cache = Value();
                    if (string.IsNullOrEmpty(o.Cache))
                    {
                        problem = "--cache needs a folder";
                        return false;
                    }
                    break;
                case "--config":
                    o.Config = Value();
                    if (string.IsNullOrEmpty(o.Config))
                    {
                        problem = "--config needs a folder";
                        return false;
                    }
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                default:
                    problem = $"unknown option '{a}'";
                    return false;
            }
        }
        if (o.Screenshot is not null && o.Seconds is null) o.Seconds = 1f;
        return true;
    }
}
