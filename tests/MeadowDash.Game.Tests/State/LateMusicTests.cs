/*
 * Checks how a launched scene gets background music whose clip comes from a task. The services
 * give null for "bgMusic" from Sounds, which sends the request to SoundsLater, and each test
 * decides when the task it returns completes. After completing it, a test waits on MainThread and
 * runs one more frame before looking at SoundController. The last test replaces the host with one
 * whose Sounds has the music at once.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>The music is made on a worker: the start does not wait for it, and it plays once it arrives.</summary>
public sealed class LateMusicTests : IDisposable
{
    private readonly RecordingAudioBackend _audio = new();
    /// <summary>
    /// Continuations run asynchronously, so SetResult and SetException return without running the
    /// code that awaits the clip inside the test's own call.
    /// </summary>
    private readonly TaskCompletionSource<AudioClip?> _music = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly GameHost _host;
    private int _asked;

    public LateMusicTests()
    {
        var services = new GameServices
        {
            Sounds = n => n == "bgMusic" ? null : new AudioClip(n, new float[100], 44100),
            SoundsLater = n =>
            {
                // Only the music may take the late path; a request for another name fails here.
                Assert.Equal("bgMusic", n);
                _asked++;
                return _music.Task;
            },
        };
        _host = TestLaunch.NewHost(new InMemoryPreferenceStore(), services, [new SceneDefinition("S", () => SoundTemplates.Create())],
            audio: _audio);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_music_starts_when_its_clip_arrives_and_the_frames_go_on_meanwhile()
    {
        _host.Start("S");
        _host.RunFrames(5); // nothing waits for the music
        var sounds = SoundController.instance!;
        Assert.Equal(1, _asked);
        Assert.Null(sounds.bgMusic.clip);
        Assert.False(sounds.bgMusic.isPlaying);

        var clip = new AudioClip("bgMusic", new float[44100], 44100);
        _music.SetResult(clip);
        // Completing the task is not enough, because its continuation runs elsewhere. The wait is
        // bounded at five seconds, so a lost clip fails the test instead of hanging it.
        Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)));
        _host.RunFrames(1);
        Assert.Same(clip, sounds.bgMusic.clip);
        Assert.True(sounds.bgMusic.isPlaying);
        Assert.True(sounds.bgMusic.loop);
    }

    [Fact]
    public void A_clip_that_could_not_be_made_leaves_the_music_silent_with_an_error_and_nothing_waiting()
    {
        using var log = Debug.Capture();
        _host.Start("S");
        _host.RunFrames(1);
        _music.SetException(new InvalidOperationException("out of notes"));
        Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)));
        _host.RunFrames(1);
        // A failed task must be counted off as well, or later waits would still expect it.
        Assert.Equal(0, MainThread.Expected);
        Assert.Null(SoundController.instance!.bgMusic.clip);
        Assert.Contains(log.Errors, e => e.Contains("out of notes", StringComparison.Ordinal));
    }

    [Fact]
    public void Music_that_is_ready_at_once_is_not_asked_for_again()
    {
        var host2Services = new GameServices
        {
            Sounds = n => new AudioClip(n, new float[100], 44100),
            SoundsLater = _ =>
            {
                _asked++;
                return _music.Task;
            },
        };
        // The constructor's host has to go before another is started. Dispose runs on it again
        // after the test, so disposing a host twice must be harmless.
        _host.Dispose();
        using var host = TestLaunch.NewHost(new InMemoryPreferenceStore(), host2Services,
            [new SceneDefinition("S", () => SoundTemplates.Create())], audio: _audio);
        host.Start("S");
        host.RunFrames(1);
        Assert.Equal(0, _asked);
        Assert.True(SoundController.instance!.bgMusic.isPlaying);
    }
}
