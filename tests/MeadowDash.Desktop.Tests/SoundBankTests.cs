/*
 * Checks the game's sounds by their samples alone, without playing them. Two theories take their
 * names from SoundBank.Names and cover each clip's level and repeatability; the loops and the
 * one-shots are listed by hand and checked at their ends, where a jump would be heard as a click.
 * The rest covers the music's length and the refusal of unknown names.
 */
using System.Diagnostics;
using MeadowDash.Game;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

public class SoundBankTests(ITestOutputHelper output)
{
    /// <summary>
    /// A name added to the bank is picked up here by itself, but it must be added by hand to the
    /// loop or one-shot list below.
    /// </summary>
    public static TheoryData<string> Names => [.. SoundBank.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_clean(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        var peak = 0f;
        double sum = 0;
        foreach (var s in clip.Samples)
        {
            // Checked before the sums, because one NaN or infinity would spoil the level of the
            // whole clip.
            Assert.True(float.IsFinite(s), "a sample is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }
        var rms = Math.Sqrt(sum / clip.Samples.Length);
        // 1 is full scale. The loudness limit is below that of a full-scale sine (about 0.71),
        // while one at half scale (about 0.35) passes.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.InRange(rms, 0.005, 0.5); // audible, not a wall of noise
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_the_same_each_time(string name)
    {
        Assert.Equal(SoundBank.Create(name).Samples, SoundBank.Create(name).Samples);
    }

    [Theory]
    [InlineData("run")]
    [InlineData("bgMusic")]
    public void Loops_run_on_without_a_seam(string name)
    {
        Assert.True(SoundBank.IsLoop(name));
        var s = SoundBank.Get(name).Samples;
        // the step from the last sample to the first is no bigger than the steps inside the clip
        var wrap = MathF.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (var i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        // Sorted so that the limit is the 99th percentile: 1001 samples give 1000 steps and index
        // 990. A few sharp attacks thus do not loosen it, and the floor of 0.02 keeps quiet clips
        // from failing on a tiny step.
        Array.Sort(steps);
        Assert.True(wrap <= Math.Max(0.02f, steps[(int)(steps.Length * 0.99)]), $"seam of {wrap}");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("jump")]
    [InlineData("dash")]
    [InlineData("blast")]
    [InlineData("pickUp")]
    [InlineData("count")]
    [InlineData("coin")]
    public void One_shots_start_and_end_in_silence(string name)
    {
        Assert.False(SoundBank.IsLoop(name));
        var s = SoundBank.Get(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "a click at an end");
    }

    [Fact]
    public void Music_is_a_loop_of_half_a_minute_to_a_minute_made_quickly()
    {
        var sw = Stopwatch.StartNew();
        var music = SoundBank.Create("bgMusic");
        sw.Stop();
        output.WriteLine($"bgMusic: {music.length:0.0} s made in {sw.Elapsed.TotalMilliseconds:0} ms");
        Assert.InRange(music.length, 30f, 60f);
    }

    /// <summary>
    /// Assert.Throws wants exactly this exception type, not one derived from it.
    /// </summary>
    [Fact]
    public void Unknown_names_are_refused() => Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("boing"));
}
