namespace MeadowDash.Game;

/// <summary>
/// The background music: sixteen bars in C major at 92 beats a minute (about 42 s), soft
/// pads, a plucked arpeggio, a round bass, light drums and a bell tune in the second half.
/// Every note is written into a looping buffer, so tails that ring past the end carry on
/// at the start and the loop has no seam.
/// </summary>
internal static class MeadowMusic
{
    public const float Tempo = 92f;
    public const int Bars = 16;

    // chord voicings (MIDI) and bass roots, one per bar
    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 69],
        [60, 64, 67, 71], [52, 55, 59, 62], [53, 57, 60, 64], [55, 60, 62, 67],
        [57, 60, 64, 67], [53, 57, 60, 64], [55, 60, 64, 71], [55, 59, 62, 67],
        [50, 53, 57, 60], [53, 57, 60, 64], [55, 60, 62, 67], [55, 59, 62, 65],
    ];

    private static readonly int[] Roots = [36, 33, 41, 43, 36, 40, 41, 43, 45, 41, 36, 43, 38, 41, 43, 43];

    // the bell tune over bars 9-16: (bar, beat, note)
    private static readonly (int Bar, float Beat, int Note)[] Tune =
    [
        (8, 0f, 76), (8, 1.5f, 79), (8, 2f, 81),
        (9, 0f, 84), (9, 1.5f, 81), (9, 3f, 79),
        (10, 0f, 76), (10, 1f, 79), (10, 2.5f, 76), (10, 3f, 74),
        (11, 0f, 74), (11, 2f, 71),
        (12, 0f, 77), (12, 1.5f, 81), (12, 2f, 84),
        (13, 0f, 81), (13, 1.5f, 79), (13, 2.5f, 77), (13, 3f, 76),
        (14, 0f, 74), (14, 2f, 79),
        (15, 0f, 77), (15, 1f, 74), (15, 2f, 71),
    ];

    private static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 2, 3];
    private static readonly int[] QuarterOrder = [0, 2, 1, 3];

    public static float[] Compose(int sampleRate)
    {
        var beat = 60.0 / Tempo * sampleRate;
        var beatSeconds = (float)(60.0 / Tempo);
        var length = (int)Math.Round(Bars * 4 * beat);
        var mix = new float[length];
        var humanise = new Synth.Noise(1234);

        var sine = Synth.Table(1f);
        var pad = Synth.Table(1f, 0.35f, 0.15f, 0.06f, 0.03f);
        var pluck = Synth.Table(1f, 0.5f, 0.25f, 0.12f, 0.06f, 0.03f);
        var bass = Synth.Table(1f, 0.3f, 0.08f);
        var padShape = Synth.Envelope.Pad(0.5f, 4 * beatSeconds, 1.3f);
        var pluckShape = Synth.Envelope.Pluck(0.004f, 0.22f, 0.9f);

        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4 * beat;
            var chord = Chords[bar];

            // pads: the whole bar, swelling in and ringing into the next; two voices a few cents apart
            foreach (var note in chord)
            {
                Synth.Note(mix, true, pad, (long)barStart, Synth.Hz(note - 0.06f), sampleRate, 0.05f, padShape);
                Synth.Note(mix, true, pad, (long)barStart, Synth.Hz(note + 0.06f), sampleRate, 0.05f, padShape);
            }

            // plucked arpeggio: quarters for the first four bars, then eighths
            var eighths = bar >= 4;
            var steps = eighths ? 8 : 4;
            for (var s = 0; s < steps; s++)
            {
                var at = barStart + s * (eighths ? 0.5 : 1.0) * beat + humanise.Next() * 0.003 * sampleRate;
                var idx = eighths ? ArpOrder[s] : QuarterOrder[s];
                var level = (s % 2 == 0 ? 0.05f : 0.038f) * (1f + humanise.Next() * 0.1f);
                Synth.Note(mix, true, pluck, (long)at, Synth.Hz(chord[idx] + 12), sampleRate, level, pluckShape);
            }

            // bass: round notes that settle a little after they start
            var root = Roots[bar];
            foreach (var (b, len, offset) in BassLine)
            {
                var shape = new Synth.Envelope(0.008f, 0.15f, 0.75f, len * beatSeconds, 0.08f);
                Synth.Note(mix, true, bass, (long)(barStart + b * beat), Synth.Hz(root + offset), sampleRate, 0.2f, shape);
            }

            // drums
            for (var k = 0; k < 4; k++)
            {
                var at = (long)(barStart + k * beat);
                if (k % 2 == 0) Kick(mix, at, sampleRate, 0.3f);
                else if (bar >= 4) Snare(mix, at, sampleRate, 0.08f, ref humanise);
                Hat(mix, (long)(barStart + (k + 0.5) * beat), sampleRate, 0.032f * (1f + humanise.Next() * 0.15f), ref humanise);
            }
        }

        // bell tune, with a soft echo three quarters of a beat later
        foreach (var (bar, b, note) in Tune)
        {
            var at = bar * 4 * beat + b * beat;
            Bell(mix, sine, (long)at, Synth.Hz(note), sampleRate, 0.1f);
            Bell(mix, sine, (long)(at + 0.75 * beat), Synth.Hz(note), sampleRate, 0.03f);
        }

        Synth.Normalize(mix, 0.8f);
        return mix;
    }

    private static readonly (float Beat, float Length, int Offset)[] BassLine =
        [(0f, 1.4f, 0), (1.5f, 0.45f, 0), (2f, 0.9f, 0), (3f, 0.45f, 7), (3.5f, 0.45f, 12)];

    private static readonly (float Ratio, float Amp, float Tau)[] BellPartials = [(1f, 1f, 0.9f), (2f, 0.25f, 0.5f), (3f, 0.1f, 0.3f), (5.4f, 0.04f, 0.15f)];

    private static void Bell(float[] mix, float[] sine, long start, float hz, int sampleRate, float level)
    {
        foreach (var (ratio, amp, tau) in BellPartials)
            Synth.Note(mix, true, sine, start, hz * ratio, sampleRate, level * amp, Synth.Envelope.Pluck(0.003f, tau, 2.8f));
    }

    private static void Kick(float[] mix, long start, int sampleRate, float level)
    {
        var n = (int)(0.35f * sampleRate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sampleRate;
            phase += (45f + 75f * MathF.Exp(-t / 0.03f)) / sampleRate;
            Synth.Mix(mix, start + i, MathF.Sin((float)(2 * Math.PI * phase)) * Synth.Percussive(t, 0.002f, 0.11f) * level, wrap: true);
        }
    }

    private static void Snare(float[] mix, long start, int sampleRate, float level, ref Synth.Noise noise)
    {
        var n = (int)(0.25f * sampleRate);
        var bp = new Synth.BandPass();
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sampleRate;
            var body = MathF.Sin(2f * MathF.PI * 190f * t) * Synth.Percussive(t, 0.001f, 0.04f) * 0.6f;
            var snap = bp.Next(noise.Next(), 1800f, 1f, sampleRate) * Synth.Percussive(t, 0.001f, 0.07f) * 1.5f;
            Synth.Mix(mix, start + i, (body + snap) * level, wrap: true);
        }
    }

    private static void Hat(float[] mix, long start, int sampleRate, float level, ref Synth.Noise noise)
    {
        var n = (int)(0.12f * sampleRate);
        var lp = new Synth.LowPass();
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sampleRate;
            var x = noise.Next();
            var high = x - lp.Next(x, 6000f, sampleRate);
            Synth.Mix(mix, start + i, high * Synth.Percussive(t, 0.0005f, 0.03f) * level, wrap: true);
        }
    }
}
