/*
 * Runs the verification workers as a console process. RunAsync checks the options, then the
 * database, then Redis, and leaves through Fail at the first problem, before any worker exists.
 * After that it starts the workers on one shared store, ranks and verifier, and waits for them;
 * SIGTERM or Ctrl+C cancels the token they share, and the process ends once they have all
 * returned.
 */
namespace MeadowDash.Leaderboard;

/// <summary>The verifier process: one or more workers over the queue, until SIGTERM or Ctrl+C.</summary>
public static class VerifierProgram
{
    public const string Help =
        """
        MeadowDash.Verifier: verifies submitted leaderboard runs by re-simulating their replays.

        Usage: MeadowDash.Verifier [options]
          --database CONN     PostgreSQL connection string (or MEADOWDASH_DATABASE)
          --redis CONF        Redis configuration, e.g. 127.0.0.1:6379 (or MEADOWDASH_REDIS)
          --workers N         workers in this process, 1 to 256 (default: 1)
          --lease-seconds S   how long a job stays taken before another worker may take it (default: 30)
          --poll-ms MS        wait between looks at an empty queue (default: 100)
          --help              this text

        Runs until SIGTERM or Ctrl+C. Exits 1 when a store cannot be reached at start.
        """;

    /// <summary>
    /// Returns 0 for the help text and after a requested stop, 1 for bad options, missing settings
    /// or an unreachable store.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, IReplayVerifier verifier)
    {
        var cl = CommandLine.Parse(args, new HashSet<string> { "--database", "--redis", "--workers", "--lease-seconds", "--poll-ms" },
            new HashSet<string> { "--help" }, out var error);
        if (cl is null) return Fail(error);
        if (cl.Has("--help")) { Console.Out.Write(Help + "\n"); return 0; }
        int workers, leaseSeconds, pollMs;
        try
        {
            workers = cl.Int("--workers", 1, 1, 256);
            leaseSeconds = cl.Int("--lease-seconds", 30, 1, 86400);
            pollMs = cl.Int("--poll-ms", 100, 1, 60000);
        }
        catch (ArgumentException e) { return Fail(e.Message); }
        // The option wins over the environment variable, which is read only when the option yields
        // null. A blank value from either is refused below.
        var dbConn = cl.Value("--database") ?? Environment.GetEnvironmentVariable(Connections.DatabaseVariable);
        var redisConf = cl.Value("--redis") ?? Environment.GetEnvironmentVariable(Connections.RedisVariable);
        if (string.IsNullOrWhiteSpace(dbConn)) return Fail($"no database: give --database or {Connections.DatabaseVariable}");
        if (string.IsNullOrWhiteSpace(redisConf)) return Fail($"no Redis: give --redis or {Connections.RedisVariable}");

        await using var db = Connections.Database(dbConn);
        if (await Connections.CheckDatabaseAsync(db) is { } dbError)
            return Fail($"cannot reach the database at {Connections.Describe(dbConn)}: {dbError}");
        var (redis, redisError) = await Connections.ConnectRedisAsync(redisConf);
        if (redis is null) return Fail($"cannot reach Redis at {redisConf}: {redisError}");

        using var stop = new CancellationTokenSource();
        // Setting Cancel suppresses the default termination, which would end the process before
        // the workers could wind down. The registration must stay alive while they run, hence the
        // using.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        static void Log(string line) => Console.Out.WriteLine($"{DateTimeOffset.UtcNow:O} {line}");
        var store = new RunStore(db, TimeProvider.System);
        var ranks = new Ranks(redis, store, Log);
        // ToArray starts each worker here, once; the bare Select would start none until it was
        // enumerated.
        var tasks = Enumerable.Range(0, workers).Select(_ =>
            new VerifierWorker(store, ranks, verifier, TimeSpan.FromSeconds(leaseSeconds), TimeSpan.FromMilliseconds(pollMs), Log).RunAsync(stop.Token)).ToArray();
        Log($"Verifier started: {workers} worker(s), {verifier.GetType().Name}");
        await Task.WhenAll(tasks);
        // Closed only after the last worker has returned, because they all reach Redis through
        // this connection.
        await redis.DisposeAsync();
        Log("Verifier stopped");
        return 0;
    }

    /// <summary>
    /// Gives back the exit code, so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"MeadowDash.Verifier: {message}");
        return 1;
    }
}
