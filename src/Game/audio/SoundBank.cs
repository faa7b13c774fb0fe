using System.Collections.Concurrent;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The game's sounds, made in code: interface clicks, the hoof-beat loop, jump, dash, blast,
/// pick-up chime, countdown tick, coin ping and the background music loop. Everything is
/// deterministic (the same samples on every run) and made on first use, then kept.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    public static IReadOnlyList<string> Names { get; } = ["click", "run", "jump", "dash", "blast", "pickUp", "count", "coin", "bgMusic"];

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Made = new(StringComparer.Ordinal);

    /// <summary>The clip of that name, made once (thread-safe).</summary>
    public static AudioClip Get(string name)
    {
        if (!IsKnown(name)) throw new KeyNotFoundException($"no sound named '{name}'");
        return Made.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Create(n))).Value;
    }

    /// <summary>The clip of that name if it has been made already; null while it is not (or is being made).</summary>
    public static AudioClip? GetIfMade(string name) =>
        Made.TryGetValue(name, out var lazy) && lazy.IsValueCreated ? lazy.Value : null;

    /// <summary>Clips that take long enough to make that a start should not wait for them.</summary>
    public static bool IsSlow(string name) => name is "bgMusic";

    public static bool IsKnown(string name)
    {
        foreach (var n in Names)
            if (n == name) return true;
        return false;
    }

    /// <summary>Sounds meant to be played with loop on; their last sample runs straight into the first.</summary>
    public static bool IsLoop(string name) => name is "run" or "bgMusic";

    /// <summary>Makes the clip anew (the same samples every time).</summary>
    public static AudioClip Create(string name) => new(name, name switch
    {
        "click" => Click(),
        "run" => Gallop(),
        "jump" => Jump(),
        "dash" => Dash(),
        "blast" => Blast(),
        "pickUp" => Chime(),
        "count" => Tick(),
        "coin" => Coin(),
        "bgMusic" => MeadowMusic.Compose(SampleRate),
        _ => throw new KeyNotFoundException($"no sound named '{name}'"),
    }, SampleRate);

    /// <summary>Registers every clip as a resource under its name (makes the ones not made yet).</summary>
    public static void RegisterAll()
    {
        foreach (var n in Names) Resources.Register(n, Get(n));
    }

    /// <summary>Starts making the music on a worker thread, so a later <see cref="Get"/> finds it ready.</summary>
    public static Task WarmUpAsync() => Task.Run(() => Get("bgMusic"));

    // ---- effects ----

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float[] Click()
    {
        var b = Buffer(0.05f);
        var noise = new Synth.Noise(11);
        float prev = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var n = noise.Next();
            var hiss = (n - prev) * 0.5f; // a plain difference brightens the noise
            prev = n;
            b[i] = MathF.Sin(2f * MathF.PI * 2200f * t) * Synth.Percussive(t, 0.0005f, 0.006f) * 0.8f
                   + hiss * Synth.Percussive(t, 0.0002f, 0.003f) * 0.5f;
        }
        Synth.FadeEnds(b, SampleRate, 0.0005f, 0.01f);
        Synth.Normalize(b, 0.5f);
        return b;
    }

    /// <summary>Three hooves and a pause, ~0.42 s, looping.</summary>
    private static float[] Gallop()
    {
        var b = Buffer(0.42f);
        var noise = new Synth.Noise(23);
        (float At, float Level, float Pitch)[] hits = [(0f, 0.85f, 1f), (0.085f, 0.7f, 1.08f), (0.17f, 1f, 0.95f)];
        foreach (var (at, level, pitch) in hits)
        {
            var start = (long)(at * SampleRate);
            var lp = new Synth.LowPass();
            double phase = 0;
            var n = (int)(0.16f * SampleRate);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)SampleRate;
                var f = (70f + 90f * MathF.Exp(-t / 0.018f)) * pitch;
                phase += f / SampleRate;
                var thump = MathF.Sin((float)(2 * Math.PI * phase)) * Synth.Percussive(t, 0.001f, 0.03f);
                var dirt = lp.Next(noise.Next(), 1800f, SampleRate) * Synth.Percussive(t, 0.0005f, 0.012f) * 1.6f;
                Synth.Mix(b, start + i, (thump + dirt) * level, wrap: true);
            }
        }
        Synth.Normalize(b, 0.45f); // the run code plays it at full volume: kept under the music and the effects
        return b;
    }

    private static float[] Jump()
    {
        var b = Buffer(0.3f);
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = 300f * MathF.Pow(760f / 300f, MathF.Min(1f, t / 0.22f)) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 18f * t));
            phase += f / SampleRate;
            var x = (float)(2 * Math.PI * phase);
            var tone = MathF.Sin(x) + 0.25f * MathF.Sin(2f * x) + 0.08f * MathF.Sin(3f * x);
            b[i] = tone * Synth.AttackRelease(t, 0.006f, 0.12f, 0.17f);
        }
        Synth.FadeEnds(b, SampleRate);
        Synth.Normalize(b, 0.55f);
        return b;
    }

    private static float[] Dash()
    {
        var b = Buffer(0.65f);
        var noise = new Synth.Noise(37);
        var bp = new Synth.BandPass();
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var u = t / 0.65f;
            // the band sweeps up fast and settles down: air rushing past
            var centre = u < 0.3f ? 350f + 2600f * (u / 0.3f) : 2950f - 2100f * ((u - 0.3f) / 0.7f);
            var whoosh = bp.Next(noise.Next(), centre, 1.6f, SampleRate);
            var env = Synth.AttackRelease(t, 0.12f, 0.2f, 0.45f);
            phase += (120f + 140f * MathF.Min(1f, t / 0.3f)) / SampleRate;
            var hum = MathF.Sin((float)(2 * Math.PI * phase)) * 0.25f;
            b[i] = (whoosh * 1.4f + hum) * env;
        }
        Synth.FadeEnds(b, SampleRate);
        Synth.Normalize(b, 0.7f);
        return b;
    }

    private static float[] Blast()
    {
        var b = Buffer(0.95f);
        var noise = new Synth.Noise(41);
        var crackle = new Synth.Noise(43);
        var lp = new Synth.LowPass();
        var lp2 = new Synth.LowPass();
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var cutoff = 180f + 3200f * MathF.Exp(-t / 0.12f);
            var rumble = lp2.Next(lp.Next(noise.Next(), cutoff, SampleRate), cutoff, SampleRate) * 2.2f;
            phase += (30f + 55f * MathF.Exp(-t / 0.08f)) / SampleRate;
            var thump = MathF.Sin((float)(2 * Math.PI * phase)) * Synth.Percussive(t, 0.002f, 0.22f);
            var pop = crackle.Next() > 0.985f ? crackle.Next() * 0.5f * MathF.Exp(-t / 0.25f) : 0f;
            b[i] = rumble * Synth.Percussive(t, 0.003f, 0.3f) + thump * 0.9f + pop;
        }
        Synth.FadeEnds(b, SampleRate, 0.001f, 0.05f);
        Synth.Normalize(b, 0.85f);
        return b;
    }

    private static float[] Chime()
    {
        var b = Buffer(0.75f);
        Bell(b, 0f, Synth.Hz(88), 0.8f); // E6
        Bell(b, 0.08f, Synth.Hz(95), 1f); // B6
        Synth.FadeEnds(b, SampleRate, 0.001f, 0.05f);
        Synth.Normalize(b, 0.6f);
        return b;
    }

    private static void Bell(float[] b, float at, float f, float level)
    {
        (float Ratio, float Amp, float Tau)[] partials = [(1f, 1f, 0.35f), (2f, 0.4f, 0.22f), (3f, 0.15f, 0.12f), (4.2f, 0.1f, 0.08f)];
        var start = (int)(at * SampleRate);
        for (var i = start; i < b.Length; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var v = 0f;
            foreach (var (ratio, amp, tau) in partials)
                v += amp * MathF.Sin(2f * MathF.PI * f * ratio * t) * Synth.Percussive(t, 0.002f, tau);
            b[i] += v * level;
        }
    }

    private static float[] Tick()
    {
        var b = Buffer(0.12f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            b[i] = (MathF.Sin(2f * MathF.PI * 1000f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 1580f * t)) * Synth.Percussive(t, 0.001f, 0.02f);
        }
        Synth.FadeEnds(b, SampleRate);
        Synth.Normalize(b, 0.6f);
        return b;
    }

    private static float[] Coin()
    {
        var b = Buffer(0.38f);
        double phase = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)SampleRate;
            var f = t < 0.07f ? 987.77f : 1318.51f; // B5 then E6
            phase += f / SampleRate;
            var x = (float)(2 * Math.PI * phase);
            var squareish = MathF.Sin(x) + 0.2f * MathF.Sin(3f * x) + 0.06f * MathF.Sin(5f * x);
            var env = t < 0.07f ? Synth.AttackRelease(t, 0.002f, 0.07f, 0.01f) : Synth.Percussive(t - 0.07f, 0.002f, 0.12f);
            b[i] = squareish * env;
        }
        Synth.FadeEnds(b, SampleRate);
        Synth.Normalize(b, 0.5f);
        return b;
    }
}
