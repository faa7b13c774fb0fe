namespace MeadowDash.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line given as characters; a sink that can write them without a string overrides this.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}

/// <summary>The game's log. Lines are plain text; errors are marked as errors by the sinks.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>An info line formatted into a caller's buffer: no string is made unless a sink needs one.</summary>
    public static void LogChars(ReadOnlySpan<char> message)
    {
        ILogSink[] sinks;
        lock (Gate) sinks = _sinks;
        foreach (var s in sinks)
        {
            try
            {
                s.Write(LogLevel.Info, message);
            }
            catch (IOException)
            {
                // a full disk must not stop the game
            }
        }
    }

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (Gate) sinks = _sinks;
        foreach (var s in sinks)
        {
            try
            {
                s.Write(level, message);
            }
            catch (IOException)
            {
                // a full disk must not stop the game
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks.Where(s => s != sink)];
    }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();
}

/// <summary>
/// Lines captured from the log, for tests and tools: those written by the code that opened the
/// capture and the work it starts (its tasks and threads), not by code running beside it.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    // the captures open on each thread of control; flows into the tasks and threads started from it
    private static readonly AsyncLocal<LogCapture[]?> s_open = new();

    private readonly List<(LogLevel Level, string Message)> _lines = [];

    internal LogCapture()
    {
        s_open.Value = [.. s_open.Value ?? [], this];
        Debug.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public IReadOnlyList<string> Lines => [.. Entries.Select(e => e.Message)];

    public IReadOnlyList<string> Errors => [.. Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public bool Contains(string exact) => Lines.Contains(exact);

    public void Write(LogLevel level, string message)
    {
        if (s_open.Value is not { } open || Array.IndexOf(open, this) < 0) return;
        lock (_lines) _lines.Add((level, message));
    }

    // a line of someone else's code makes no string here
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (s_open.Value is not { } open || Array.IndexOf(open, this) < 0) return;
        Write(level, message.ToString());
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose()
    {
        Debug.RemoveSink(this);
        if (s_open.Value is { } open && Array.IndexOf(open, this) >= 0) s_open.Value = [.. open.Where(c => c != this)];
    }
}
