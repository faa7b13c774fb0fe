using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// Window tests need an X display (CI runs them under Xvfb). Without one they say so and
/// end; with MEADOWDASH_REQUIRE_DISPLAY=1 a missing display fails them instead.
/// </summary>
internal static class DisplayRequirement
{
    public static bool Met(ITestOutputHelper output)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        const string why = "no display (DISPLAY is not set): window test skipped; run under xvfb-run to include it";
        if (Environment.GetEnvironmentVariable("MEADOWDASH_REQUIRE_DISPLAY") == "1") Assert.Fail(why + " (MEADOWDASH_REQUIRE_DISPLAY=1)");
        output.WriteLine(why);
        return false;
    }
}
