/*
 * Runs a private PostgreSQL and Redis for tests. Missing tells whether that is possible;
 * StartAsync then makes the folder, picks the ports, creates the cluster and starts both servers.
 * Either server can be stopped and started again on its port while the object lives. PostgreSQL is
 * driven by commands that finish, through Pg and Run, which throw InvalidOperationException on a
 * non-zero exit code, while Redis is a child process held in a field. Disposing stops both before
 * the folder is deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MeadowDash.LocalStores;

/// <summary>
/// A throwaway PostgreSQL cluster and Redis server from the Debian packages, in a temporary
/// folder, on free loopback ports; stopped and removed on dispose. PostgreSQL does not run as
/// root: as root the cluster belongs to the "postgres" user and its commands run through runuser.
/// </summary>
public sealed class LocalStores : IAsyncDisposable
{
    /// <summary>
    /// The superuser initdb creates. Local connections are set to trust, so ConnectionString
    /// carries no password.
    /// </summary>
    public const string User = "meadow";

    private readonly string _dir;
    private readonly string _pgBin;
    /// <summary>
    /// Null before the first start and after StopRedisAsync.
    /// </summary>
    private Process? _redis;

    /// <summary>
    /// Fixed for the object's life, so connection strings stay valid when a server is stopped and
    /// started again.
    /// </summary>
    public int PostgresPort { get; }
    public int RedisPort { get; }
    public string RedisConfig => $"127.0.0.1:{RedisPort}";
    public string DataDir => Path.Combine(_dir, "pg");

    private LocalStores(string dir, string pgBin, int pgPort, int redisPort)
    {
        _dir = dir;
        _pgBin = pgBin;
        PostgresPort = pgPort;
        RedisPort = redisPort;
    }

    /// <summary>Null when both servers can be started here, else what is missing.</summary>
    public static string? Missing()
    {
        if (PostgresBin() is null) return "PostgreSQL's server (initdb, pg_ctl) is not installed: tools/setup.sh installs it";
        if (!File.Exists("/usr/bin/redis-server")) return "redis-server is not installed: tools/setup.sh installs it";
        if (IsRoot && !File.Exists("/usr/sbin/runuser")) return "runuser is needed to run PostgreSQL as root";
        return null;
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Takes the highest version that has both tools. Folder names are compared as numbers, so 16
    /// comes before 9, where text order would put 9 first; a name that is no number counts as 0.
    /// Null when none fits.
    /// </summary>
    private static string? PostgresBin() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;

    public static int FreePort()
    {
        // Port 0 asks the system for an unused port; the listener closes on return so that the
        // caller can bind it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public static async Task<LocalStores> StartAsync()
    {
        var bin = PostgresBin() ?? throw new InvalidOperationException(Missing());
        var dir = Directory.CreateTempSubdirectory("meadowdash-stores-").FullName;
        // Mode 711: others may pass through the folder but not list it. The postgres user needs
        // that to reach the data folder when root owns this one.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        var s = new LocalStores(dir, bin, FreePort(), FreePort());
        var pg = s.DataDir;
        Directory.CreateDirectory(pg);
        Directory.CreateDirectory(Path.Combine(dir, "sock"));
        if (IsRoot)
        {
            // Must come before initdb, which runs as postgres and has to write to the data folder.
            await Run("chown", "postgres:postgres", pg, Path.Combine(dir, "sock"));
        }
        await s.Pg("initdb", "-D", pg, "-U", User, "-A", "trust", "-E", "UTF8", "--no-sync");
        await s.StartPostgresAsync();
        await s.StartRedisAsync();
        return s;
    }

    /// <summary>
    /// With -w the command returns only once the server accepts connections, or fails after 60
    /// seconds. The socket goes into the private folder, and 200 connections leave room for four
    /// full pools of 50.
    /// </summary>
    public async Task StartPostgresAsync() =>
        await Pg("pg_ctl", "-D", DataDir, "-l", Path.Combine(DataDir, "server.log"), "-w", "-t", "60",
            "-o", $"-p {PostgresPort} -c listen_addresses=127.0.0.1 -k {Path.Combine(_dir, "sock")} -c fsync=off -c max_connections=200", "start");

    /// <summary>
    /// Fast mode disconnects clients instead of waiting for them to leave. The data folder stays,
    /// so StartPostgresAsync brings the same databases back.
    /// </summary>
    public async Task StopPostgresAsync() => await Pg("pg_ctl", "-D", DataDir, "-m", "fast", "-w", "-t", "60", "stop");

    public async Task StartRedisAsync()
    {
        var psi = new ProcessStartInfo("/usr/bin/redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--port", RedisPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--save", "", "--appendonly", "no", "--dir", _dir, "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        _redis = Process.Start(psi)!;
        // The output is thrown away but must be read, or Redis would block once a pipe filled up.
        _redis.OutputDataReceived += (_, _) => { };
        _redis.ErrorDataReceived += (_, _) => { };
        _redis.BeginOutputReadLine();
        _redis.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, RedisPort);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < until && !_redis.HasExited)
            {
                await Task.Delay(50);
            }
        }
    }

    public async Task StopRedisAsync()
    {
        // Does nothing to a server that was never started or has already ended, so repeated calls
        // are fine. Waiting after the kill means the process is gone before a restart needs its
        // port.
        if (_redis is { HasExited: false })
        {
            _redis.Kill();
            await _redis.WaitForExitAsync();
        }
        _redis?.Dispose();
        _redis = null;
    }

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={PostgresPort};Username={User};Database={database};Pooling=true;Maximum Pool Size=50";

    private async Task Pg(string tool, params string[] args)
    {
        var exe = Path.Combine(_pgBin, tool);
        // The "--" ends runuser's own options, so that flags such as -D reach the tool.
        if (IsRoot) await Run("/usr/sbin/runuser", ["-u", "postgres", "--", exe, .. args]);
        else await Run(exe, args);
    }

    private static async Task Run(string exe, params string[] args)
    {
        // Works from "/" because the postgres user may not be allowed into the caller's current
        // folder.
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = "/",
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads begin before the wait, since a child that fills an unread pipe never exits.
        // Their text is awaited only for the error message.
        var outText = p.StandardOutput.ReadToEndAsync();
        var errText = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{exe} {string.Join(' ', args)} exited {p.ExitCode}: {await errText} {await outText}");
    }

    public async ValueTask DisposeAsync()
    {
        // Each step has its own catch, so a failure in one, such as PostgreSQL already stopped by
        // a test, does not keep the next from running.
        try { await StopRedisAsync(); } catch (InvalidOperationException) { }
        try { await StopPostgresAsync(); } catch (InvalidOperationException) { }
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
