namespace MeadowDash.Engine;

/// <summary>Wall time since this process started, for the start-up figures in the log.</summary>
public static class ProcessClock
{
    private static readonly long StartTicks = ReadStart();

    /// <summary>Milliseconds of wall time since the operating system started this process.</summary>
    public static double MillisecondsSinceStart =>
        (DateTime.UtcNow.Ticks - StartTicks) / (double)TimeSpan.TicksPerMillisecond;

    /// <summary>Whole milliseconds since the process started (never negative), as the log prints them.</summary>
    public static long WholeMillisecondsSinceStart => Math.Max(0L, (long)MillisecondsSinceStart);

    private static long ReadStart()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime().Ticks;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // the start cannot be read here: count from the first use instead
            return DateTime.UtcNow.Ticks;
        }
    }
}
