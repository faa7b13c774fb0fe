using MeadowDash.Desktop;

namespace MeadowDash.ShowcaseHost;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--audio-check") return AudioCheck.Run();
        if (args.Length > 0 && args[0] == "--prepare-check") return ReleaseChecks.Prepare(args);
        if (args.Length > 0 && args[0] == "--crash-notice") return ReleaseChecks.Notice(args);
        return ShowcaseRunner.Run(args);
    }
}
