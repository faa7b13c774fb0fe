namespace MeadowDash.Desktop;

// Placeholder entry point so this branch builds and its window tests run; the real command
// line (Program) replaces it.
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--showcase") return ShowcaseRunner.Run(args);
        Console.Error.WriteLine("MeadowDash: only --showcase is available in this build");
        return 2;
    }
}
