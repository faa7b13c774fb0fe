using System.Numerics;
using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// The game's window: a resizable Raylib window (1280×720 by default) that remembers its size,
/// place and mode, switches to borderless fullscreen on F11 or Alt+Enter, and runs the frame
/// loop: input, the host's frame, drawing. One window per process.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>Longest frame fed to the game: after a stall (a dragged or minimised window) time resumes calmly.</summary>
    public const float MaxFrameTime = 0.1f;

    private static bool _open;

    private readonly WindowOptions _options;
    private readonly ScreenSaverInhibitor _screenSaver = new();
    private readonly CursorSwitch _cursor = new();
    private WindowSettings _windowed;
    private int _appliedFrameRate = int.MinValue;
    private bool _disposed;
    private Task<RasterImage?>? _icon;

    private DesktopWindow(WindowOptions options, WindowSettings windowed, bool fullscreen, Task<FontGlyphs> fonts)
    {
        _options = options;
        _windowed = windowed;
        IsFullscreen = fullscreen;
        Fonts = FontSet.Load(fonts);
        UpdateLetterbox();
        Art = new ArtCache(options.CacheFolder, Letterbox.Scale, options.ShippedArtFolder);
        Renderer = new RaylibRenderer(Art, Fonts);
        Input = new RaylibInput(options.PadMappingFolders) { Letterbox = Letterbox };
    }

    /// <summary>Keyboard, mouse and gamepad for the host (HostOptions.Input).</summary>
    public RaylibInput Input { get; }

    /// <summary>Sprite textures; run <see cref="ArtCache.PrepareAll"/> once the sprites are registered.</summary>
    public ArtCache Art { get; }

    public FontSet Fonts { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>How the canvas fits the window now.</summary>
    public Letterbox Letterbox { get; private set; }

    public bool IsFullscreen { get; private set; }

    /// <summary>A mode the game asked for (the settings), taken between two frames; null: none asked.</summary>
    public bool? RequestedFullscreen { get; set; }

    /// <summary>Figures of the last <see cref="Run"/>.</summary>
    public RunStats LastRun { get; private set; }

    /// <summary>
    /// Opens the window, or returns null with the reason in <paramref name="error"/> when no
    /// display can be reached (the process does not crash; the caller exits with 1).
    /// </summary>
    public static DesktopWindow? TryOpen(WindowOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_open)
        {
            error = "a window is already open in this process";
            return null;
        }
        var problem = GraphicsPreload.DisplayProblem();
        if (problem is not null)
        {
            error = $"Cannot open a window: {problem}. Use --headless to run without a window.";
            return null;
        }

        RaylibLog.Install(options.VerboseRaylibLog);
        // the remembered placement is read (JSON) while the window opens; it is first needed after
        var config = options.ConfigFolder;
        var saved = config is not null && !options.IgnoreRememberedPlacement
            ? Task.Run(() => WindowSettings.Load(config))
            : Task.FromResult<WindowSettings?>(null);
        var fonts = FontSet.StartPreparing(); // found and rasterised while the window opens
        var icon = WindowIcon.StartMaking();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(WindowPlacement.MinWidth, options.Width), Math.Max(WindowPlacement.MinHeight, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "Cannot open a window: the graphics system could not create one (see the lines above). Use --headless to run without a window.";
            return null;
        }
        _open = true;

        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);

        var placement = WindowPlacement.Resolve(saved.GetAwaiter().GetResult(), Monitors(), options.Width, options.Height);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        var windowed = new WindowSettings
        {
            Width = placement.Width,
            Height = placement.Height,
            X = placement.X,
            Y = placement.Y,
            Monitor = placement.Monitor,
        };
        var window = new DesktopWindow(options, windowed, false, fonts) { _icon = icon };
        if (options.Fullscreen ?? placement.Fullscreen) window.ToggleFullscreen();
        error = "";
        return window;
    }

    /// <summary>Every monitor's rectangle on the desktop.</summary>
    public static IReadOnlyList<MonitorArea> Monitors()
    {
        var n = Raylib.GetMonitorCount();
        var list = new List<MonitorArea>(n);
        for (var i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Sets the window's icon once it has been made (between two frames).</summary>
    private void ApplyIcon()
    {
        if (_icon is not { IsCompleted: true } made) return;
        _icon = null;
        if (made.IsFaulted) Debug.LogWarning("Window: no icon: " + made.Exception.GetBaseException().Message);
        else if (made.Result is { } icon) WindowIcon.Apply(icon);
    }

    /// <summary>Size of the monitor the window is on.</summary>
    public (int Width, int Height) MonitorSize
    {
        get
        {
            var m = Raylib.GetCurrentMonitor();
            return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    /// <summary>Switches between the window and borderless fullscreen on the window's monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) RememberWindowed();
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        UpdateLetterbox();
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, or <see cref="RunOptions.Seconds"/>
    /// of unscaled time have passed. Closing the window quits the host (quit callbacks run).
    /// Returns the exit code: 0, or 1 when the screenshot could not be written.
    /// </summary>
    public int Run(GameHost host, RunOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new RunOptions();
        var exitCode = 0;
        string? screenshot = null;
        if (options.ScreenshotPath is not null)
        {
            try
            {
                screenshot = Path.GetFullPath(options.ScreenshotPath);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Debug.LogError($"Screenshot: '{options.ScreenshotPath}' is not a usable file name: {e.Message}");
                exitCode = 1;
            }
        }
        ShareScreenSize();
        var previous = Raylib.GetTime();
        var started = previous;
        var frames = 0;
        long warmAllocated = 0, lastAllocated, warmProcess = 0, lastProcess;
        int lastFrame;
        long drawAllocated = 0;
        ulong scenesDrawn = 0;
        var presenter = new FramePresenter(host);
        host.SpreadSceneSwitches = true;
        var frameLog = options.FrameLog;
        var drawLog = options.DrawLog;
        var lastPresentMs = frameLog?.NowMs ?? 0.0;
        _rateCheck = 0;
        // the loop paces itself (Raylib's own wait would come between the swap and the frame log's stamp)
        Raylib.SetTargetFPS(0);
        _shown.Forget();
        DrawStateWarmUp? warmUp = null;
        var deadline = previous;
        var shownAt = double.NegativeInfinity;
        var shownUploads = -1;
        int shownWidth = -1, shownHeight = -1;
        var unshownGameFrames = 0;
        var presented = 0;
        while (true)
        {
            // allocation is read at the top of each frame, so the last frame (screenshot, quitting) is left out
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            // and what every thread of the process allocated (the counter, no walk of the threads)
            var processAllocated = GC.GetTotalAllocatedBytes();
            if (frames == RunStats.WarmUpFrames) (warmAllocated, warmProcess) = (allocated, processAllocated);
            lastAllocated = allocated;
            lastProcess = processAllocated;
            lastFrame = frames;
            var closing = Raylib.WindowShouldClose();
            UpdateLetterbox();
            ApplyFrameRate(host.Store);
            ApplyIcon();

            var now = Raylib.GetTime();
            var dt = Math.Clamp(now - previous, 0.0, MaxFrameTime);
            previous = now;

            var focused = Raylib.IsWindowFocused();
            // a replay being watched plays the recorded focus changes; the window's own wait until it ends
            if (!MeadowDash.Game.ReplayWatch.Watching) Application.SetFocus(focused);
            var gameFrames = 0;
            Input.PadsMayStart = warmUp is { Done: true };
            if (closing) host.Quit();
            else gameFrames = presenter.Present(dt);
            unshownGameFrames += gameFrames;
            // a script's dump line also takes a labelled screenshot of the frame it ran in
            var shotLabel = screenshot is not null ? (host.Options.Input as ScriptPlayer)?.TakeShotLabel() : null;
            if (Input.ConsumeFullscreenToggle()) ToggleFullscreen();
            if (RequestedFullscreen is { } wanted)
            {
                RequestedFullscreen = null;
                if (wanted != IsFullscreen) ToggleFullscreen();
            }

            var timeUp = options.Seconds is { } s && host.Clock.UnscaledTimeExact >= s - 1e-6;
            var last = closing || timeUp || !host.IsRunning;
            var shooting = screenshot is not null && (last || shotLabel is not null);

            // a picture is presented when it differs from the one on screen, at most a few a second
            // while another window has the focus, and again now and then whatever it shows
            var sinceShown = now - shownAt;
            var changed = warmUp is not { Done: true } || Art.Uploads != shownUploads
                || Letterbox.WindowWidth != shownWidth || Letterbox.WindowHeight != shownHeight || !_shown.SameAs(host.Draw);
            // a slow animation alone (a horse breathing on a still screen) is presented at a lower rate
            if (host.InputFrame.ActiveFrames != _seenActive)
            {
                _seenActive = host.InputFrame.ActiveFrames;
                _activeAt = now;
            }
            if (changed && focused && now - _activeAt >= PlayerSeconds && SlowWaits(host.Draw, sinceShown, warmUp is { Done: true } && Art.Uploads == shownUploads
                && Letterbox.WindowWidth == shownWidth && Letterbox.WindowHeight == shownHeight)) changed = false;
            var show = frames == 0 || last || shooting || sinceShown >= RedrawSeconds
                || (changed && (focused || sinceShown >= UnfocusedFrameSeconds));
            if (show)
            {
                Raylib.BeginDrawing();
                Renderer.TextLog = shooting && options.TextReportPath is not null ? _texts : null;
                var beforeDraw = GC.GetAllocatedBytesForCurrentThread();
                // a few things changed on a still picture: only where they were and are is drawn again
                var whole = warmUp is not { Done: true } || Art.Uploads != shownUploads || sinceShown >= RedrawSeconds
                    || Letterbox.WindowWidth != shownWidth || Letterbox.WindowHeight != shownHeight;
                // the driver builds the rest of its drawing code behind the first pictures, a step a
                // frame, before the frame is drawn (drawn whole meanwhile, it covers what a step left)
                if (warmUp is { Done: false } warming)
                {
                    warming.RunNext();
                    if (warming.Done) Debug.Log($"Driver warm-up done in frame {frames}");
                }
                var inPart = _partial.Begin(host.Draw, _shown, Letterbox, whole);
                Renderer.Draw(host.Draw, Letterbox);
                if (inPart)
                {
                    _partial.End();
                    if (_checkPartial) CheckPartial(host.Draw, host.DrawnFrames);
                }
                else _partial.Forget();
                warmUp ??= new DrawStateWarmUp(Art.TextureKinds(), Renderer.Fonts);
                if (frames >= RunStats.WarmUpFrames && !last && !shooting) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - beforeDraw;
                if (shooting)
                {
                    if (shotLabel is not null && !Shoot(Labelled(screenshot!, shotLabel), Labelled(options.TextReportPath, shotLabel), host)) exitCode = 1;
                    if (last && !Shoot(screenshot!, options.TextReportPath, host)) exitCode = 1;
                }
                Renderer.TextLog = null;
                Raylib.EndDrawing(); // the swap, then the window's events
                // read as the frame is presented, so the figure is the frame's and not what follows it
                var firstAt = frames == 0 ? ProcessClock.MillisecondsSinceStart : 0.0;
                if (frameLog is not null)
                {
                    var presentedMs = frameLog.NowMs;
                    frameLog.Write(presentedMs, presentedMs - lastPresentMs, unshownGameFrames);
                    lastPresentMs = presentedMs;
                }
                _shown.Take(host.Draw);
                shownAt = now;
                shownUploads = Art.Uploads;
                shownWidth = Letterbox.WindowWidth;
                shownHeight = Letterbox.WindowHeight;
                if (drawLog is not null && host.FindMainCamera() is { } camera)
                    drawLog.Write(host.DrawnFrames, host.Draw.CameraCenter.X, camera.transform.position.X);
                if (frames == 0)
                {
                    Debug.Log($"First frame {Math.Max(0L, (long)firstAt)} ms after start");
                    Debug.Log($"First frame drawn {firstAt:0} ms after the process started");
                    options.FirstFrameShown?.Invoke();
                }
                // a spread scene switch shows the old picture until the new scene's first game frame
                if (host.ActiveScene is { buildIndex: >= 0 and < 64 } drawn && (scenesDrawn & (1UL << drawn.buildIndex)) == 0
                    && !host.IsSwitchingScene && unshownGameFrames > 0)
                {
                    // how long a player waits for each screen the first time (start-up figures)
                    scenesDrawn |= 1UL << drawn.buildIndex;
                    Debug.Log($"Scene '{drawn.name}' first drawn {SinceProcessStart():0} ms after the process started");
                }
                unshownGameFrames = 0;
                presented++;
            }
            else
            {
                // the same picture stays on screen; the window's events are still read
                Raylib.PollInputEvents();
            }

            _screenSaver.Tick((float)dt);
            _cursor.Apply();
            frames++;
            if (timeUp && host.IsRunning) host.Quit();
            if (last) break;

            // presented frames at the chosen rate; with nothing new to show, no faster than the game's frames
            var interval = show ? _frameSeconds : Math.Max(_frameSeconds, GameHost.FrameLength);
            var after = Raylib.GetTime();
            deadline = Math.Max(deadline + interval, after);
            if (deadline > after) Raylib.WaitTime(deadline - after);
        }
        Debug.Log($"Frames: {frames} run, {presented} presented, {_partial.PartFrames} of them drawn in part, {_slowWaits} slow changes held a frame");
        var measured = Math.Max(0, lastFrame - RunStats.WarmUpFrames);
        LastRun = new RunStats(frames, Raylib.GetTime() - started, measured, measured > 0 ? lastAllocated - warmAllocated : 0,
            measured > 0 ? drawAllocated : 0, measured > 0 ? lastProcess - warmProcess : 0);
        return exitCode;
    }

    /// <summary>
    /// Tells the current host the window's size (and so its canvas): the window is sized before
    /// the host exists. Call once the host is made, before its scenes are built.
    /// </summary>
    public void ShareScreenSize()
    {
        if (Letterbox.WindowWidth > 0 && Letterbox.WindowHeight > 0) Screen.SetSize(Letterbox.WindowWidth, Letterbox.WindowHeight);
    }

    private readonly List<DrawnText> _texts = [];

    /// <summary>Saves the screenshot and, when asked, the texts of the frame beside it.</summary>
    private bool Shoot(string png, string? report, GameHost host)
    {
        if (!SaveScreenshot(png)) return false;
        if (report is null) return true;
        try
        {
            var full = Path.GetFullPath(report);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, TextReport.Json(_texts, TextReport.Controls(host, Letterbox), Letterbox, host.ActiveScene?.name ?? ""));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Text report: cannot write {report}: {e.Message}");
            return false;
        }
    }

    /// <summary>"shots/home.png" with the label "map" is "shots/home.map.png".</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(path))]
    internal static string? Labelled(string? path, string label)
    {
        if (path is null) return null;
        var ext = Path.GetExtension(path);
        return path[..^ext.Length] + "." + label + ext;
    }

    private static double SinceProcessStart() => ProcessClock.MillisecondsSinceStart;

    /// <summary>
    /// Writes what has been drawn so far this frame as a PNG (whatever the file's extension); call
    /// before EndDrawing. A failure is one error line naming the file and the reason.
    /// </summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot: cannot create the folder for {path}: {e.Message}");
            return false;
        }
        if (Directory.Exists(path))
        {
            Debug.LogError($"Screenshot: cannot write {path}: that is a folder; name a file such as {Path.Combine(path, "shot.png")}.");
            return false;
        }
        // encoded here and written by .NET, so a failed write says why (raylib's export only says it failed)
        var png = EncodeScreenPng();
        if (png is null)
        {
            Debug.LogError($"Screenshot: cannot write {path}: the picture could not be encoded as PNG.");
            return false;
        }
        try
        {
            File.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot: cannot write {path}: {e.Message}");
            return false;
        }
        Debug.Log($"Screenshot: {path}");
        return true;
    }

    private static unsafe byte[]? EncodeScreenPng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null) return null;
            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void UpdateLetterbox()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w == Letterbox.WindowWidth && h == Letterbox.WindowHeight && Letterbox.Scale > 0f) return;
        Letterbox = new Letterbox(w, h);
        if (Input is not null) Input.Letterbox = Letterbox;
        if (w > 0 && h > 0) Screen.SetSize(w, h);
        if (Art is not null && Letterbox.Scale > 0f) Art.SetBaseScale(Letterbox.Scale);
    }

    /// <summary>Presented frames a second when the display does not say (Raylib gives 0).</summary>
    public const int FallbackDisplayRate = 60;

    private int _displayRate;
    private int _rateCheck;
    private double _frameSeconds = 1.0 / FallbackDisplayRate;
    private readonly DrawListSnapshot _shown = new();
    private readonly PartialRedraw _partial = new();

    /// <summary>MEADOWDASH_CHECK_PARTIAL=1 (tests): each frame drawn in part is checked against the whole frame drawn again.</summary>
    private readonly bool _checkPartial = Environment.GetEnvironmentVariable("MEADOWDASH_CHECK_PARTIAL") == "1";

    private void CheckPartial(DrawList list, int gameFrame)
    {
        var off = _partial.Differences(Renderer, list, Letterbox, out var x, out var y);
        var clip = _partial.Clip;
        if (off > 0)
            Debug.LogError($"Partial redraw check: game frame {gameFrame} differs from the whole frame at {off} pixels (first at {x},{y}; "
                + $"drawn again {clip.X:0},{clip.Y:0} {clip.Width:0}x{clip.Height:0})");
    }

    /// <summary>An unchanged picture is presented again after this long (a window uncovered, a change nothing reported).</summary>
    public const double RedrawSeconds = 1.0;

    /// <summary>
    /// A picture moving no faster than this, in window pixels a second, is presented at most
    /// <see cref="SlowFrameRate"/> times a second: a few pixels a present, an idle loop's pace.
    /// </summary>
    public const float SlowPixelsPerSecond = 150f;

    /// <summary>Presents a second of a slow animation.</summary>
    public const int SlowFrameRate = 30;

    /// <summary>After the player last moved, held or let go of anything, every change is presented at the full rate this long.</summary>
    public const double PlayerSeconds = 1.0;

    private long _seenActive;
    private double _activeAt = double.NegativeInfinity;

    /// <summary>Slow presents so far (the frame summary at exit).</summary>
    private int _slowWaits;

    /// <summary>
    /// True when the change on screen is a slow one and it is too early to present it: nothing
    /// but a few commands moved (<paramref name="still"/>: no new art, size or warm-up step), by
    /// no more than <see cref="SlowPixelsPerSecond"/> since the picture on screen was presented.
    /// The step is measured from the picture on screen, so waiting a frame only makes it larger.
    /// </summary>
    private bool SlowWaits(DrawList list, double sinceShown, bool still)
    {
        const double slowFrame = 1.0 / SlowFrameRate;
        if (!still || _frameSeconds >= slowFrame || sinceShown + 0.5 * _frameSeconds >= slowFrame) return false;
        var step = _partial.LargestStep(list, _shown, Letterbox);
        if (step > SlowPixelsPerSecond * Math.Max(sinceShown, _frameSeconds)) return false;
        _slowWaits++;
        return true;
    }

    /// <summary>While another window has the focus, a changing picture is presented at most this often.</summary>
    public const double UnfocusedFrameSeconds = 0.25;
    private int _appliedVSync = -1;

    /// <summary>The refresh rate of the window's monitor, or <see cref="FallbackDisplayRate"/>.</summary>
    public static int DisplayRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : FallbackDisplayRate;
    }

    /// <summary>
    /// Paces presented frames: at the cap the player chose ("FrameCap", 0 = the display's rate)
    /// and on the display's vertical blank when "VSync" is on. Game frames keep their own rate
    /// (the presenter runs them). A change in the store applies at the next frame.
    /// </summary>
    private void ApplyFrameRate(IPreferenceStore store)
    {
        // the window can move to another monitor: its rate is looked at again once a second or so
        if (_rateCheck-- <= 0)
        {
            _displayRate = DisplayRate();
            _rateCheck = 60;
        }
        var cap = store.GetInt(FrameCapKey, 0);
        var rate = PresentRate(cap, _displayRate);
        var vsync = store.GetInt(VSyncKey, 1) != 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        _frameSeconds = 1.0 / rate;
        Debug.Log($"Presenting {rate} frames a second (display {_displayRate} Hz, frame cap {(cap > 0 ? cap + " Hz" : "off")}, vsync {(vsync == 1 ? "on" : "off")})");
    }

    /// <summary>The stored cap in Hz, 0 or less: the display's rate.</summary>
    public const string FrameCapKey = "FrameCap";

    /// <summary>0 off, else on.</summary>
    public const string VSyncKey = "VSync";

    /// <summary>Presented frames a second for a stored cap (0 or less: the display's rate; at most 1000).</summary>
    public static int PresentRate(int cap, int displayRate) => cap > 0 ? Math.Min(cap, 1000) : displayRate > 0 ? displayRate : FallbackDisplayRate;

    private void RememberWindowed()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        _windowed = new WindowSettings
        {
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            X = (int)p.X,
            Y = (int)p.Y,
            Monitor = Raylib.GetCurrentMonitor(),
        };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RememberWindowed();
        if (_options.ConfigFolder is not null && !_options.IgnoreRememberedPlacement)
        {
            _windowed.Fullscreen = IsFullscreen;
            _windowed.Save(_options.ConfigFolder);
        }
        _partial.Dispose();
        Art.Dispose();
        Fonts.Dispose();
        Input.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
