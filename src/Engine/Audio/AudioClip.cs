/*
 * Ties a sample array to its rate and a process-wide id; the caller's array is kept, not copied,
 * so later writes to it change the clip.
 */
namespace MeadowDash.Engine;

/// <summary>A sound held in memory as mono 32-bit float samples in -1..1.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
        // Atomic, so clips built on different threads get different ids, starting at 1.
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Seconds: 22050 samples at a rate of 44100 give 0.5.
    /// </summary>
    public float length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip {name} {length:0.00}s";
}
