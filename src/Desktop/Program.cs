namespace MeadowDash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        LoadingMemory.KeepLargeBlocksApart();
        // the tools below stop at a signal's default action
        if (args.Length > 0 && args[0] == ArtBaker.Option) return ArtBaker.Run(args, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == IconMaker.Option) return IconMaker.Run(args, Console.Out, Console.Error);
        // the quit signals are set up first, on a worker, so one that comes early still quits cleanly
        using var signals = new QuitSignals();
        if (GraphicsPreload.WillOpenWindow(args)) GraphicsPreload.Start(); // meanwhile the command line is read
        Launcher.WindowFactory = WindowFrontEnd.Open;
        return CrashReporter.Run(args, () => Launcher.Run(args, Console.Out, Console.Error, signals), Console.Error);
    }
}
