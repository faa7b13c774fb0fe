using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>
/// When the game stops on an exception nothing else caught, writes one report into the data
/// folder (version, time, scene, the last log lines, the stack trace) and tells the player in one
/// sentence where it is: on the error output and, after a window run started by hand, in a small
/// window. Exceptions of components are caught by the host and only logged; this is for the rest.
/// </summary>
internal static class CrashReporter
{
    /// <summary>Exit code of a run that stopped on an unexpected error.</summary>
    public const int ExitCrashed = 5;

    /// <summary>How many log lines the report repeats.</summary>
    public const int LogLines = 40;

    /// <summary>
    /// Developer switch to try the report: <c>S</c> throws on the main thread after S seconds of
    /// a window run, <c>S:thread</c> throws from a background thread after S seconds of wall time.
    /// </summary>
    public const string CrashTestVariable = "MEADOWDASH_CRASH_AFTER";

    private static readonly object Gate = new();
    private static RecentLog? _recent;
    private static string? _dataDir;
    private static TextWriter _stderr = TextWriter.Null;
    private static string? _reportPath;

    /// <summary>Runs <paramref name="game"/>; a crash in it is reported and exits with <see cref="ExitCrashed"/>.</summary>
    public static int Run(string[] args, Func<int> game, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(game);
        var o = TryParse(args);
        lock (Gate)
        {
            _dataDir = o?.DataDir;
            _stderr = stderr;
            _reportPath = null;
        }
        if (!TryReadCrashTest(Environment.GetEnvironmentVariable(CrashTestVariable), out var crashTest))
        {
            stderr.WriteLine($"MeadowDash: {CrashTestVariable} needs seconds (S or S:thread)");
            return Launcher.ExitBadCommandLine;
        }
        var recent = new RecentLog(LogLines);
        _recent = recent;
        Debug.AddSink(recent);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Volatile.Write(ref _active, 1);
        try
        {
            if (crashTest is { } t) InstallCrashTest(t.Seconds, t.OnThread);
            return game();
        }
        // the filter runs before the stack unwinds: the scene is still loaded and the log still open
        catch (Exception e) when (Report(e, "main"))
        {
            var path = ReportPath;
            if (path is not null && o is { Headless: false } && !Automated(o)) CrashNotice.Show(Sentence(path));
            return ExitCrashed;
        }
        finally
        {
            Volatile.Write(ref _active, 0);
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            Debug.RemoveSink(recent);
            _recent = null;
        }
    }

    /// <summary>True while <see cref="Run"/> runs a game: an unexpected error is left to it, for a report.</summary>
    public static bool Active => Volatile.Read(ref _active) != 0;

    private static int _active;

    /// <summary>The report written by this run, or null.</summary>
    public static string? ReportPath
    {
        get
        {
            lock (Gate) return _reportPath;
        }
    }

    /// <summary>What the player reads.</summary>
    public static string Sentence(string reportPath) =>
        $"MeadowDash stopped on an unexpected error; a report is in {reportPath}";

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
            Report(ex, Thread.CurrentThread.Name ?? $"thread {Environment.CurrentManagedThreadId}");
    }

    /// <summary>Writes the report once (later crashes of the same run add nothing); never throws.</summary>
    private static bool Report(Exception e, string thread)
    {
        try
        {
            lock (Gate)
            {
                if (_reportPath is not null) return true;
                var scene = SceneName();
                Debug.LogError($"Unexpected error in scene '{scene}': {e.GetType().Name}: {e.Message}");
                var text = Compose(e, scene, thread, DateTimeOffset.Now, _recent?.Lines() ?? []);
                _reportPath = Write(_dataDir, text, DateTimeOffset.Now);
                _stderr.WriteLine(Sentence(_reportPath));
                _stderr.Flush();
            }
        }
        catch (Exception inner)
        {
            try
            {
                _stderr.WriteLine($"MeadowDash stopped on an unexpected error, and the report could not be written: {inner.Message}");
                _stderr.WriteLine(e.ToString());
            }
            catch (IOException)
            {
            }
        }
        return true;
    }

    private static string SceneName()
    {
        try
        {
            // a thread that carries no host (the crash test's, a library's) reports the game's last one
            return (GameHost.Current ?? GameHost.LastRunning)?.ActiveScene?.name ?? "(no scene loaded)";
        }
        catch (InvalidOperationException)
        {
            return "(unknown)";
        }
    }

    /// <summary>The report's text.</summary>
    public static string Compose(Exception e, string scene, string thread, DateTimeOffset time, IReadOnlyList<string> lastLines)
    {
        var b = new StringBuilder();
        b.AppendLine("MeadowDash crash report");
        b.AppendLine(CultureInfo.InvariantCulture, $"Version: {GameVersion.Number} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}, {RuntimeInformation.OSDescription})");
        b.AppendLine(CultureInfo.InvariantCulture, $"Time: {time:yyyy-MM-dd HH:mm:ss zzz}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Scene: {scene}");
        b.AppendLine(CultureInfo.InvariantCulture, $"Thread: {thread}");
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"Last log lines ({lastLines.Count}):");
        foreach (var l in lastLines) b.AppendLine("  " + l);
        b.AppendLine();
        b.AppendLine("Error:");
        b.AppendLine(e.ToString());
        return b.ToString();
    }

    /// <summary>
    /// Writes a new crash-TIME.txt in the data folder (the temp folder when that cannot be written).
    /// Only a name another report holds moves on to the next number; a report that cannot be
    /// written whole is removed and the next folder is tried, so one crash leaves one file.
    /// </summary>
    public static string Write(string? dataDirOverride, string text, DateTimeOffset time)
    {
        var stamp = time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        Exception? last = null;
        foreach (var folder in Folders(dataDirOverride))
        {
            try
            {
                Directory.CreateDirectory(folder);
                for (var n = 1; n < 100; n++)
                {
                    var path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt");
                    FileStream f;
                    try
                    {
                        f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                    }
                    catch (IOException) when (File.Exists(path))
                    {
                        continue; // a report of the same second: take the next number
                    }
                    try
                    {
                        using (f) f.Write(bytes);
                        return path;
                    }
                    catch (IOException)
                    {
                        TryDelete(path);
                        throw;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                last = ex;
            }
        }
        throw new IOException("no folder to write the crash report in", last);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an empty report is left; the next folder gets the real one
        }
    }

    private static IEnumerable<string> Folders(string? dataDirOverride)
    {
        string? data = null;
        try
        {
            data = Path.GetFullPath(DataFolders.Data(dataDirOverride));
        }
        catch (InvalidOperationException)
        {
            // no home folder: only the temp folder is left
        }
        if (data is not null) yield return data;
        yield return Path.Combine(Path.GetTempPath(), DataFolders.AppName);
    }

    private static LaunchOptions? TryParse(string[] args)
    {
        try
        {
            return CommandLineParser.Parse(args);
        }
        catch (CommandLineException)
        {
            return null; // the launcher says what is wrong
        }
    }

    /// <summary>A run driven by options (tests, tools) gets no window to dismiss.</summary>
    private static bool Automated(LaunchOptions o) =>
        o.Seconds is not null || o.Screenshot is not null || o.Script is not null || o.Autoplay || o.DumpScene is not null || o.DumpPrefs is not null;

    private static bool TryReadCrashTest(string? value, out (float Seconds, bool OnThread)? test)
    {
        test = null;
        if (string.IsNullOrWhiteSpace(value)) return true;
        var onThread = value.EndsWith(":thread", StringComparison.Ordinal);
        var number = onThread ? value[..^":thread".Length] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || !float.IsFinite(seconds))
            return false;
        test = (seconds, onThread);
        return true;
    }

    private static void InstallCrashTest(float seconds, bool onThread)
    {
        var what = $"crash test: {CrashTestVariable}={seconds.ToString(CultureInfo.InvariantCulture)}{(onThread ? ":thread" : "")}";
        if (onThread)
        {
            var t = new Thread(() =>
            {
#pragma warning disable RS0030 // the crash test's own background thread, outside the game's frames
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030
                throw new InvalidOperationException(what);
            })
            { IsBackground = true, Name = "crash test" };
            t.Start();
            return;
        }
        var open = Launcher.WindowFactory;
        if (open is null) return;
        Launcher.WindowFactory = (o, dataDir) =>
        {
            var (frontEnd, error) = open(o, dataDir);
            return (frontEnd is null ? null : new CrashingFrontEnd(frontEnd, seconds, what), error);
        };
    }

    /// <summary>Runs the real window for the given time, then throws where no component catches it.</summary>
    private sealed class CrashingFrontEnd(IFrontEnd inner, float seconds, string what) : IFrontEnd, IWrapsFrontEnd
    {
        public IFrontEnd Inner => inner;
        public IInputSource? Input => inner.Input;
        public IAudioBackend Audio => inner.Audio;

        public int Run(GameHost host, float? s, string? screenshot)
        {
            inner.Run(host, Math.Min(s ?? float.MaxValue, seconds), screenshot);
            throw new InvalidOperationException(what);
        }

        public void Dispose() => inner.Dispose();
    }

    /// <summary>The last lines logged, as the log file shows them.</summary>
    private sealed class RecentLog(int capacity) : ILogSink
    {
        private readonly Queue<string> _lines = new(capacity);

        public void Write(LogLevel level, string message)
        {
            var tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " };
            var line = DateTimeOffset.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + tag + " "
                + message.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\n      ", StringComparison.Ordinal);
            lock (_lines)
            {
                if (_lines.Count == capacity) _lines.Dequeue();
                _lines.Enqueue(line);
            }
        }

        public string[] Lines()
        {
            lock (_lines) return [.. _lines];
        }
    }
}
