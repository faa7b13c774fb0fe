/*
 * Runs the capturing audio backend end to end and measures the WAV it leaves. Capture builds a
 * GameHost over a CapturingAudioBackend, steps frames by hand for one second and returns the
 * file's path, which the tests read through WavFile or compare byte for byte. The launch tests go
 * through Launcher.Run in this process instead and check its exit code and error text. Files are
 * written under one temporary folder made for each test and deleted in Dispose.
 */
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests.Audio;

/// <summary>
/// xUnit never runs classes of one collection side by side. The hosts made here share the engine's
/// static time and scenes, so they must not overlap with those of other classes in "host".
/// </summary>
[Collection("host")]
public sealed class AudioCaptureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-capture-").FullName;

    public void Dispose()
    {
        try
        {
            // A folder that is still held open must not turn a passed test into a failed one, so
            // an IOException is dropped.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Err) Launch(params string[] args)
    {
        // Only the error writer is kept; the standard output goes to a writer nobody reads.
        var err = new StringWriter();
        var code = Launcher.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>A host over the capture: a half-second tone of 0.5 asked for at 0.25 s, frames of <paramref name="frame"/> s for one second.</summary>
    private string Capture(string name, float frame)
    {
        var path = Path.Combine(_dir, name);
        var inner = new SilentAudioBackend();
        using (var capture = CapturingAudioBackend.Create(inner, path))
        using (var host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("Tone", static () => { })], Audio = capture }))
        {
            host.Start();
            var s = new GameObject("tone").AddComponent<AudioSource>();
            s.clip = new AudioClip("tone", Enumerable.Repeat(0.5f, CapturingAudioBackend.SampleRate / 2).ToArray(), CapturingAudioBackend.SampleRate);
            var played = false;
            // Time is a sum of float steps, so sixty frames of 1/60 may end a hair under 1. The
            // 1e-4 margin keeps that from adding a 61st frame, and the same margin below keeps
            // Play on the frame at 0.25 s.
            while (Time.unscaledTime < 1f - 1e-4f)
            {
                if (!played && Time.unscaledTime >= 0.25f - 1e-4f)
                {
                    s.Play();
                    played = true;
                    Assert.True(inner.IsPlaying(s)); // the calls reach the device behind it
                    Assert.True(s.isPlaying);
                }
                host.Frame(frame);
            }
            Assert.True(capture.Close());
            Assert.Equal(0.5f, capture.Peak, 3);
        }
        // Both using blocks have ended here, host first and then capture, so the caller reads a
        // closed file.
        return path;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.25f)] // a frame longer than a mixing block
    public void The_file_holds_the_mix_on_the_games_unscaled_time(float frame)
    {
        var wav = WavFile.Read(Capture("tone.wav", frame));
        Assert.Equal(CapturingAudioBackend.SampleRate, wav.SampleRate);
        Assert.InRange(wav.Samples.Length, 44099, 44101);
        Assert.Equal(0, wav.Rms(0, 0.25 - 0.001));
        // The tone may start up to a frame after it was asked for and ends as much later. The
        // window therefore opens one frame and 1 ms late: with 0.25 s frames it is 0.501 to 0.75
        // s, which the tone fills either way.
        Assert.Equal(0.5, wav.Rms(0.25 + frame + 0.001, 0.75), 3);
        Assert.Equal(0, wav.Rms(0.75 + frame + 0.001, 1));
    }

    [Fact]
    public void The_same_frames_write_the_same_file()
    {
        var a = File.ReadAllBytes(Capture("a.wav", 1f / 30));
        var b = File.ReadAllBytes(Capture("b.wav", 1f / 30));
        // The comparison covers the header as well as the samples, so neither may depend on the
        // file's name or the moment of writing.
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
        // One update before the count starts keeps what is allocated only on first use out of the
        // measurement.
        capture.Update(1f / 30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The capture is updated directly, so the host's own frame work is not counted. Forty
        // steps of 1/30 and eighty of 1/60 make about 2.67 s, which is why more than one second of
        // samples must have been written at the end.
        for (var i = 0; i < 120; i++)
        {
            if (i % 10 == 0) once.Play();
            if (i % 7 == 0) once.PlayOneShot(clip, 0.5f);
            loop.gain = i % 2 == 0 ? 0.5f : 1f;
            capture.Update(i % 3 == 0 ? 1f / 30 : 1f / 60);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(capture.SamplesWritten > CapturingAudioBackend.SampleRate);
    }

    [Fact]
    public void A_capture_to_a_folder_that_does_not_exist_stops_at_the_start_with_exit_2()
    {
        var missing = Path.Combine(_dir, "no-such-folder", "out.wav");
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "1", "--audio-capture", missing);
        Assert.Equal(Launcher.ExitBadCommandLine, code);
        // TrimEnd drops the carriage return that a Windows line end leaves after the split.
        Assert.Equal($"MeadowDash: --audio-capture: the folder '{Path.GetDirectoryName(missing)}' does not exist", err.Split('\n')[0].TrimEnd());
        Assert.False(Directory.Exists(Path.Combine(_dir, "data"))); // refused before anything started
    }

    [Fact]
    public void A_capture_file_that_cannot_be_written_stops_the_start_with_one_line_and_exit_2()
    {
        if (!File.Exists("/dev/full")) return; // a device that refuses every write: Linux only
        // The device opens like a file and fails only when written to, so this reaches a later
        // failure than the missing folder does.
        var (code, err) = Launch("--headless", "--data-dir", Path.Combine(_dir, "data"), "--seconds", "1", "--audio-capture", "/dev/full");
        Assert.Equal(Launcher.ExitBadCommandLine, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Only the start is compared, because the reason after the colon comes from the system.
        Assert.StartsWith("MeadowDash: cannot write --audio-capture /dev/full: ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_capture_that_names_a_folder_is_refused()
    {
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
        // Read checks the sizes in the header against the file's real length, so a header left
        // unfinished fails here.
        var wav = WavFile.Read(path);
        Assert.InRange(wav.Seconds, 1.99, 2.05);
        Assert.True(wav.Rms(0.5, 2) > 0.01, "the music plays from the loading screen on");
    }
}
