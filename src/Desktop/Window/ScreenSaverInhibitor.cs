using System.Diagnostics;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Keeps the screen awake while the game asks for it (Screen.sleepTimeout = NeverSleep) by
/// telling the desktop every half minute that the user is active (xdg-screensaver on Linux).
/// </summary>
internal sealed class ScreenSaverInhibitor
{
    private const float Interval = 30f;
    private readonly string? _tool = OperatingSystem.IsLinux() ? FindOnPath("xdg-screensaver") : null;
    private float _untilNext;

    public void Tick(float unscaledDelta)
    {
        if (_tool is null || Screen.sleepTimeout != SleepTimeout.NeverSleep)
        {
            _untilNext = 0f;
            return;
        }
        _untilNext -= unscaledDelta;
        if (_untilNext > 0f) return;
        _untilNext = Interval;
        try
        {
            var psi = new ProcessStartInfo(_tool) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("reset");
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // the tool went away; stop asking
        }
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
