using System.Diagnostics;
using System.Text;

namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>
/// Runs several games at once, each in a virtual screen of its own (xvfb-run): windows on one
/// screen would take each other's focus, and a run pauses when its window loses it. Without
/// xvfb-run the games take turns on the test's display.
/// </summary>
internal static class OwnScreens
{
    private static int s_next = 300 + Environment.ProcessId % 200 * 3;

    public static ShowcaseProcess.Result[] Run(IReadOnlyList<IReadOnlyList<string>> runs, int timeoutSeconds = 120)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run"))
            return [.. runs.Select(args => ShowcaseProcess.RunGame(args, timeoutSeconds: timeoutSeconds))];
        var tasks = runs.Select(args => Task.Run(() => RunOnOwnScreen(args, timeoutSeconds))).ToArray();
        return Task.WhenAll(tasks).GetAwaiter().GetResult();
    }

    private static ShowcaseProcess.Result RunOnOwnScreen(IReadOnlyList<string> args, int timeoutSeconds)
    {
        ShowcaseProcess.Result r = new(-1, "", "");
        for (var attempt = 0; attempt < 4; attempt++)
        {
            // a screen number another program holds makes xvfb-run give up at once: take the next
            var display = Interlocked.Add(ref s_next, 7) % 900 + 100;
            r = RunOnce(display, args, timeoutSeconds);
            var refused = r.ExitCode != 0 && (r.Output + r.Errors).Contains("Failed to open display", StringComparison.Ordinal)
                          || (r.Errors.Contains("already active", StringComparison.Ordinal) || r.Errors.Contains("Server is already", StringComparison.Ordinal));
            if (!refused) return r;
        }
        return r;
    }

    private static ShowcaseProcess.Result RunOnce(int display, IReadOnlyList<string> args, int timeoutSeconds)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])["-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1920x1080x24"])
            psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return ShowcaseProcess.Collect(psi, "the game", timeoutSeconds);
    }
}
