using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>The native window with sound: frames at the target rate, drawn through Raylib.</summary>
internal sealed class WindowFrontEnd : IFrontEnd
{
    private readonly DesktopWindow _window;
    private string? _frameLogPath, _drawLogPath;

    private readonly string? _textReport;

    private WindowFrontEnd(DesktopWindow window, IAudioBackend audio, string? textReport)
    {
        _window = window;
        Audio = audio;
        WindowMode = new WindowModeSwitch(window);
        _textReport = textReport;
    }

    public IInputSource? Input => _window.Input;
    public IAudioBackend Audio { get; }
    public ArtCache Art => _window.Art;
    public IClipboard Clipboard { get; } = new RaylibClipboard();
    public IWindowMode WindowMode { get; }

    /// <summary>Called once the first frame was presented (see <see cref="RunOptions.FirstFrameShown"/>).</summary>
    public Action? FirstFrameShown { get; set; }

    public static (IFrontEnd? FrontEnd, string Error) Open(LaunchOptions o, string? dataDir)
    {
        // the sound device is opened on a worker while the window opens (they share nothing)
        var audio = Task.Run(RaylibAudioBackend.Open);
        DesktopWindow? window;
        try
        {
            window = DesktopWindow.TryOpen(new WindowOptions
            {
                // refused its data folder (in use, not writable): nothing remembered, nothing cached
                ConfigFolder = dataDir is null ? null : DataFolders.Config(o.DataDir),
                CacheFolder = dataDir is null ? null : DataFolders.Cache(o.DataDir),
                // the pad mappings shipped beside the executable, then the player's own
                PadMappingFolders = dataDir is null ? [AppContext.BaseDirectory] : [AppContext.BaseDirectory, dataDir],
            }, out var error);
            if (window is null)
            {
                Close(audio);
                return (null, error);
            }
        }
        catch
        {
            Close(audio);
            throw;
        }
        IAudioBackend sound;
        try
        {
            sound = audio.GetAwaiter().GetResult();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return (new WindowFrontEnd(window, sound, o.TextReport) { _frameLogPath = o.FrameLog, _drawLogPath = o.DrawLog }, "");
    }

    /// <summary>Closes the sound device of a window that did not open (waits for it, so the next window's cannot overlap it).</summary>
    private static void Close(Task<IAudioBackend> audio)
    {
        ((IAsyncResult)audio).AsyncWaitHandle.WaitOne();
        if (audio.IsCompletedSuccessfully) (audio.Result as IDisposable)?.Dispose();
    }

    /// <summary>The current host learns the window's size before its first scene is built.</summary>
    /// <summary>The game's vibration: a short rumble of the pad in use.</summary>
    public void Rumble() => _window.Input.Rumble();

    public void ShareScreenSize() => _window.ShareScreenSize();

    public int Run(GameHost host, float? seconds, string? screenshot)
    {
        using var frameLog = OpenLog(_frameLogPath, "--frame-log", FrameLog.Open);
        using var drawLog = OpenLog(_drawLogPath, "--draw-log", DrawLog.Open);
        var code = _window.Run(host, new RunOptions
        {
            Seconds = seconds,
            ScreenshotPath = screenshot,
            TextReportPath = _textReport,
            FrameLog = frameLog,
            DrawLog = drawLog,
            FirstFrameShown = FirstFrameShown,
        });
        var run = _window.LastRun;
        if (run.MeasuredFrames > 0)
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Allocated a frame over {run.MeasuredFrames} frames after the first {RunStats.WarmUpFrames}: {run.AllocatedBytesPerFrame:0.0} B on the game thread, {run.ProcessAllocatedBytesPerFrame:0.0} B in the whole process"));
        return code;
    }

    /// <summary>The log file, or null (with an error line) when it cannot be written now; the launch checked it could.</summary>
    private static T? OpenLog<T>(string? path, string option, Func<string, T> open) where T : class
    {
        if (path is null) return null;
        try
        {
            return open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{option}: cannot write {path}: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        (Audio as IDisposable)?.Dispose();
        _window.Dispose();
    }
}
