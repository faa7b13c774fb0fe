using System.Diagnostics;
using System.Runtime;

namespace MeadowDash.Bench;

/// <summary>
/// Runs a step until the JIT has settled: at least <see cref="MinSeconds"/>, and until the count
/// of compiled methods (tier-0 and the optimised recompilations alike) has not changed for half
/// a second, so the measured code is the optimised code.
/// </summary>
public static class Warmup
{
    public const double MinSeconds = 2.0;
    public const double StableSeconds = 0.5;
    public const double MaxSeconds = 15.0;

    public readonly record struct Report(double Seconds, int Steps, long Methods, bool Settled)
    {
        public override string ToString() =>
            $"warm-up {Seconds:0.0} s, {Steps} steps, {Methods} methods compiled" + (Settled ? ", stable for 0.5 s" : ", STILL COMPILING at the time limit");
    }

    public static Report Run(Action step)
    {
        var sw = Stopwatch.StartNew();
        var count = JitInfo.GetCompiledMethodCount();
        var stableSince = 0.0;
        var steps = 0;
        while (true)
        {
            step();
            steps++;
            var t = sw.Elapsed.TotalSeconds;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != count)
            {
                count = now;
                stableSince = t;
            }
            if (t >= MinSeconds && t - stableSince >= StableSeconds) return new Report(t, steps, count, true);
            if (t >= MaxSeconds) return new Report(t, steps, count, false);
        }
    }
}
