using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Audio;

/// <summary>In a window the music is made after the first frame, and still plays from the loading screen on.</summary>
public sealed class WindowMusicTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-window-music-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_music_plays_in_a_window_once_the_first_frame_is_shown()
    {
        if (!DisplayRequirement.Met(output)) return;
        var wav = Path.Combine(_dir, "window.wav");
        var r = ShowcaseProcess.RunGame(["--data-dir", Path.Combine(_dir, "data"), "--seconds", "3", "--audio-capture", wav]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        var first = r.Output.IndexOf("First frame ", StringComparison.Ordinal);
        Assert.True(first >= 0, "no first frame line");
        var capture = WavFile.Read(wav);
        Assert.InRange(capture.Seconds, 2.9, 3.1);
        // the music is made in well under a second once the frame is up; the rest of the run holds it
        Assert.True(capture.Rms(1.5, 3) > 0.01, $"no music in the window's last 1.5 s (rms {capture.Rms(1.5, 3):0.0000})");
    }
}
