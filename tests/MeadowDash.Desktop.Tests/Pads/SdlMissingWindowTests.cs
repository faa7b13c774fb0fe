using System.Diagnostics;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Pads;

/// <summary>
/// The game where SDL's library cannot be loaded (a build without it for this system): the window
/// opens and runs as before, the log says in one line that the window's own pad support is used.
/// </summary>
public sealed class SdlMissingWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-nosdl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The build's folder again less SDL's native libraries: its own files copied (the runtime
    /// finds the natives beside the real path of the game's assembly), the content and the other
    /// natives linked.
    /// </summary>
    private string BuildWithoutSdl()
    {
        var app = Path.Combine(_dir, "app");
        void Mirror(string from, string to)
        {
            Directory.CreateDirectory(to);
            var top = to == app;
            foreach (var f in Directory.GetFiles(from))
            {
                if (Path.GetFileName(f) is "libSDL3.so" or "SDL3.dll" or "libSDL3.dylib") continue;
                if (top) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
                else File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(f)), f);
            }
            foreach (var d in Directory.GetDirectories(from))
            {
                if (Path.GetFileName(d) == "runtimes" || from.EndsWith("runtimes", StringComparison.Ordinal) || Path.GetFileName(d) == "native")
                    Mirror(d, Path.Combine(to, Path.GetFileName(d)));
                else
                    Directory.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(d)), d);
            }
        }
        Mirror(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar), app);
        Assert.Empty(Directory.GetFiles(app, "libSDL3.so", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(app, "SDL3-CS.dll")), "the bindings stay: only the native library is missing");
        return app;
    }

    [Fact]
    public void Without_SDL_the_window_runs_and_the_log_says_the_window_reads_the_pads()
    {
        if (!OperatingSystem.IsLinux()) return; // the links stand in for a build without the library
        if (!DisplayRequirement.Met(output)) return;
        var app = BuildWithoutSdl();
        var data = Path.Combine(_dir, "data");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = app,
        };
        foreach (var a in new[] { Path.Combine(app, "MeadowDash.dll"), "--data-dir", data, "--seconds", "1" }) psi.ArgumentList.Add(a);
        ShowcaseProcess.Result r;
        using (WindowTurns.Take()) r = ShowcaseProcess.Collect(psi, "the game without SDL", 90);
        output.WriteLine(r.Output + r.Errors);

        Assert.Equal(0, r.ExitCode);
        var log = File.ReadAllLines(Path.Combine(data, "meadowdash.log"));
        var pads = log.Where(l => l.Contains(" Gamepads: ", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(pads);
        Assert.EndsWith("WARN  Gamepads: the SDL3 library could not be loaded (not found beside the game or on the system); " +
            "the window's own pad support is used (no rumble, every pad shown as Xbox)", line, StringComparison.Ordinal);
        Assert.DoesNotContain(log, l => l.Contains("cannot open shared object", StringComparison.Ordinal)); // the loader's long story stays out
        Assert.Contains(log, l => l.Contains("First frame", StringComparison.Ordinal));
    }
}
