using System.Buffers.Binary;
using System.Text;

namespace MeadowDash.Desktop.Tests.Audio;

/// <summary>A 16-bit PCM mono WAV read back for measuring: levels over stretches of time and in a narrow band.</summary>
public sealed class WavFile
{
    private WavFile(int rate, float[] samples)
    {
        SampleRate = rate;
        Samples = samples;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public double Seconds => Samples.Length / (double)SampleRate;

    public static WavFile Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, "a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22))); // mono
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, size);
        Assert.Equal((long)size + 36, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        var s = new float[size / 2];
        for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2)) / 32767f;
        return new WavFile(rate, s);
    }

    private (int From, int To) Range(double from, double to)
    {
        var a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length);
        var z = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
        return (a, z);
    }

    /// <summary>Root mean square level from <paramref name="from"/> to <paramref name="to"/> seconds (1 = full scale).</summary>
    public double Rms(double from, double to)
    {
        var (a, z) = Range(from, to);
        if (z == a) return 0;
        double sum = 0;
        for (var i = a; i < z; i++) sum += Samples[i] * (double)Samples[i];
        return Math.Sqrt(sum / (z - a));
    }

    public double Peak(double from = 0, double to = double.MaxValue)
    {
        var (a, z) = Range(from, Math.Min(to, Seconds));
        double p = 0;
        for (var i = a; i < z; i++) p = Math.Max(p, Math.Abs(Samples[i]));
        return p;
    }

    /// <summary>The amplitude of the <paramref name="hz"/> component over <paramref name="window"/> seconds from <paramref name="at"/> (Goertzel).</summary>
    public double Band(double hz, double at, double window)
    {
        var (a, z) = Range(at, at + window);
        if (z == a) return 0;
        var k = 2 * Math.Cos(2 * Math.PI * hz / SampleRate);
        double q1 = 0, q2 = 0;
        for (var i = a; i < z; i++)
        {
            var q0 = Samples[i] + k * q1 - q2;
            q2 = q1;
            q1 = q0;
        }
        return Math.Sqrt(Math.Max(0, q1 * q1 + q2 * q2 - k * q1 * q2)) * 2 / (z - a);
    }

    /// <summary>The largest <see cref="Band"/> of windows stepped every 10 ms from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public double MaxBand(double hz, double window, double from, double to)
    {
        double best = 0;
        for (var t = from; t < to; t += 0.01) best = Math.Max(best, Band(hz, t, window));
        return best;
    }
}
