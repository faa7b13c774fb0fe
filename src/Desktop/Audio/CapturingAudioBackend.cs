using System.Buffers.Binary;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Passes every call on to the real device (or the silent one) and mixes the same calls in
/// software into a WAV file: 16-bit PCM, mono, 44.1 kHz, through the same limiter as the
/// device's mix. The file's timeline is the game's unscaled time: each frame adds exactly as
/// many samples as its length, so a headless run writes the same file every time. The sizes in
/// the header are filled in when it is closed. A capture holds at most <see cref="MaxSeconds"/>
/// (a headless run goes far faster than the clock); there, or when the disk refuses a block, it
/// stops with one log line, and the file is cut back to the samples written whole, so it stays a
/// valid WAV. Main thread only; nothing is allocated per frame.
/// </summary>
internal sealed class CapturingAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    public const int Channels = 1;
    public const int BitsPerSample = 16;
    public const int HeaderBytes = 44;

    /// <summary>The longest capture, in seconds of game time: an hour (about 318 MB).</summary>
    public const int MaxSeconds = 3600;

    /// <summary>Samples mixed at a time; a longer frame is mixed in several blocks.</summary>
    public const int BlockFrames = 2048;

    private readonly IAudioBackend _inner;
    private readonly SoftwareMixer _mixer = new(SampleRate);
    private readonly FileStream _file;
    private readonly float[] _mix = new float[BlockFrames];
    private readonly byte[] _pcm = new byte[BlockFrames * 2];
    private readonly long _maxSamples;
    private double _seconds;
    private long _mixed;
    private long _written;
    private bool _stopped;
    private bool _closed;

    private CapturingAudioBackend(IAudioBackend inner, FileStream file, string path, double maxSeconds)
    {
        _inner = inner;
        _file = file;
        Path = path;
        _maxSamples = (long)(maxSeconds * SampleRate);
        WriteHeader(0);
    }

    /// <summary>Creates (or empties) <paramref name="path"/>; throws IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public static CapturingAudioBackend Create(IAudioBackend inner, string path) => Create(inner, path, MaxSeconds);

    /// <param name="maxSeconds">Where the capture stops (tests take a short one).</param>
    internal static CapturingAudioBackend Create(IAudioBackend inner, string path, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSeconds);
        // unbuffered: each frame's block is written or refused whole, so a full disk leaves no part of one behind unseen
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            return new CapturingAudioBackend(inner, file, path, maxSeconds);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Samples in the file so far.</summary>
    public long SamplesWritten => _written;

    /// <summary>True once the capture reached <see cref="MaxSeconds"/> and stopped there.</summary>
    public bool ReachedLimit { get; private set; }

    /// <summary>The largest sample magnitude of the mix before the limiter (1 = full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>Samples of the mix past full scale, which would have clipped without the limiter.</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>Why writing stopped early, or null.</summary>
    public string? Error { get; private set; }

    public bool Available => _inner.Available;

    public void Play(AudioSource source)
    {
        _inner.Play(source);
        _mixer.Play(source);
    }

    public void Stop(AudioSource source)
    {
        _inner.Stop(source);
        _mixer.Stop(source);
    }

    public bool IsPlaying(AudioSource source) => _inner.IsPlaying(source);

    public void Refresh(AudioSource source) => _inner.Refresh(source); // the mixer reads sources live

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        _inner.PlayOneShot(source, clip, volume, pitch);
        _mixer.PlayOneShot(source, clip, volume, pitch);
    }

    public void Update(float unscaledDeltaTime)
    {
        _inner.Update(unscaledDeltaTime);
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime <= 0f) return;
        if (_stopped) return;
        _seconds += unscaledDeltaTime;
        var due = Math.Min((long)Math.Floor(_seconds * SampleRate + 1e-6), _maxSamples) - _mixed;
        while (due > 0)
        {
            var n = (int)Math.Min(due, BlockFrames);
            _mixer.Mix(_mix.AsSpan(0, n));
            Write(n);
            due -= n;
        }
        if (_mixed >= _maxSamples && !_stopped)
        {
            _stopped = true;
            ReachedLimit = true;
            Debug.LogWarning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Audio capture: {Path} reached its limit of {_maxSamples / (double)SampleRate:0.##} s; the capture stops here"));
        }
    }

    private void Write(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var s = _mix[i];
            var a = MathF.Abs(s);
            if (a > Peak) Peak = a;
            if (a > 1f) ClippedSamples++;
            s = OutputLimiter.Limit(s); // as the device's mix does
            BinaryPrimitives.WriteInt16LittleEndian(_pcm.AsSpan(i * 2), (short)MathF.Round(s * 32767f));
        }
        _mixed += n;
        if (_stopped) return;
        try
        {
            _file.Write(_pcm, 0, n * 2);
            _written += n;
        }
        catch (IOException e)
        {
            Error = e.Message;
            _stopped = true;
            Debug.LogError($"Audio capture: cannot write {Path}: {e.Message}; the capture stops here");
        }
    }

    private void WriteHeader(long samples)
    {
        var data = samples * Channels * (BitsPerSample / 8);
        var size = (uint)Math.Min(data, uint.MaxValue - 36);
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + size);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], SampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], size);
        _file.Seek(0, SeekOrigin.Begin);
        _file.Write(h);
        _file.Seek(0, SeekOrigin.End);
    }

    /// <summary>Fills in the header and closes the file; false (with <see cref="Error"/>) when the file is incomplete.</summary>
    public bool Close()
    {
        if (_closed) return Error is null;
        _closed = true;
        try
        {
            // a block the disk took only in part is cut off; the header then counts what is there
            // (both write over room the file has already, so a full disk takes them)
            _file.SetLength(HeaderBytes + _written * Channels * (BitsPerSample / 8));
            WriteHeader(_written);
            _file.Flush();
        }
        catch (IOException e)
        {
            Error ??= e.Message;
        }
        try
        {
            _file.Dispose();
        }
        catch (IOException e)
        {
            Error ??= e.Message;
        }
        return Error is null;
    }

    public void Dispose() => Close();
}
