using System.Diagnostics;
using System.Globalization;

namespace MeadowDash.Bench;

/// <summary>
/// The outside witness of presented frames: an LD_PRELOAD library (SwapHook/swaphook.c, built
/// here with gcc) that stamps each glXSwapBuffers call in the game's process, to hold the
/// game's --frame-log against. Linux only.
/// </summary>
public static class SwapHook
{
    /// <summary>The variable naming the file the hook writes ("BEGIN_MS END_MS" a swap, CLOCK_MONOTONIC) as the process exits.</summary>
    public const string LogVariable = "MEADOWDASH_SWAP_LOG";

    /// <summary>Builds the hook into <paramref name="folder"/>; null with the reason when it cannot (no gcc, not Linux).</summary>
    public static string? Build(string folder, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "the swap hook is for Linux";
            return null;
        }
        var source = Path.Combine(AppContext.BaseDirectory, "SwapHook", "swaphook.c");
        if (!File.Exists(source))
        {
            why = "missing " + source;
            return null;
        }
        Directory.CreateDirectory(folder);
        var library = Path.Combine(folder, "swaphook.so");
        var psi = new ProcessStartInfo("gcc") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-shared", "-fPIC", "-O2", "-o", library, source, "-ldl" }) psi.ArgumentList.Add(a);
        try
        {
            using var gcc = Process.Start(psi)!;
            var errors = gcc.StandardError.ReadToEndAsync();
            gcc.StandardOutput.ReadToEnd();
            gcc.WaitForExit();
            if (gcc.ExitCode == 0 && File.Exists(library)) return library;
            why = "gcc could not build the swap hook: " + errors.Result.Trim();
            return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            why = "no gcc (tools/setup.sh installs it)";
            return null;
        }
    }

    /// <summary>The environment that loads the hook into a process and names its log.</summary>
    public static Dictionary<string, string> Environment(string library, string log) =>
        new() { ["LD_PRELOAD"] = library, [LogVariable] = log };

    /// <summary>When each swap returned (ms, CLOCK_MONOTONIC), in order.</summary>
    public static double[] Returns(string log) =>
        [.. File.ReadLines(log).Where(l => l.Length > 0).Select(l => double.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture))];

    /// <summary>The TIME_MS column of a --frame-log file.</summary>
    public static double[] FrameLogTimes(string frameLog) =>
        [.. File.ReadLines(frameLog).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture))];

    /// <summary>
    /// How the frame log's stamps agree with the swaps. The two clocks have different origins, so
    /// what is compared is each frame's offset from the median offset: a stamp taken when the
    /// frame is swapped keeps the same offset frame after frame. The last swap is the last
    /// presented frame; swaps before the first logged frame (the window opening) are left out.
    /// </summary>
    public static Agreement Compare(double[] swaps, double[] logged)
    {
        var n = Math.Min(swaps.Length, logged.Length);
        if (n < 3) return new Agreement(n, swaps.Length - n, double.NaN, double.NaN, double.NaN, double.NaN);
        var s = swaps.AsSpan(swaps.Length - n);
        var l = logged.AsSpan(logged.Length - n);
        var offsets = new double[n];
        for (var i = 0; i < n; i++) offsets[i] = l[i] - s[i];
        var median = Stats.Of(offsets).Median;
        var off = offsets.Select(o => Math.Abs(o - median)).Order().ToArray();
        var logIntervals = new double[n - 1];
        var swapIntervals = new double[n - 1];
        for (var i = 1; i < n; i++)
        {
            logIntervals[i - 1] = l[i] - l[i - 1];
            swapIntervals[i - 1] = s[i] - s[i - 1];
        }
        return new Agreement(n, swaps.Length - n, off[^1], Percentile(off, 0.99), P99(logIntervals), P99(swapIntervals));
    }

    private static double P99(double[] values) => Percentile([.. values.Order()], 0.99);

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    /// <summary>
    /// Frames matched, swaps left out (before the first logged frame), the largest and the 99th
    /// percentile difference of a frame's two stamps (ms), and the 99th percentile frame length
    /// each side reads (ms).
    /// </summary>
    public readonly record struct Agreement(int Frames, int SwapsLeftOut, double LargestMs, double P99Ms, double LogP99FrameMs, double SwapP99FrameMs);
}
