using System.Xml.Linq;

namespace MeadowDash.Release.Tests;

/// <summary>
/// The releases under test: those in MEADOWDASH_DIST when it is set (tools/test-release.sh builds
/// them first), else built here once with tools/package.sh into a temporary folder.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string AppId = "org.meadowdash.MeadowDash";
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-arm64"];

    public static bool Enabled => Environment.GetEnvironmentVariable("MEADOWDASH_RELEASE_TESTS") == "1";

    public ReleaseBuild()
    {
        Root = FindRoot();
        Version = XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();
        Work = Path.Combine(Path.GetTempPath(), "md-release-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Work);
        Dist = Environment.GetEnvironmentVariable("MEADOWDASH_DIST") is { Length: > 0 } given ? Path.GetFullPath(given) : Path.Combine(Work, "dist");
        if (!Enabled || Directory.Exists(Dist)) return;
        var r = Proc.Run(Path.Combine(Root, "tools", "package.sh"), ["--out", Dist], timeoutSeconds: 1200);
        if (r.Code != 0) throw new InvalidOperationException($"tools/package.sh failed ({r.Code}):\n{r.Out}\n{r.Err}");
    }

    /// <summary>The repository's root.</summary>
    public string Root { get; }

    /// <summary>The version of Directory.Build.props.</summary>
    public string Version { get; }

    public string Dist { get; }

    /// <summary>A temporary folder, removed at the end.</summary>
    public string Work { get; }

    public string Name(string rid) => $"MeadowDash-{Version}-{rid}";

    public string Archive(string rid) => Path.Combine(Dist, Name(rid) + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));

    /// <summary>Unpacks the Linux archive into a new folder as a player would (tar keeps the modes); returns the game's folder.</summary>
    public string UnpackLinux()
    {
        var into = Path.Combine(Work, "unpacked-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(into);
        var r = Proc.Run("tar", ["-xzf", Archive("linux-x64"), "-C", into]);
        Assert.True(r.Code == 0, r.Err);
        return Path.Combine(into, Name("linux-x64"));
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MeadowDash.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository holding the tests was not found");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Work, true);
        }
        catch (IOException)
        {
        }
    }
}

[CollectionDefinition("release")]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>;
