namespace MeadowDash.Desktop.Tests.Audio;

/// <summary>The music is made once the first frame is shown, and still reaches a scene that asked for it before.</summary>
public sealed class SlowSoundsTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_clip_asked_for_before_the_first_frame_is_made_after_it()
    {
        var slow = new SlowSounds();
        var later = slow.Later("click");
        // nothing can finish it before the release; a while gives a wrongly started worker time to
        await Task.WhenAny(later, Task.Delay(200));
        Assert.False(later.IsCompleted, "the clip was made before the first frame was shown");
        slow.Release();
        var clip = await later.WaitAsync(Long);
        Assert.NotNull(clip);
        Assert.Equal("click", clip.name);
    }

    [Fact]
    public async Task A_clip_asked_for_after_the_release_comes_and_a_second_release_changes_nothing()
    {
        var slow = new SlowSounds();
        slow.Release();
        slow.Release();
        var clip = await slow.Later("jump").WaitAsync(Long);
        Assert.NotNull(clip);
        Assert.True(clip.Samples.Length > 0);
    }

    [Fact]
    public async Task A_clip_that_cannot_be_made_faults_its_task_with_the_reason()
    {
        var slow = new SlowSounds();
        var later = slow.Later("no such sound");
        slow.Release();
        var e = await Assert.ThrowsAsync<KeyNotFoundException>(() => later.WaitAsync(Long));
        Assert.Contains("no such sound", e.Message, StringComparison.Ordinal);
    }
}
