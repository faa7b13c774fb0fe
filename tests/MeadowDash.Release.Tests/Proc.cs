/*
 * Starts a child process, gathers its two output streams through event handlers while it runs, and
 * returns them with the exit code. An optional callback can watch the live process; one that
 * outlasts the limit is killed with its children and fails the test.
 */
using System.Diagnostics;
using System.Text;

namespace MeadowDash.Release.Tests;

/// <summary>Runs a program and collects what it printed.</summary>
public static class Proc
{
    public sealed record Result(int Code, string Out, string Err);

    /// <param name="environment">When given, the whole environment of the child (nothing is inherited).</param>
    public static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        int timeoutSeconds = 120, string? workingDirectory = null, Action<Process>? whileRunning = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        // Arguments go one by one, so spaces and dollars need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream. AppendLine puts back the line break that the event
            // strips.
            if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data);
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Runs on the calling thread before the wait, so its time is not counted in the timeout.
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(file)} did not finish within {timeoutSeconds} s:\n{stdout}\n{stderr}");
        }
        // The timed wait can return before the last output events; this one waits for both streams
        // to end.
        p.WaitForExit();
        lock (stdout) lock (stderr) return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
