namespace MeadowDash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--showcase") return ShowcaseRunner.Run(args);
        Launcher.WindowFactory = WindowFrontEnd.Open;
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
