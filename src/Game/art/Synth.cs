namespace MeadowDash.Game;

/// <summary>
/// Small sound-making tools for <see cref="SoundBank"/>: a seeded noise source, wavetables,
/// envelopes and filters. Notes are written into a buffer; a looping buffer wraps them
/// around its end, so whatever rings past the loop point carries on at the start.
/// </summary>
internal static class Synth
{
    public const int TableSize = 2048;

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>One cycle made of harmonics with the given amplitudes (index 0 = fundamental).</summary>
    public static float[] Table(params float[] harmonics)
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i < TableSize; i++)
        {
            var x = 2.0 * Math.PI * i / TableSize;
            double v = 0;
            for (var h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(x * (h + 1));
            t[i] = (float)v;
        }
        t[TableSize] = t[0];
        return t;
    }

    /// <summary>Reads a wavetable at a phase in cycles (0..1).</summary>
    public static float Read(float[] table, double phase)
    {
        var p = (phase - Math.Floor(phase)) * TableSize;
        var i = (int)p;
        var f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping in a loop or dropping past the end.</summary>
    public static void Mix(float[] buffer, long index, float value, bool wrap)
    {
        if (wrap)
        {
            var i = (int)(index % buffer.Length);
            if (i < 0) i += buffer.Length;
            buffer[i] += value;
        }
        else if (index >= 0 && index < buffer.Length)
        {
            buffer[index] += value;
        }
    }

    /// <summary>Attack, hold at full until <paramref name="length"/>, then release; t in seconds from the note's start.</summary>
    public static float AttackRelease(float t, float attack, float length, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return Smooth(t / attack);
        if (t < length) return 1f;
        var r = (t - length) / release;
        return r >= 1f ? 0f : Smooth(1f - r);
    }

    /// <summary>Fast attack, exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Percussive(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void FadeEnds(float[] buffer, int sampleRate, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        var a = Math.Min(buffer.Length / 2, (int)(fadeIn * sampleRate));
        var b = Math.Min(buffer.Length / 2, (int)(fadeOut * sampleRate));
        for (var i = 0; i < a; i++) buffer[i] *= i / (float)a;
        for (var i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>A seeded white-noise source (xorshift), the same sequence on every machine.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>Uniform in -1..1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }
    }

    /// <summary>A one-pole low-pass filter.</summary>
    public struct LowPass
    {
        private float _y;

        public float Next(float x, float cutoffHz, int sampleRate)
        {
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>A state-variable filter, band-pass output.</summary>
    public struct BandPass
    {
        private float _low, _band;

        public float Next(float x, float centreHz, float q, int sampleRate)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, sampleRate / 6f) / sampleRate);
            var damp = 1f / MathF.Max(0.5f, q);
            _low += f * _band;
            var high = x - _low - damp * _band;
            _band += f * high;
            return _band;
        }
    }
}
