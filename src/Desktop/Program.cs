namespace MeadowDash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Launcher.WindowFactory = WindowFrontEnd.Open;
        return Launcher.Run(args, Console.Out, Console.Error);
    }
}
