/*
 * Drives a SoftwareMixer by hand and checks the exact samples it gives. Each test makes sources,
 * calls Play or PlayOneShot on the mixer and pulls blocks with Next; mixing a block is what moves
 * the sound forward. A source is first heard in the block after the one it was asked for in, so
 * many tests mix a single sample before they measure.
 */
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests.Audio;

[Collection("host")]
public sealed class SoftwareMixerTests : IDisposable
{
    /// <summary>
    /// Clips and mixer share this rate, so at pitch 1 one clip sample is one output sample.
    /// </summary>
    private const int Rate = 1000;
    private readonly GameHost _host;
    private readonly SoftwareMixer _mixer = new(Rate);

    public SoftwareMixerTests()
    {
        // The host is there so that game objects and sources can be made. It is not given the
        // mixer, so frames play no part in the mix.
        _host = new GameHost(new HostOptions { BuildList = [new SceneDefinition("Mix", static () => { })] });
        _host.Start();
    }

    public void Dispose() => _host.Dispose();

    private static AudioClip Ones(int n, float value = 1f) => new("ones", Enumerable.Repeat(value, n).ToArray(), Rate);

    /// <summary>
    /// Sample i holds i / n, so an output value tells which position of the clip is being played.
    /// </summary>
    private static AudioClip Ramp(int n) => new("ramp", Enumerable.Range(0, n).Select(i => i / (float)n).ToArray(), Rate);

    private AudioSource Source(AudioClip? clip, float volume = 1f, bool loop = false)
    {
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        return s;
    }

    private float[] Next(int n)
    {
        var b = new float[n];
        _mixer.Mix(b);
        return b;
    }

    [Fact]
    public void A_played_source_sounds_from_the_next_block_at_volume_times_gain_and_ends_with_its_clip()
    {
        var s = Source(Ones(10), volume: 0.5f);
        s.gain = 0.5f;
        _mixer.Play(s);

        Assert.All(Next(4), x => Assert.Equal(0f, x)); // the block it was asked for in
        var b = Next(16);
        Assert.All(b[..10], x => Assert.Equal(0.25f, x, 5));
        Assert.All(b[10..], x => Assert.Equal(0f, x));
        Assert.False(_mixer.IsPlaying(s));
    }

    [Fact]
    public void Mute_and_volume_are_read_as_the_mix_goes_and_a_loop_wraps()
    {
        var s = Source(Ones(4), loop: true);
        _mixer.Play(s);
        Next(1);
        // Ten samples from a clip of four wrap twice, and a gap at either seam would show as a
        // zero.
        Assert.All(Next(10), x => Assert.Equal(1f, x));
        s.mute = true;
        Assert.All(Next(10), x => Assert.Equal(0f, x));
        s.mute = false;
        s.volume = 0.2f;
        Assert.All(Next(10), x => Assert.Equal(0.2f, x, 5));
        Assert.True(_mixer.IsPlaying(s));
        _mixer.Stop(s);
        Assert.All(Next(10), x => Assert.Equal(0f, x));
    }

    [Theory]
    [InlineData(2f, 50)]
    [InlineData(0.5f, 200)]
    public void Pitch_changes_speed_and_length(float pitch, int length)
    {
        var s = Source(Ramp(100));
        s.pitch = pitch;
        _mixer.Play(s);
        Next(1);
        var b = Next(400);
        Assert.Equal(length, b.Count(x => x > 0f) + 1); // the ramp's first sample is 0
        // Output sample 10 sits at clip position 10 * pitch: 20 at pitch 2, giving 0.2, and 5 at
        // pitch 0.5, giving 0.05.
        Assert.Equal(pitch * 10 / 100f, b[10], 4);
    }

    [Fact]
    public void One_shots_keep_their_start_volume_overlap_and_a_clip_has_at_most_four_at_once()
    {
        var s = Source(null, volume: 0.5f);
        var clip = Ones(100, 0.1f);
        _mixer.PlayOneShot(s, clip, 0.5f, 1f);
        s.volume = 1f; // a one-shot that started keeps its volume
        Next(1);
        // 0.1 from the clip * 0.5 source volume * 0.5 one-shot volume = 0.025; the later volume of
        // 1 would give 0.05.
        Assert.Equal(0.025f, Next(1)[0], 5);

        // With the one still sounding this makes six. Four at full volume give 0.4; had the quiet
        // first one stayed among them the sum would be 0.325.
        for (var i = 0; i < 5; i++) _mixer.PlayOneShot(s, clip, 1f, 1f);
        Next(1);
        Assert.Equal(SoftwareMixer.OneShotsPerClip * 0.1f, Next(1)[0], 5); // the oldest gave way
    }

    [Fact]
    public void A_source_whose_clip_is_not_ready_waits_and_starts_once_the_samples_are_there()
    {
        var s = Source(new AudioClip("later", [], Rate), loop: true);
        _mixer.Play(s);
        Assert.All(Next(50), x => Assert.Equal(0f, x));
        Assert.True(_mixer.IsPlaying(s));

        // The clip is swapped with no second Play. Had the 50 silent samples counted, the ramp
        // would come in near 0.5 instead of 0.
        s.clip = Ramp(100); // the finished clip arrives
        var b = Next(20);
        Assert.Equal(0f, b[0]);
        Assert.Equal(0.05f, b[5], 5); // from its start, not from where the wait had got to
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var loop = Source(Ramp(300), loop: true);
        var once = Source(Ones(200));
        var buffer = new float[256];
        _mixer.Play(loop);
        // The buffer and a first mix come before the count, so neither is measured.
        _mixer.Mix(buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _mixer.Play(once);
            _mixer.PlayOneShot(once, once.clip!, 1f, 1.2f);
            _mixer.Mix(buffer);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
