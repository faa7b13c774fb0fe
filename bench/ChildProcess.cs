using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace MeadowDash.Bench;

/// <summary>A .NET program beside the bench run in a process of its own, its output lines collected as they come.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _out = new();

    private ChildProcess(Process p) => _p = p;

    public int Id => _p.Id;

    public bool HasExited => _p.HasExited;

    public int ExitCode => _p.ExitCode;

    public string Output
    {
        get
        {
            lock (_out) return _out.ToString();
        }
    }

    public static ChildProcess Start(string assembly, IEnumerable<string> args) => Start(ProgramToStart.Dll(assembly), args);

    public static ChildProcess Start(ProgramToStart program, IEnumerable<string> args) => Start(program, args, null);

    /// <summary>As <see cref="Start(ProgramToStart, IEnumerable{string})"/>, with these variables set in its environment.</summary>
    public static ChildProcess Start(ProgramToStart program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        if (!File.Exists(program.Path)) throw new FileNotFoundException($"missing {program.Path}");
        var psi = new ProcessStartInfo(program.IsAssembly
            ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet"
            : program.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program.Path)!,
        };
        if (program.IsAssembly) psi.ArgumentList.Add(program.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        var c = new ChildProcess(Process.Start(psi) ?? throw new InvalidOperationException("could not start " + program.Path));
        c._p.OutputDataReceived += (_, e) => c.Append(e.Data);
        c._p.ErrorDataReceived += (_, e) => c.Append(e.Data);
        c._p.BeginOutputReadLine();
        c._p.BeginErrorReadLine();
        return c;
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        lock (_out) _out.AppendLine(line);
    }

    /// <summary>The integer N of the first output line matching <paramref name="pattern"/> (one group), or NaN.</summary>
    public double Number(string pattern)
    {
        // The pattern is matched against the whole text so far: "First frame (\d+) ms" on "First
        // frame 412 ms after start" gives 412.
        var m = Regex.Match(Output, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>Waits until <paramref name="done"/> holds or the process ends; false at the time limit.</summary>
    public bool WaitFor(Func<ChildProcess, bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (done(this)) return true;
            if (_p.HasExited)
            {
                // WaitForExit without a limit also waits until the redirected output is read to
                // its end, so the last lines are in before done is asked again.
                _p.WaitForExit();
                return done(this);
            }
            _p.WaitForExit(20);
        }
        return done(this);
    }

    public bool WaitForExit(double seconds)
    {
        // At the time limit the process is left running.
        if (!_p.WaitForExit((int)(seconds * 1000))) return false;
        _p.WaitForExit();
        return true;
    }

    /// <summary>Processor time the process has used so far (all its threads), in seconds; NaN when it is gone.</summary>
    public double CpuSeconds()
    {
        try
        {
            // /proc/PID/stat: the fields after the command's closing parenthesis, utime and stime the 12th and 13th
            var stat = File.ReadAllText($"/proc/{_p.Id}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / (double)ClockTicks;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }

    /// <summary>The kernel's clock ticks a second for processor times (USER_HZ: 100 on Linux).</summary>
    private const int ClockTicks = 100;

    /// <summary>Resident set size in MB (Linux /proc), or NaN when the process is gone or the figure unreadable.</summary>
    public double ResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_p.Id}/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                // "VmRSS:   204800 kB" becomes "204800", which is 200 MB.
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return double.NaN;
    }

    public void Dispose()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.Dispose();
    }
}
