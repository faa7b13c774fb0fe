/*
 * Finds the repository by walking up from the test assembly's folder to the nearest folder holding
 * MeadowDash.slnx, then reads the version from the build props there. Exactly one Version element
 * is expected; Single throws otherwise.
 */
using System.Xml.Linq;

namespace MeadowDash.Desktop.Tests.Release;

/// <summary>Files of the repository the tests run from.</summary>
internal static class RepoFiles
{
    /// <summary>
    /// Found once, in the static initialiser, so a failed search reaches callers as a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    /// <summary>The Version of Directory.Build.props.</summary>
    public static string Version =>
        XDocument.Load(Path.Combine(Root, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MeadowDash.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository holding the tests was not found");
    }
}
