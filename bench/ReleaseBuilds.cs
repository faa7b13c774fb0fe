using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MeadowDash.Bench;

/// <summary>
/// The programs the launch figures start: the game as players get it (a self-contained
/// ReadyToRun publish with its pictures baked, as tools/package.sh makes it) and the bare window
/// published the same way, both under bench/obj/launch-r2r (publishing again is quick when
/// nothing changed). Where they cannot be made (not linux-x64, no sources beside the bench, a
/// failed publish) the plain builds beside the bench are started instead, and said so.
/// </summary>
public sealed record ReleaseBuilds(ProgramToStart Game, ProgramToStart Bare, string Description)
{
    private const string Rid = "linux-x64";

    private static ReleaseBuilds? _made;

    /// <summary>The game's publish folder, null for the plain builds.</summary>
    public string? GameFolder { get; init; }

    /// <summary>
    /// The game's shipped pictures moved aside until disposed, so the publish starts with no
    /// picture made (a cold art cache); nothing for the plain builds, which ship none.
    /// </summary>
    public IDisposable WithoutShippedArt()
    {
        if (GameFolder is null) return new Restore(null, null);
        var baked = Path.Combine(GameFolder, "content", "art-cache");
        var aside = baked + ".aside";
        if (Directory.Exists(aside) && !Directory.Exists(baked)) Directory.Move(aside, baked); // a run stopped halfway
        if (!Directory.Exists(baked)) return new Restore(null, null);
        Directory.Move(baked, aside);
        return new Restore(aside, baked);
    }

    private sealed class Restore(string? aside, string? baked) : IDisposable
    {
        public void Dispose()
        {
            if (aside is not null && baked is not null && Directory.Exists(aside)) Directory.Move(aside, baked);
        }
    }

    /// <summary>The plain builds next to the bench (JIT-compiled, through the dotnet host).</summary>
    public static ReleaseBuilds Plain(string why) => new(
        ProgramToStart.Dll("MeadowDash.dll"), ProgramToStart.Dll("MeadowDash.Bench.dll"),
        $"the plain Release builds beside the bench (JIT, framework-dependent): {why}");

    /// <summary>The publishes (made once a bench run), or the plain builds with the reason.</summary>
    public static ReleaseBuilds MakeOrPlain() => _made ??= Make();

    private static ReleaseBuilds Make()
    {
        if (!(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64))
            return Plain($"ReadyToRun publishes are made here for {Rid} only");
        var root = SourceRoot();
        if (root is null) return Plain("no MeadowDash.slnx above the bench's folder to publish from");
        // a folder of its own: a publish over one made with other compile settings can mix the two
        var dir = Path.Combine(root, "bench", "obj", "launch-r2r");
        var game = Path.Combine(dir, "game");
        var bare = Path.Combine(dir, "bare");
        var took = Stopwatch.StartNew();
        var failed = Publish(root, "src/Desktop/MeadowDash.Desktop.csproj", Path.Combine(dir, "build-game"), game)
                     ?? Publish(root, "bench/MeadowDash.Bench.csproj", Path.Combine(dir, "build-bare"), bare)
                     ?? BakeArt(root, game);
        if (failed is not null) return Plain(failed);
        return new ReleaseBuilds(ProgramToStart.Executable(Path.Combine(game, "MeadowDash")), ProgramToStart.Executable(Path.Combine(bare, "MeadowDash.Bench")),
            $"ReadyToRun self-contained {Rid} publishes of the game (pictures baked, as players get it) and of the bare window, "
            + $"in {dir} (made or brought up to date in {took.Elapsed.TotalSeconds:0} s)")
        { GameFolder = game };
    }

    private static string? SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MeadowDash.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Null when published, else what went wrong (the last lines of the publish's output).</summary>
    private static string? Publish(string root, string project, string artifacts, string output) =>
        Run(root, "dotnet", ["publish", project, "-c", "Release", "-r", Rid, "--self-contained", "true", "-p:PublishReadyToRun=true",
            "--artifacts-path", artifacts, "-o", output, "-nologo", "-v", "quiet"], $"publishing {project}");

    /// <summary>Bakes the pictures into the game's content folder when a picture is newer than the last bake.</summary>
    private static string? BakeArt(string root, string game)
    {
        var baked = Path.Combine(game, "content", "art-cache");
        var stamp = Path.Combine(game, "art-baked.stamp");
        var newest = Directory.EnumerateFiles(Path.Combine(root, "content"), "*", SearchOption.AllDirectories)
            .Select(File.GetLastWriteTimeUtc).DefaultIfEmpty(DateTime.MinValue).Max();
        if (Directory.Exists(baked) && File.Exists(stamp) && File.GetLastWriteTimeUtc(stamp) >= newest) return null;
        if (Directory.Exists(baked)) Directory.Delete(baked, true);
        var failed = Run(game, Path.Combine(game, "MeadowDash"), ["--bake-art", baked], "baking the pictures");
        if (failed is null) File.WriteAllText(stamp, "");
        return failed;
    }

    private static string? Run(string dir, string file, IEnumerable<string> args, string what)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return null;
        var tail = string.Join(" | ", (output + err.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).TakeLast(5));
        return $"{what} failed with exit code {p.ExitCode}: {tail}";
    }
}
