/*
 * Computes two short effects as float samples at 44100 per second. The first read of Coin or Tick
 * runs its generator and keeps the clip in a static field, and later reads return that clip. The
 * generators take no input, so a sound has the same waveform whenever it is built.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The reward screens' sounds, synthesised once on first use.</summary>
public static class RewardSounds
{
    private const int Rate = 44100;
    private static AudioClip? _coin;
    private static AudioClip? _tick;

    /// <summary>A bright two-note ping for each landing coin.</summary>
    public static AudioClip Coin => _coin ??= new AudioClip("rewards.coin", MakeCoin(), Rate);

    /// <summary>A short wooden click for each sector passing the wheel's pointer.</summary>
    public static AudioClip Tick => _tick ??= new AudioClip("rewards.tick", MakeTick(), Rate);

    private static float[] MakeCoin()
    {
        var n = (int)(Rate * 0.26f);
        var s = new float[n];
        const double first = 987.77, second = 1318.51; // B5 then E6
        var split = (int)(Rate * 0.07f);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            double v;
            if (i < split)
            {
                v = Math.Sin(2 * Math.PI * first * t) * 0.8 + Math.Sin(4 * Math.PI * first * t) * 0.15;
                // Fades in over the first 3 ms, about 132 samples, so the note rises from silence
                // without a click.
                v *= Math.Min(1.0, i / (Rate * 0.003));
            }
            else
            {
                // Decay time counts from the split, so the second note starts at full strength and
                // falls to about 5% after its 0.19 s.
                var u = (double)(i - split) / Rate;
                v = (Math.Sin(2 * Math.PI * second * t) * 0.8 + Math.Sin(4 * Math.PI * second * t) * 0.12) * Math.Exp(-u * 16);
            }
            s[i] = (float)(v * 0.45);
        }
        return s;
    }

    private static float[] MakeTick()
    {
        var n = (int)(Rate * 0.035f);
        var s = new float[n];
        uint noise = 0x9E3779B9;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            noise = noise * 1664525 + 1013904223;
            // The upper 24 bits divided by 2^24 give 0 up to just below 1, stretched here to -1 up
            // to just below 1.
            var white = (noise >> 8) / (double)(1 << 24) * 2 - 1;
            var env = Math.Exp(-t * 160);
            s[i] = (float)((Math.Sin(2 * Math.PI * 1800 * t) * 0.6 + white * 0.4) * env * 0.35);
        }
        return s;
    }
}
