using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace MeadowDash.Desktop;

/// <summary>
/// The --frame-log file: one line per presented frame, "TIME_MS FRAME_MS GAME_FRAMES" (time
/// since the process started, this frame's length, game frames run in it), after a header
/// line. Lines are formatted into a reused buffer, so logging allocates nothing per frame.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "# TIME_MS FRAME_MS GAME_FRAMES";

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[96];
    private readonly double _startMs;
    private readonly long _startTicks;

    private FrameLog(StreamWriter writer)
    {
        _writer = writer;
        _startTicks = Stopwatch.GetTimestamp();
        _startMs = SinceProcessStartMs();
        _writer.WriteLine(Header);
    }

    /// <summary>Creates (or empties) the file and writes the header; an IOException or UnauthorizedAccessException says why it cannot.</summary>
    public static FrameLog Open(string path)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        return new FrameLog(new StreamWriter(stream, new UTF8Encoding(false), 1 << 16) { NewLine = "\n", AutoFlush = false });
    }

    /// <summary>Milliseconds since the process started, now.</summary>
    public double NowMs => _startMs + Stopwatch.GetElapsedTime(_startTicks).TotalMilliseconds;

    public void Write(double timeMs, double frameMs, int gameFrames)
    {
        var span = _line.AsSpan();
        var n = 0;
        var inv = CultureInfo.InvariantCulture;
        timeMs.TryFormat(span, out var w, "F1", inv);
        n += w;
        span[n++] = ' ';
        frameMs.TryFormat(span[n..], out w, "F2", inv);
        n += w;
        span[n++] = ' ';
        gameFrames.TryFormat(span[n..], out w, default, inv);
        n += w;
        span[n++] = '\n';
        _writer.Write(span[..n]);
    }

    public void Dispose() => _writer.Dispose();

    private static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }
}
