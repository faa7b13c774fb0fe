using System.Diagnostics;
using Xunit.Abstractions;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>
/// Runs the store helper (StoreWriter) as the unprivileged user "nobody" (uid 65534): root
/// ignores file permissions, so read-only and someone-else's files can only be tried this way.
/// Where the machine cannot, the test says so and ends (a failure with MEADOWDASH_REQUIRE_FAULTS=1).
/// </summary>
internal static class OtherUser
{
    public const int Uid = 65534;

    public static bool Available(ITestOutputHelper output)
    {
        string? why = null;
        if (!OperatingSystem.IsLinux()) why = "not Linux";
        else if (Environment.UserName != "root") why = "not root";
        else if (!System.IO.File.Exists("/usr/bin/setpriv") && !System.IO.File.Exists("/bin/setpriv")) why = "no setpriv";
        if (why is null) return true;
        var message = $"cannot run a process as another user ({why}): permission test skipped";
        if (Environment.GetEnvironmentVariable("MEADOWDASH_REQUIRE_FAULTS") == "1") Assert.Fail(message + " (MEADOWDASH_REQUIRE_FAULTS=1)");
        output.WriteLine(message);
        return false;
    }

    /// <summary>"StoreWriter probe PATH KEY=VALUE..." as nobody: its exit code and output.</summary>
    public static (int Code, string Output) Probe(string db, params string[] writes)
    {
        var psi = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--reuid=" + Uid, "--regid=" + Uid, "--clear-groups", Dotnet(),
                     System.IO.Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll"), "probe", db, .. writes])
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = "/tmp";
        psi.Environment["DOTNET_CLI_HOME"] = "/tmp";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + stderr.Result);
    }

    /// <summary>Gives <paramref name="path"/> to the user (chown, no recursion).</summary>
    public static void Give(string path) => Assert.Equal(0, FaultDisk.Sh("chown", $"{Uid}:{Uid}", path).Code);

    private static string Dotnet()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && System.IO.File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
