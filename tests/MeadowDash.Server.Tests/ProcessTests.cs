/*
 * Starts the server and the verifier as separate processes and judges them by exit code, standard
 * output and standard error. Run launches a DLL with dotnet and collects all three. The cases are
 * ones where the program should end by itself, so no running store is needed.
 */
using System.Diagnostics;

namespace MeadowDash.Server.Tests;

/// <summary>The executables' command lines.</summary>
public sealed class ProcessTests
{
    private static async Task<(int Code, string Out, string Err)> Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The DLLs are looked up beside the test assembly, so the build must put them there.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start, because a full one would keep the process from
        // exiting.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        // A program that keeps running past 60 seconds fails the test with a cancellation.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(cts.Token);
        return (p.ExitCode, await o, await e);
    }

    [Theory]
    [InlineData("MeadowDash.Server.dll")]
    [InlineData("MeadowDash.Verifier.dll")]
    public async Task Help_describes_the_options(string dll)
    {
        var (code, output, _) = await Run(dll, "--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage: ", output, StringComparison.Ordinal);
        Assert.Contains("--database CONN", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("MeadowDash.Server.dll", "MeadowDash.Server")]
    [InlineData("MeadowDash.Verifier.dll", "MeadowDash.Verifier")]
    public async Task A_database_that_cannot_be_reached_at_start_is_one_line_and_exit_1(string dll, string name)
    {
        // FreePort has released the port again, so nothing should be listening there and the
        // connection is refused.
        var port = MeadowDash.LocalStores.LocalStores.FreePort();
        var (code, output, error) = await Run(dll, "--database", $"Host=127.0.0.1;Port={port};Username=x;Password=secret;Database=d",
            "--redis", $"127.0.0.1:{MeadowDash.LocalStores.LocalStores.FreePort()}");
        Assert.Equal(1, code);
        // The trailing newline is cut first, since "a\n" would otherwise split into two. An
        // unhandled exception's stack trace would give more than one line.
        var lines = error.TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.StartsWith($"{name}: cannot reach the database at 127.0.0.1:{port}/d: ", lines[0], StringComparison.Ordinal);
        // The password is in the connection string passed in, so this shows that the message is
        // not just that string echoed.
        Assert.DoesNotContain("secret", error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    [Theory]
    [InlineData("MeadowDash.Server.dll", "--frobnicate")]
    [InlineData("MeadowDash.Verifier.dll", "--workers")]
    public async Task A_bad_command_line_is_one_line_and_exit_1(string dll, string arg)
    {
        // The first case is a made-up option; the second is given with no value after it.
        var (code, _, error) = await Run(dll, arg);
        Assert.Equal(1, code);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }
}
