using System.Globalization;
using System.Text;

namespace MeadowDash.Engine;

/// <summary>
/// Log lines to a file, each with its local time. The file is kept small: past
/// <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the older one) and a new file starts; a
/// line that comes again and again in a row is written <see cref="RepeatsWritten"/> times and the
/// rest are counted in one line. A disk that refuses a line never stops the game: the line is
/// dropped, counted, and writing is tried again a little later.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>Copies of one line written in a row before the rest are only counted.</summary>
    public const int RepeatsWritten = 3;

    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _clock;
    private FileStream? _file;
    private long _length;
    private char[] _last = new char[128];
    private int _lastLength = -1; // no line yet
    private LogLevel _lastLevel;
    private int _repeats;
    private DateTimeOffset _retryAt;
    private bool _disposed;
    private byte[] _bytes = new byte[512];
    private char[] _chars = new char[256];

    /// <summary>Opens (or creates) the file for appending.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public FileLogSink(string path, Func<DateTimeOffset> clock, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        _clock = clock;
        MaxBytes = maxBytes;
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _file = Open();
        _length = Length(_file);
    }

    public string FilePath { get; }

    /// <summary>Size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Lines the disk refused (dropped).</summary>
    public int LostLines { get; private set; }

    /// <summary>Why the first refused line was refused, or null when every line was written.</summary>
    public string? WriteError { get; private set; }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    /// <summary>A line as characters: with the file open, it is written without making a string.</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var line = message.ContainsAny('\r', '\n')
            ? message.ToString().Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).AsSpan()
            : message;
        lock (_gate)
        {
            if (_disposed) return;
            if (level == _lastLevel && _lastLength == line.Length && line.SequenceEqual(_last.AsSpan(0, _lastLength)))
            {
                if (++_repeats < RepeatsWritten) Append(level, line);
                return;
            }
            WriteRepeats();
            if (_last.Length < line.Length) _last = new char[Math.Max(line.Length, _last.Length * 2)];
            line.CopyTo(_last);
            _lastLength = line.Length;
            _lastLevel = level;
            _repeats = 0;
            Append(level, line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            WriteRepeats();
            _disposed = true;
            Close();
        }
    }

    private void WriteRepeats()
    {
        var hidden = _repeats - (RepeatsWritten - 1);
        if (hidden > 0)
            Append(_lastLevel, string.Create(CultureInfo.InvariantCulture, $"(the line above came {hidden} more times)"));
        _repeats = 0;
    }

    private void Append(LogLevel level, ReadOnlySpan<char> line)
    {
        var tag = level switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " };
        var now = _clock();
        // "yyyy-MM-dd HH:mm:ss.fff TAG line\n", put together in a kept buffer
        var need = 24 + tag.Length + 1 + line.Length + 1;
        if (_chars.Length < need) _chars = new char[Math.Max(need, _chars.Length * 2)];
        var chars = _chars.AsSpan();
        now.TryFormat(chars, out var n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        chars[n++] = ' ';
        tag.CopyTo(chars[n..]);
        n += tag.Length;
        chars[n++] = ' ';
        line.CopyTo(chars[n..]);
        n += line.Length;
        chars[n++] = '\n';
        var text = chars[..n];
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (_bytes.Length < max) _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
        var bytes = _bytes.AsSpan(0, Encoding.UTF8.GetBytes(text, _bytes));
        if (_file is null)
        {
            if (now < _retryAt)
            {
                LostLines++;
                return;
            }
            try
            {
                _file = Open();
                _length = Length(_file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Refused(e, now);
                return;
            }
        }
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
            _file!.Write(bytes);
            _length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refused(e, now);
        }
    }

    /// <summary>The current file becomes NAME.1 (the older one goes) and an empty one takes its place.</summary>
    private void Rotate()
    {
        Close();
        try
        {
            File.Move(FilePath, FilePath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // cannot rotate here: go on in the same file rather than lose lines, and try again a size later
        }
        _file = Open();
        _length = 0;
    }

    private void Refused(Exception e, DateTimeOffset now)
    {
        LostLines++;
        WriteError ??= e.Message.Replace($" : '{FilePath}'", "", StringComparison.Ordinal);
        Close();
        _retryAt = now + RetryAfter;
    }

    // Unbuffered: a line is in the file when Write returns, and a refused one is not kept to fail again.
    private FileStream Open() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private static long Length(FileStream f) => f.CanSeek ? f.Length : 0;

    private void Close()
    {
        var f = _file;
        _file = null;
        try
        {
            f?.Dispose();
        }
        catch (IOException)
        {
            // nothing is buffered; a close that fails loses nothing more
        }
    }
}
