namespace MeadowDash.Release.Tests;

/// <summary>
/// A test of the built releases: it runs when MEADOWDASH_RELEASE_TESTS=1 (tools/test-release.sh
/// sets it) and is skipped in the everyday test run, which builds no release.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (!ReleaseBuild.Enabled) Skip = "release test: run tools/test-release.sh";
    }
}

/// <inheritdoc cref="ReleaseFactAttribute"/>
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute()
    {
        if (!ReleaseBuild.Enabled) Skip = "release test: run tools/test-release.sh";
    }
}
