/*
 * Runs one window check, yardstick window, game or showcase per process, chosen by the first
 * argument alone, and returns its exit code to the calling test.
 */
using MeadowDash.Desktop;

namespace MeadowDash.ShowcaseHost;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--audio-check") return AudioCheck.Run();
        if (args.Length > 0 && args[0] == "--bare-window") return BareWindow.Run(args);
        if (args.Length > 0 && args[0] == "--bare-key-window") return BareKeyWindow.Run(args);
        if (args.Length > 0 && args[0] == "--prepare-check") return ReleaseChecks.Prepare(args);
        if (args.Length > 0 && args[0] == "--crash-notice") return ReleaseChecks.Notice(args);
        if (args.Length > 0 && args[0] == "--wants-check") return ArtWantsCheck.Run(args);
        if (args.Length > 0 && args[0] == "--fonts-check") return FontsCheck.Run();
        // the game itself over another content folder (a broken file for a test)
        if (args.Length > 1 && args[0] == "--game-content")
        {
            // The root is set before the game's own Main runs, so its loading sees the other
            // folder. args[2..] drops the flag and folder; without a folder, the arguments fall
            // through to the showcase.
            MeadowDash.Game.GameContent.Root = args[1];
            return MeadowDash.Desktop.Program.Main(args[2..]);
        }
        return ShowcaseRunner.Run(args);
    }
}
