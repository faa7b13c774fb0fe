using System.Diagnostics;
using System.Text;

namespace MeadowDash.Desktop.Tests;

/// <summary>Runs the showcase host or the game (one window per process) and collects what it printed.</summary>
internal static class ShowcaseProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90) =>
        RunAssembly("MeadowDash.ShowcaseHost.dll", args, environment, timeoutSeconds);

    /// <summary>The game's own executable, as a player starts it.</summary>
    public static Result RunGame(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90) =>
        RunAssembly("MeadowDash.dll", args, environment, timeoutSeconds);

    /// <summary>
    /// Runs the process; when the virtual screen refused its connection (the window library dies with
    /// signal 11 after "Failed to open display", now and then under Xvfb even with the display up)
    /// it runs again (twice at most), so a refused connection is not read as the game's fault.
    /// </summary>
    private static Result RunAssembly(string assembly, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var r = RunOnce(assembly, args, environment, timeoutSeconds);
        for (var again = 0; again < 2 && r.ExitCode == 139 && (r.Output + r.Errors).Contains("Failed to open display", StringComparison.Ordinal); again++)
            r = RunOnce(assembly, args, environment, timeoutSeconds);
        return r;
    }

    private static Result RunOnce(string assembly, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, assembly);
        Assert.True(File.Exists(dll), $"missing {dll}");
        using var turn = WindowTurns.Take();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Collect(psi, assembly, timeoutSeconds);
    }

    /// <summary>Starts the process, keeps what it writes and waits for it; a process over its time is killed and fails the test.</summary>
    internal static Result Collect(ProcessStartInfo psi, string what, int timeoutSeconds)
    {
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{what} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
