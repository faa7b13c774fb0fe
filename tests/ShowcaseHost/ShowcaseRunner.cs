/*
 * Runs the showcase from a command line to an exit code. TryParse reads the arguments through the
 * one shared Declaration, which fills an Options; Run then opens the window, audio and host,
 * prepares the art, starts the scene and hands control to the window's loop until time, frames or
 * the user end it. Start-up order matters, because the host needs the window's input and the art
 * is prepared before the scene starts. Teardown goes the other way: host, audio, window and last
 * the log sink.
 */
using System.CommandLine;
using System.Globalization;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.ShowcaseHost;

/// <summary>
/// Opens the window on the showcase scene: <c>--showcase [--seconds S | --frames N] [--screenshot FILE]
/// [--size WxH] [--crowd N] [--cache DIR] [--config DIR] [--fullscreen] [--stats]</c>.
/// Exit codes: 0 fine, 1 no window, 2 bad arguments, 3 broken art.
/// </summary>
public static class ShowcaseRunner
{
    /// <summary>The help text, as --help prints it.</summary>
    public static string Usage => Line.Syntax.HelpText;

    public static int Run(string[] args)
    {
        // Parsing comes before any window or device is opened, so bad arguments and help have
        // nothing to clean up.
        if (!TryParse(args, out var o, out var problem))
        {
            if (problem.Length == 0) return 0; // the help was asked for
            Console.Error.WriteLine($"showcase: {problem}");
            Console.Error.WriteLine("Try '--showcase --help'.");
            return 2;
        }

        // Started after parsing, so the figures of --stats leave out process start and argument
        // reading.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var console = new ConsoleLogSink();
        Debug.AddSink(console);
        try
        {
            // A given size also turns off the remembered placement, which could otherwise compete
            // with it. Fullscreen is true or null, never false: without the flag the choice is
            // left to the window.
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
                // The pictures are registered first so that there is something to prepare, and
                // both happen before Start so that broken art ends the run with code 3 before the
                // scene is built. The scene's Build registers the same names again to get its
                // sprites.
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
                // Started here so that the sounds load while the scene is being built; the posted
                // action below collects the result.
                var music = SoundBank.WarmUpAsync();
                host.Start(ShowcaseScene.Name);
                // Added after Start so that the counter joins the started scene. With --frames 3
                // its third Update quits the game, and no time limit is set.
                if (o.Frames is { } frames) new GameObject("Frame count").AddComponent<QuitAfterFrames>().frames = frames;
                var player = new GameObject("Music").AddComponent<AudioSource>();
                player.loop = true;
                player.volume = 0.5f;
                // The clip is fetched only once the warm-up has finished. Wait blocks the thread
                // that runs this action until then, and a failed warm-up throws from it.
                MainThread.Post(() =>
                {
                    music.Wait();
                    player.clip = SoundBank.Get("bgMusic");
                    player.Play();
                });

                var code = window.Run(host, new RunOptions { Seconds = o.Seconds, ScreenshotPath = o.Screenshot });
                // Both times count from the same clock, so they are not to be added: opened 300
                // and prepared 450 means 150 ms for audio, host and art together.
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
            // Runs on the early returns too, so the sink added above does not outlive this call.
            Debug.RemoveSink(console);
        }
    }

    /// <summary>
    /// The parsed values. Null means the option was not given, which Run and TryParse tell apart
    /// from a real value; Width and Height are set together or not at all.
    /// </summary>
    private sealed class Options
    {
        public float? Seconds;
        public int? Frames;
        public string? Screenshot;
        public int? Width, Height;
        public int Crowd;
        public string? Cache, Config;
        public bool Fullscreen, Stats;
    }

    /// <summary>
    /// One declaration serves both Usage and parsing, so the help text and the accepted options
    /// come from the same place.
    /// </summary>
    private static readonly Declaration Line = new();

    /// <summary>The showcase's options; the entry point passes its own "--showcase" along with them.</summary>
    private sealed class Declaration
    {
        public readonly CommandLineSyntax Syntax = new("showcase", "Opens the window on the showcase scene, for the window tests.",
            "Exit codes: 0 fine, 1 no window, 2 bad arguments, 3 broken art.");

        private readonly Option<float?> _seconds;
        private readonly Option<string?> _screenshot, _cache, _config;
        private readonly Option<(int W, int H)?> _size;
        private readonly Option<int?> _crowd, _frames;
        private readonly Option<bool> _fullscreen, _stats;

        public Declaration()
        {
            // The entry point passes its arguments unchanged, so the parser has to know this flag
            // although nothing reads it.
            Syntax.Flag("--showcase", "", hidden: true);
            // The comparison with zero also rejects NaN, and IsFinite rejects infinity, so a time
            // limit that could never be reached does not get through.
            _seconds = Syntax.Value<float?>("--seconds", "S", "close after S seconds (1 with --screenshot)",
                v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && float.IsFinite(s)
                    ? s
                    : throw new CommandLineException("--seconds needs a positive number"));
            // NumberStyles.None allows digits only, so "-5", "+5" and " 5" fail to parse, and "0"
            // fails the test after it.
            _frames = Syntax.Value<int?>("--frames", "N", "close after N frames (the screenshot shows the last)",
                v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n
                    : throw new CommandLineException("--frames needs a positive whole number"));
            _screenshot = Syntax.Value<string?>("--screenshot", "FILE", "save a PNG of the window before closing",
                v => v.Length > 0 ? v : throw new CommandLineException("--screenshot needs a file name"));
            _size = Syntax.Value<(int W, int H)?>("--size", "WxH", "open the window at this size", ReadSize);
            // A minus sign does not parse under NumberStyles.None, so only the upper bound needs a
            // test; 0 is allowed and means no crowd.
            _crowd = Syntax.Value<int?>("--crowd", "N", "add N drifting sprites (0 to 100000)",
                v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 100000
                    ? n
                    : throw new CommandLineException("--crowd needs a count from 0 to 100000"));
            _cache = Syntax.Value<string?>("--cache", "DIR", "keep the rasterised art in DIR",
                v => v.Length > 0 ? v : throw new CommandLineException("--cache needs a folder"));
            _config = Syntax.Value<string?>("--config", "DIR", "remember the window's placement in DIR",
                v => v.Length > 0 ? v : throw new CommandLineException("--config needs a folder"));
            _fullscreen = Syntax.Flag("--fullscreen", "open full screen");
            _stats = Syntax.Flag("--stats", "print start-up and frame figures at the end");
        }

        public Options Read(ParseResult r)
        {
            var o = new Options
            {
                Seconds = r.GetValue(_seconds),
                Frames = r.GetValue(_frames),
                Screenshot = r.GetValue(_screenshot),
                Crowd = r.GetValue(_crowd) ?? 0,
                Cache = r.GetValue(_cache),
                Config = r.GetValue(_config),
                Fullscreen = r.GetValue(_fullscreen),
                Stats = r.GetValue(_stats),
            };
            // A missing size is null and does not match the pattern, which leaves Width and Height
            // null for Run's 1280 by 720 default.
            if (r.GetValue(_size) is (int w, int h)) (o.Width, o.Height) = (w, h);
            return o;
        }
    }

    /// <summary>
    /// Turns "1280x720" into (1280, 720). The split is on a lower-case x and must give exactly two
    /// parts, so "1280X720" and "1x2x3" are refused, as is a side below the window's minimum or
    /// above 16384.
    /// </summary>
    private static (int, int)? ReadSize(string v)
    {
        var parts = v.Split('x');
        if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
            w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > 16384 || h > 16384)
            throw new CommandLineException($"--size needs WIDTHxHEIGHT, at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}");
        return (w, h);
    }

    /// <summary>False with the problem for a bad command line, or with an empty problem when help was printed.</summary>
    private static bool TryParse(string[] args, out Options o, out string problem)
    {
        // Both outs get a value up front for the early returns. Run takes an empty problem to mean
        // that help was printed, so a new failure path must set a text or it would exit with 0.
        o = new Options();
        problem = "";
        var (r, help, error) = Line.Syntax.Parse(args);
        if (help)
        {
            Console.Write(Line.Syntax.HelpText);
            return false;
        }
        if (error is not null)
        {
            problem = error;
            return false;
        }
        o = Line.Read(r);
        if (o.Seconds is not null && o.Frames is not null)
        {
            problem = "--seconds and --frames cannot go together";
            return false;
        }
        // A screenshot needs a run that ends: with neither limit given it gets one second, while
        // --frames 3 keeps Seconds null and lets the frame counter end it.
        if (o.Screenshot is not null && o.Seconds is null && o.Frames is null) o.Seconds = 1f;
        return true;
    }
}
