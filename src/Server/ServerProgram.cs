/*
 * Turns the command line and environment into ServerOptions, then either migrates the database and
 * exits or builds the app and serves until it is stopped. Each step that fails prints one line to
 * standard error and gives exit code 1; help, a finished migration and a normal stop give 0. The
 * replay verifier is only passed through to ServerApp.
 */
using MeadowDash.Leaderboard;

namespace MeadowDash.Server;

/// <summary>The server process's command line.</summary>
public static class ServerProgram
{
    /// <summary>
    /// The defaults named here are repeated in RunAsync and ServerOptions, so change them together;
    /// 262144 is 256 * 1024.
    /// </summary>
    public const string Help =
        """
        MeadowDash.Server: the MeadowDash leaderboard service (HTTP API v1, OpenAPI at /openapi/v1.json).

        Usage: MeadowDash.Server [migrate] [options]
          migrate                 apply the database migrations and exit
          --database CONN         PostgreSQL connection string (or MEADOWDASH_DATABASE)
          --redis CONF            Redis configuration, e.g. 127.0.0.1:6379 (or MEADOWDASH_REDIS)
          --listen URL            address to serve on (default: http://127.0.0.1:8080)
          --no-migrate            do not apply migrations at start
          --rate-per-address N    requests a minute from one address (default: 600)
          --rate-per-token N      writes a minute with one player token (default: 60)
          --max-replay-bytes N    largest replay file accepted (default: 262144)
          --help                  this text

        Runs until SIGTERM or Ctrl+C. Exits 1 when a store cannot be reached at start; answers 503
        while one is away later and goes on by itself when it returns.
        """;

    public static async Task<int> RunAsync(string[] args, IReplayVerifier files)
    {
        // Recognised only as the first argument, and cut off before parsing because the parser is
        // given options alone.
        var migrateOnly = args.Length > 0 && args[0] == "migrate";
        // The first set holds options that take a value, the second bare switches; a new option
        // must be added to one of them.
        var cl = CommandLine.Parse(migrateOnly ? args[1..] : args,
            new HashSet<string> { "--database", "--redis", "--listen", "--rate-per-address", "--rate-per-token", "--max-replay-bytes" },
            new HashSet<string> { "--help", "--no-migrate" }, out var error);
        if (cl is null) return Fail(error);
        // Answered before any setting is required, so help works without a database.
        if (cl.Has("--help")) { Console.Out.Write(Help + "\n"); return 0; }
        // The command line wins over the environment. The fallback applies only when the option is
        // absent.
        var dbConn = cl.Value("--database") ?? Environment.GetEnvironmentVariable(Connections.DatabaseVariable);
        var redisConf = cl.Value("--redis") ?? Environment.GetEnvironmentVariable(Connections.RedisVariable);
        if (string.IsNullOrWhiteSpace(dbConn)) return Fail($"no database: give --database or {Connections.DatabaseVariable}");

        // Comes before the Redis check, so migrating needs only a database.
        if (migrateOnly)
        {
            await using var db = Connections.Database(dbConn);
            if (await Connections.CheckDatabaseAsync(db) is { } e) return Fail($"cannot reach the database at {Connections.Describe(dbConn)}: {e}");
            var applied = await Migrator.MigrateAsync(db);
            Console.Out.WriteLine(applied.Count == 0 ? "Database schema up to date" : $"Applied migrations: {string.Join(", ", applied)}");
            return 0;
        }
        if (string.IsNullOrWhiteSpace(redisConf)) return Fail($"no Redis: give --redis or {Connections.RedisVariable}");
        ServerOptions options;
        try
        {
            // The last two numbers of each Int call are the smallest and largest value allowed. A
            // rate must be at least 1 because Bucket divides 60 seconds by it. MaxReplays and
            // RankCheckInterval have no option and keep their defaults, 3 files and 2 seconds.
            options = new ServerOptions
            {
                Database = dbConn,
                Redis = redisConf,
                Listen = cl.Value("--listen") ?? "http://127.0.0.1:8080",
                Migrate = !cl.Has("--no-migrate"),
                PerAddressPerMinute = cl.Int("--rate-per-address", 600, 1, 100_000_000),
                PerTokenPerMinute = cl.Int("--rate-per-token", 60, 1, 100_000_000),
                MaxReplayBytes = cl.Int("--max-replay-bytes", 256 * 1024, 1024, 64 * 1024 * 1024),
            };
        }
        catch (ArgumentException e) { return Fail(e.Message); }

        var (app, problem) = await ServerApp.BuildAsync(options, files, TimeProvider.System);
        if (app is null) return Fail(problem!);
        // Returns only after shutdown, so the 0 below reports a normal stop.
        await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// Returns the exit code so that a caller can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"MeadowDash.Server: {message}");
        return 1;
    }
}
