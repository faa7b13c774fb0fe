/*
 * Runs tools/server.sh under bash and judges it from outside, by its output, HTTP answers,
 * leftover folders and the process list. The main test gives the script a temporary folder of its
 * own, whose path later identifies whatever the script left behind. It goes from start to ready
 * line, requests, SIGTERM and clean-up checks, in that order. It relies on the kill command and
 * /proc, so it needs Linux.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;

namespace MeadowDash.Server.Tests;

/// <summary>tools/server.sh: everything up, the line printed once the server answers, everything down on SIGTERM.</summary>
public sealed partial class ServerScriptTests
{
    [GeneratedRegex(@"^Leaderboard server: http://127\.0\.0\.1:(\d+)$")]
    private static partial Regex ReadyLine();

    private static string RepoRoot()
    {
        // Climbs from the test's output folder to the first one holding the solution file; above
        // the root, Parent is null and the method throws.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "MeadowDash.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("no checkout above the test folder");
    }

    [StoresFact]
    public async Task The_script_serves_once_it_prints_its_line_and_stops_everything_on_SIGTERM()
    {
        var tmp = Directory.CreateTempSubdirectory("meadowdash-script-test-").FullName;
        // Lets other users pass through, as the PostgreSQL account must when the test runs as
        // root.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot() };
        psi.ArgumentList.Add("tools/server.sh");
        psi.Environment["TMPDIR"] = tmp;
        using var script = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        // The handler runs on another thread, hence the lock. Reading standard error as it comes
        // also keeps the script from blocking on a full pipe.
        script.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
        script.BeginErrorReadLine();
        try
        {
            // One limit of four minutes covers both the wait for the first line and the wait for
            // the exit.
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
            // Null means the script closed its output without printing a line; the collected
            // standard error then explains why.
            var first = await script.StandardOutput.ReadLineAsync(cts.Token);
            Assert.True(first is not null, $"no line; stderr: {err}");
            var m = ReadyLine().Match(first!);
            Assert.True(m.Success, $"first line: {first}");
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{m.Groups[1].Value}") };
            // Asked once, without retries, so it fails if the line is printed before the server
            // answers.
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
            Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("/v1/players", new { name = "Ann" })).StatusCode);
            // Shows that the folder exists while the script runs; without this, finding none after
            // the exit would prove nothing.
            var parts = Directory.GetDirectories(tmp, "meadowdash-server-*");
            Assert.Single(parts);

            // Process.Kill would send SIGKILL, which the script cannot catch to clean up, so
            // SIGTERM goes through the kill command.
            using (var kill = Process.Start("kill", ["-TERM", script.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            await script.WaitForExitAsync(cts.Token);
            Assert.Equal(0, script.ExitCode);
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetAsync("/health"));
            Assert.Empty(Directory.GetDirectories(tmp, "meadowdash-server-*"));
            // Numeric folders in /proc are processes. One whose command line still contains the
            // temporary path was left behind by the script. A process that ends during the scan or
            // cannot be read counts as no match.
            Assert.DoesNotContain(Directory.GetDirectories("/proc").Where(p => int.TryParse(Path.GetFileName(p), out _)),
                p => { try { return File.ReadAllText(Path.Combine(p, "cmdline")).Contains(tmp, StringComparison.Ordinal); } catch (IOException) { return false; } catch (UnauthorizedAccessException) { return false; } });
        }
        finally
        {
            // Reached with the script still running only when a step above failed. Its children
            // are killed too, before their folder is deleted.
            if (!script.HasExited) script.Kill(entireProcessTree: true);
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task The_script_describes_itself()
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, WorkingDirectory = RepoRoot() };
        psi.ArgumentList.Add("tools/server.sh");
        psi.ArgumentList.Add("--help");
        using var p = Process.Start(psi)!;
        // Read to the end before waiting, so long help text cannot fill the pipe and stall the
        // script.
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(0, p.ExitCode);
        Assert.StartsWith("Usage: tools/server.sh", output, StringComparison.Ordinal);
    }
}
