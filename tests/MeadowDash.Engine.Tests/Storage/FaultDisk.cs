using System.Diagnostics;
using Xunit.Abstractions;

namespace MeadowDash.Engine.Tests.Storage;

/// <summary>
/// A small RAM disk (tmpfs) that a test fills, frees, and makes read-only, for a store over a
/// disk that refuses writes. Mounting needs root (a container's root can); where the machine
/// cannot, the test says so and ends, unless MEADOWDASH_REQUIRE_FAULTS=1 makes that a failure.
/// </summary>
public sealed class FaultDisk : IDisposable
{
    private FaultDisk(string path) => Path = path;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    private string FillPath => File("fill");

    /// <summary>Mounts a disk of <paramref name="kib"/> KiB on <paramref name="folder"/> (made as needed), or null when the machine cannot.</summary>
    public static FaultDisk? TryMount(ITestOutputHelper output, int kib = 2048, string? folder = null)
    {
        folder ??= System.IO.Path.Combine(System.IO.Path.GetTempPath(), "meadowdash-disk-" + Guid.NewGuid().ToString("N"));
        string why;
        if (!OperatingSystem.IsLinux()) why = "not Linux";
        else if (Environment.UserName != "root") why = "not root";
        else
        {
            Directory.CreateDirectory(folder);
            var (code, text) = Sh("mount", "-t", "tmpfs", "-o", $"size={kib}k,mode=0777", "tmpfs", folder);
            if (code == 0) return new FaultDisk(folder);
            why = "mount failed: " + text.Trim();
        }
        var message = $"no RAM disk can be mounted here ({why}): disk fault test skipped";
        if (Environment.GetEnvironmentVariable("MEADOWDASH_REQUIRE_FAULTS") == "1") Assert.Fail(message + " (MEADOWDASH_REQUIRE_FAULTS=1)");
        output.WriteLine(message);
        return null;
    }

    /// <summary>Fills every free byte with one file.</summary>
    public void Fill()
    {
        using var f = new FileStream(FillPath, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // full
        }
        try
        {
            // smaller pieces into the last partial page
            while (true) f.Write(block, 0, 64);
        }
        catch (IOException)
        {
        }
        Assert.True(new DriveInfo(Path).AvailableFreeSpace == 0, "the disk is full");
    }

    public void Free()
    {
        if (System.IO.File.Exists(FillPath)) System.IO.File.Delete(FillPath);
    }

    public void ReadOnly() => Remount("ro");

    public void Writable() => Remount("rw");

    private void Remount(string mode)
    {
        var (code, text) = Sh("mount", "-o", "remount," + mode, Path);
        Assert.True(code == 0, text);
    }

    public void Dispose()
    {
        Sh("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }

    internal static (int Code, string Output) Sh(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
