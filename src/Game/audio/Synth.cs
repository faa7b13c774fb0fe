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

    /// <summary>
    /// A note's loudness over time: a smooth attack, then an exponential fall (time constant
    /// <see cref="Decay"/>) towards <see cref="Sustain"/>, held until <see cref="Hold"/>
    /// seconds, then a smooth release. Decay 0 means no fall.
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Hold, float Release)
    {
        public static Envelope Pluck(float attack, float decay, float length) => new(attack, decay, 0f, length, 0.02f);

        public static Envelope Pad(float attack, float hold, float release) => new(attack, 0f, 1f, hold, release);

        public float Length => Hold + Release;
    }

    /// <summary>
    /// Writes a wavetable note into a buffer (wrapping round a loop, or cut at the end):
    /// <paramref name="hz"/> from sample <paramref name="start"/>, shaped by <paramref name="env"/>.
    /// </summary>
    public static void Note(float[] buffer, bool wrap, float[] table, long start, float hz, int sampleRate, float level, Envelope env)
    {
        var n = (int)(env.Length * sampleRate);
        if (n <= 0) return;
        var attackN = Math.Max(1, (int)(env.Attack * sampleRate));
        var holdN = Math.Max(attackN, (int)(env.Hold * sampleRate));
        var releaseN = Math.Max(1, (int)(env.Release * sampleRate));
        var fall = env.Decay > 0f ? MathF.Exp(-1f / (env.Decay * sampleRate)) : 1f;
        var decay = 1f;
        var step = hz / (double)sampleRate;
        double phase = 0;

        var len = buffer.Length;
        var index = start;
        if (wrap)
        {
            index %= len;
            if (index < 0) index += len;
        }
        for (var i = 0; i < n; i++, index++)
        {
            if (wrap && index == len) index = 0;
            float e;
            if (i < attackN)
            {
                var x = i / (float)attackN;
                e = x * x * (3f - 2f * x);
            }
            else
            {
                e = env.Sustain + (1f - env.Sustain) * decay;
                decay *= fall;
            }
            if (i >= holdN)
            {
                var r = 1f - (i - holdN) / (float)releaseN;
                if (r <= 0f) break;
                e *= r * r * (3f - 2f * r);
            }
            if (e < 1e-5f && i > attackN && env.Sustain == 0f) break;

            var p = phase * TableSize;
            var k = (int)p;
            var f = (float)(p - k);
            var v = table[k] + (table[k + 1] - table[k]) * f;
            phase += step;
            if (phase >= 1.0) phase -= 1.0;

            if (!wrap && (uint)index >= (uint)len) continue;
            buffer[index] += v * e * level;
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
