/*
 * Checks the audio capture that sits in front of another audio backend and writes what the game
 * mixes to a WAV file. Some tests drive a GameHost frame by frame with the capture as its audio
 * and measure the result with WavFile; others run the whole Launcher and check its exit code and
 * error text. The capture must be closed or disposed before its file is read, because WavFile.Read
 * insists that the sizes in the header match the bytes in the file. Hosts share the engine's
 * static time, so frames, not the wall clock, decide where a sound lands.
 */
using MeadowDash.Engine;
using MeadowDash.Engine.Tests.Storage;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Audio;

[Collection("host")]
public sealed class AudioCaptureTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no two of them
    /// share this folder or a file name in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-capture-").FullName;

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which is swallowed
        // so that cleaning up can't fail a test that passed.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Err) Launch(params string[] args)
    {
        // Runs the launcher inside the test process. Its normal output is dropped; the exit code
        // and the error text are what the callers check.
        var err = new StringWriter();
        var code = Launcher.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>A host over the capture: a half-second tone of 0.5 asked for at 0.25 s, frames of <paramref name="frame"/> s for one second.</summary>
    private string Capture(string name, float frame)
    {
        var path = Path.Combine(_dir, name);
        var inner = new SilentAudioBackend();
        // The usings unwind in reverse, so the host goes first and the capture it plays into
        // outlives it.
        using (var capture = CapturingAudioBackend.Create(inner, path))
        using (var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("Tone", static () => { })], Audio = capture }))
        {
            host.Start();
            var s = new GameObject("tone").AddComponent<AudioSource>();
            // Every sample is 0.5, so both the peak and the RMS of the tone are exactly 0.5 and
            // any change of level in the mix shows up directly.
            s.clip = new AudioClip("tone", Enumerable.Repeat(0.5f, CapturingAudioBackend.SampleRate / 2).ToArray(), CapturingAudioBackend.SampleRate);
            var played = false;
            // Time is a sum of float frames and can end a hair short of a whole second. Without
            // the 1e-4 margin, sixty frames of 1/60 s could be followed by a sixty-first and the
            // file would be too long.
            while (Time.unscaledTime < 1f - 1e-4f)
            {
                // Play is called before the frame that starts at 0.25 s, and only once, as a
                // second call would disturb the half-second tone.
                if (!played && Time.unscaledTime >= 0.25f - 1e-4f)
                {
                    s.Play();
                    played = true;
                    Assert.True(inner.IsPlaying(s)); // the calls reach the device behind it
                    Assert.True(s.isPlaying);
                }
                host.Frame(frame);
            }
            // True means that the whole file was written; the full-disk test below gets false from
            // the same call.
            Assert.True(capture.Close());
            Assert.Equal(0.5f, capture.Peak, 3);
        }
        return path;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.25f)] // a frame longer than a mixing block
    public void The_file_holds_the_mix_on_the_games_unscaled_time(float frame)
    {
        var wav = WavFile.Read(Capture("tone.wav", frame));
        Assert.Equal(CapturingAudioBackend.SampleRate, wav.SampleRate);
        // One second at the sample rate, with one sample either way for rounding frame times to
        // samples.
        Assert.InRange(wav.Samples.Length, 44099, 44101);
        // The tone may start and end up to one frame late, and 1 ms more keeps the measured
        // stretches off its edges. With frames of 1/60 s the file must be silent up to 0.249 s,
        // hold 0.5 from about 0.268 s to 0.75 s and be silent again from about 0.768 s.
        Assert.Equal(0, wav.Rms(0, 0.25 - 0.001));
        Assert.Equal(0.5, wav.Rms(0.25 + frame + 0.001, 0.75), 3);
        Assert.Equal(0, wav.Rms(0.75 + frame + 0.001, 1));
    }

    [Fact]
    public void The_same_frames_write_the_same_file()
    {
        // Each call builds its own host and capture, and the comparison covers the header as well
        // as the samples, so anything taken from the wall clock or left over from the first run
        // would show.
        var a = File.ReadAllBytes(Capture("a.wav", 1f / 30));
        var b = File.ReadAllBytes(Capture("b.wav", 1f / 30));
        Assert.Equal(a, b);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var path = Path.Combine(_dir, "steady.wav");
        using var capture = CapturingAudioBackend.Create(new SilentAudioBackend(), path);
        using var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("Steady", static () => { })], Audio = capture });
        host.Start();
        var clip = new AudioClip("hum", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.05f) * 0.3f).ToArray(), CapturingAudioBackend.SampleRate);
        var loop = new GameObject("loop").AddComponent<AudioSource>();
        loop.clip = clip;
        loop.loop = true;
        loop.Play();
        var once = new GameObject("once").AddComponent<AudioSource>();
        once.clip = clip;
        // One update before the baseline lets first-use allocations happen outside the measured
        // stretch.
        capture.Update(1f / 30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Restarts, overlapping one-shots, gain changes and two frame lengths are mixed so that
        // none of these paths can allocate unnoticed. The 40 updates of 1/30 s and 80 of 1/60 s
        // come to about 2.7 s of sound, which is why more than one second of samples must have
        // been written.
        for (var i = 0; i < 120; i++)
        {
            if (i % 10 == 0) once.Play();
            if (i % 7 == 0) once.PlayOneShot(clip, 0.5f);
            loop.gain = i % 2 == 0 ? 0.5f : 1f;
            capture.Update(i % 3 == 0 ? 1f / 30 : 1f / 60);
        }
        // The counter covers this thread alone, and equality means not a single byte.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(capture.SamplesWritten > CapturingAudioBackend.SampleRate);
    }

    [Fact]
    public void A_capture_to_a_folder_that_does_not_exist_stops_at_the_start_with_exit_2()
    {
        var missing = Path.Combine(_dir, "no-such-folder", "out.wav");
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "1", "--audio-capture", missing);
        Assert.Equal(Launcher.ExitBadCommandLine, code);
        Assert.Equal($"MeadowDash: --audio-capture: the folder '{Path.GetDirectoryName(missing)}' does not exist", err.Split('\n')[0].TrimEnd());
        Assert.False(Directory.Exists(Path.Combine(_dir, "data"))); // refused before anything started
    }

    [Fact]
    public void A_capture_file_that_cannot_be_written_stops_the_start_with_one_line_and_exit_2()
    {
        // Opening this device works and only writing fails, so the fault comes from the write
        // itself and not from a check of the path. Where the device is missing the test returns
        // without checking anything.
        if (!File.Exists("/dev/full")) return; // a device that refuses every write: Linux only
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "1", "--audio-capture", "/dev/full");
        Assert.Equal(Launcher.ExitBadCommandLine, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("MeadowDash: cannot write --audio-capture /dev/full: ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_capture_that_names_a_folder_is_refused()
    {
        // The path exists but is the test's own folder, a different case from a parent folder that
        // is missing.
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "1", "--audio-capture", _dir);
        Assert.Equal(Launcher.ExitBadCommandLine, code);
        Assert.Contains("--audio-capture names the folder", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_writes_a_whole_file_of_its_length()
    {
        var path = Path.Combine(_dir, "run.wav");
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "2", "--audio-capture", path);
        Assert.True(code == 0, err);
        var wav = WavFile.Read(path);
        // The upper bound leaves room for the run to end a few frames past two seconds.
        Assert.InRange(wav.Seconds, 1.99, 2.05);
        Assert.True(wav.Rms(0.5, 2) > 0.01, "the music plays from the loading screen on");
    }

    /// <summary>Frames of a sixtieth of a second over a capture at <paramref name="path"/>, with music playing, until <paramref name="seconds"/>.</summary>
    private static void Play(CapturingAudioBackend capture, float seconds, Action<float>? each = null)
    {
        // The host ends with this method, but the capture stays with the caller, who still has to
        // check and close it. The tone loops, so there is sound for as long as the frames run.
        using var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("Tone", static () => { })], Audio = capture });
        host.Start();
        var s = new GameObject("tone").AddComponent<AudioSource>();
        s.clip = new AudioClip("tone", Enumerable.Repeat(0.5f, CapturingAudioBackend.SampleRate).ToArray(), CapturingAudioBackend.SampleRate);
        s.loop = true;
        s.Play();
        while (Time.unscaledTime < seconds - 1e-4f)
        {
            host.Frame(1f / 60);
            each?.Invoke(Time.unscaledTime);
        }
    }

    [Fact]
    public void A_capture_stops_at_its_limit_with_one_line_and_stays_a_whole_file()
    {
        var path = Path.Combine(_dir, "long.wav");
        using var log = Debug.Capture();
        using (var capture = CapturingAudioBackend.Create(new SilentAudioBackend(), path, maxSeconds: 0.5))
        {
            // At 60 frames a second the limit falls after about 30 of the 120 frames. The other 90
            // or so must add neither samples nor a second log line.
            Play(capture, 2f);
            Assert.True(capture.ReachedLimit);
            Assert.True(capture.Close()); // the capture is whole up to its limit
        }
        Assert.Equal(0.5, WavFile.Read(path).Seconds, 3);
        Assert.Single(log.Entries, e => e.Message.Contains("Audio capture: ", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message == $"Audio capture: {path} reached its limit of 0.5 s; the capture stops here");
    }

    [Fact]
    public void A_capture_on_a_disk_that_fills_stops_with_one_line_and_the_file_stays_a_valid_wav()
    {
        using var disk = FaultDisk.TryMount(output, 512);
        if (disk is null) return;
        var path = disk.File("run.wav");
        using var log = Debug.Capture();
        using (var capture = CapturingAudioBackend.Create(new SilentAudioBackend(), path))
        {
            var filled = false;
            Play(capture, 3f, t =>
            {
                // Fills the disk once, at the first frame that reaches one second, so the capture
                // has good samples on disk before its writes begin to fail.
                if (filled || t < 1f) return;
                disk.Fill();
                filled = true;
            });
            Assert.False(capture.Close());
            Assert.Contains("No space left on device", capture.Error, StringComparison.Ordinal);
        }
        var wav = WavFile.Read(path); // the header counts exactly the samples in the file
        // The second recorded before the disk filled must have survived, and the file must fall
        // short of the 3 s played.
        Assert.InRange(wav.Seconds, 1, 2.9);
        Assert.Single(log.Errors);
        Assert.StartsWith($"Audio capture: cannot write {path}: ", log.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_capture_longer_than_its_limit_is_refused_at_the_start()
    {
        // 7200 seconds is a legal run length without a capture; the pair of options is what gets
        // refused, and comparing the whole list proves that nothing else is printed.
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "7200",
            "--audio-capture", Path.Combine(_dir, "long.wav"));
        Assert.Equal(Launcher.ExitBadCommandLine, code);
        Assert.Equal(["MeadowDash: --audio-capture records at most 3600 seconds (an hour); --seconds asks for 7200"],
            err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
