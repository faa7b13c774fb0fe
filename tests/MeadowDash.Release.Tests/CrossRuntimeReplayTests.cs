using System.Globalization;
using System.IO.Compression;
using MeadowDash.Game;

namespace MeadowDash.Release.Tests;

/// <summary>
/// A run is the same run on every platform: the Windows build under Wine (Windows' C runtime and
/// its maths) and the Linux build each play bot runs headless from the same seeds, and each
/// replay verifies frame for frame on the other platform's build.
/// </summary>
[Collection("release")]
public sealed class CrossRuntimeReplayTests(ReleaseBuild release)
{
    /// <summary>Endless dashes over many track placements (tilted obstacles, slopes, pits) and a level played to its end.</summary>
    private static readonly (string Scene, int Seed, int Seconds)[] Runs =
    [
        ("Gameplay", 1, 60), ("Gameplay", 2, 60), ("Gameplay", 3, 60), ("Gameplay", 4, 60), ("Gameplay", 5, 60), ("Gameplay", 6, 60),
        ("Level2", 11, 120),
    ];

    [WineFact]
    public void Replays_recorded_under_wine_verify_on_linux_and_those_recorded_on_linux_verify_under_wine()
    {
        var root = Path.Combine(release.Work, "cross-" + Guid.NewGuid().ToString("N")[..8]);
        ZipFile.ExtractToDirectory(release.Archive("win-x64"), root);
        var windows = Path.Combine(root, release.Name("win-x64"), "MeadowDash.exe");
        var linux = Path.Combine(release.UnpackLinux(), "MeadowDash");
        var player = new PlayerMachine(Path.Combine(root, "linux"));
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        // nothing but what a player's machine has: no DOTNET_ setting (the release's runtime config turns write-xor-execute off)
        var wine = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["PATH"] = "/usr/local/bin:/usr/bin:/bin",
            ["WINEPREFIX"] = Path.Combine(root, "wine"),
            ["WINEDEBUG"] = "-all",
            ["WINEDLLOVERRIDES"] = "mshtml=", // no offer to install Gecko in the fresh prefix
            ["LANG"] = "C.UTF-8",
            ["USER"] = "player",
        };
        Proc.Result Windows(params string[] args) => Proc.Run("wine", [windows, .. args], wine, 180, workingDirectory: root);
        Proc.Result Linux(params string[] args) => Proc.Run(linux, args, player.Environment, 180);

        var failures = new List<string>();
        try
        {
            foreach (var (scene, seed, seconds) in Runs)
            {
                var run = $"{scene} seed {seed}";
                var onWindows = Path.Combine(root, $"w-{scene}-{seed}");
                var onLinux = Path.Combine(root, $"l-{scene}-{seed}");
                string[] Play(string dataDir) =>
                    ["--headless", "--scene", scene, "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--pref", "HelpSeen=1", "--data-dir", dataDir];
                var w = Windows(Play("Z:" + onWindows));
                Assert.True(w.Code == 0, $"{run} under Wine: exit {w.Code}\n{w.Err}");
                var l = Linux(Play(onLinux));
                Assert.True(l.Code == 0, $"{run} on Linux: exit {l.Code}\n{l.Err}");
                var wineReplay = Assert.Single(Directory.GetFiles(Path.Combine(onWindows, "replays")));
                var linuxReplay = Assert.Single(Directory.GetFiles(Path.Combine(onLinux, "replays")));
                var replay = ReplayFile.Read(wineReplay);
                Assert.True(replay.FrameCount > 30 * 30, $"{run}: only {replay.FrameCount} frames"); // half a minute at least
                Assert.True(replay.Meters > 100, $"{run}: only {replay.Meters} m");

                var onLinuxVerify = Linux("--verify-replay", wineReplay);
                if (onLinuxVerify.Code != 0) failures.Add($"{run}, recorded under Wine, on Linux: exit {onLinuxVerify.Code}: {onLinuxVerify.Err.Trim()}");
                var underWineVerify = Windows("--verify-replay", "Z:" + linuxReplay);
                if (underWineVerify.Code != 0) failures.Add($"{run}, recorded on Linux, under Wine: exit {underWineVerify.Code}: {underWineVerify.Err.Trim()}");
                // the two platforms played the very same run: the same file, track and all
                if (!File.ReadAllBytes(wineReplay).AsSpan().SequenceEqual(File.ReadAllBytes(linuxReplay)))
                    failures.Add($"{run}: the replays recorded under Wine and on Linux differ");
            }
        }
        finally
        {
            Proc.Run("wineserver", ["-k"], wine); // the prefix's server goes with the test
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
