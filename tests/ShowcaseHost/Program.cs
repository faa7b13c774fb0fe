using MeadowDash.Desktop;

namespace MeadowDash.ShowcaseHost;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--audio-check") return AudioCheck.Run();
        return ShowcaseRunner.Run(args);
    }
}
