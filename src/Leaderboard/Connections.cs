/*
 * Turns connection settings into database and Redis clients, and command-line arguments into
 * checked values. Database only builds a data source, so CheckDatabaseAsync has to follow to learn
 * whether the server answers, while ConnectRedisAsync connects and pings in one call. Expected
 * connection failures come back as one line of text. CommandLine reports a bad argument list
 * through Parse's null result, but a bad number only later, as an exception from Int.
 */
using Npgsql;
using StackExchange.Redis;

namespace MeadowDash.Leaderboard;

/// <summary>
/// Opens the two stores from their settings and checks them at start. A store that cannot be
/// reached at start is a one-line error; later, the clients reconnect by themselves.
/// </summary>
public static class Connections
{
    public const string DatabaseVariable = "MEADOWDASH_DATABASE";
    public const string RedisVariable = "MEADOWDASH_REDIS";

    /// <summary>
    /// Building the source opens no connection. Text the builder cannot parse throws
    /// ArgumentException here, whereas Describe catches it.
    /// </summary>
    public static NpgsqlDataSource Database(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!b.ContainsKey("Timeout")) b.Timeout = 3;
        if (!b.ContainsKey("Command Timeout")) b.CommandTimeout = 10;
        return new NpgsqlDataSourceBuilder(b.ConnectionString).Build();
    }

    /// <summary>Where the database is, without its password, for messages.</summary>
    public static string Describe(string connectionString)
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            return $"{b.Host}:{b.Port}/{b.Database}";
        }
        catch (ArgumentException)
        {
            return "(unreadable connection string)";
        }
    }

    /// <summary>Null when the database answers, else why not (one line).</summary>
    public static async Task<string?> CheckDatabaseAsync(NpgsqlDataSource db, CancellationToken ct = default)
    {
        try
        {
            // The query forces a real round trip. A server's refusal, such as a wrong password, is
            // an NpgsqlException too and is returned as text; cancellation passes through to the
            // caller.
            await using var cmd = db.CreateCommand("SELECT 1");
            await cmd.ExecuteScalarAsync(ct);
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException)
        {
            return OneLine(e.InnerException is System.Net.Sockets.SocketException s ? s.Message : e.Message);
        }
    }

    /// <summary>
    /// These assignments come after Parse, so they override the same settings in the configuration
    /// text. Times are in milliseconds.
    /// </summary>
    public static ConfigurationOptions RedisOptions(string configuration)
    {
        var o = ConfigurationOptions.Parse(configuration);
        o.AbortOnConnectFail = false;
        o.ConnectTimeout = 3000;
        o.SyncTimeout = 3000;
        o.AsyncTimeout = 3000;
        o.ConnectRetry = 1;
        return o;
    }

    /// <summary>Connects to Redis and pings it; null and the reason when it does not answer.</summary>
    public static async Task<(IConnectionMultiplexer? Redis, string? Error)> ConnectRedisAsync(string configuration)
    {
        ConnectionMultiplexer? m = null;
        try
        {
            m = await ConnectionMultiplexer.ConnectAsync(RedisOptions(configuration));
            // With AbortOnConnectFail off, ConnectAsync can return a multiplexer that has no
            // connection, so the ping is the real test. On success the caller owns the
            // multiplexer; on failure it is disposed, which ends its background reconnecting.
            await m.GetDatabase().PingAsync();
            return (m, null);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (m is not null) await m.DisposeAsync();
            return (null, OneLine(e.Message));
        }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}

/// <summary>Reads "--name value" options and bare flags; unknown ones are an error.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    /// <summary>
    /// An option takes the next argument whatever it looks like, even another option's name, and a
    /// repeated option keeps its last value. Names are stored with their dashes and match by exact
    /// case.
    /// </summary>
    public static CommandLine? Parse(string[] args, IReadOnlySet<string> options, IReadOnlySet<string> flags, out string error)
    {
        var c = new CommandLine();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (flags.Contains(a)) c._flags.Add(a);
            else if (options.Contains(a))
            {
                if (i + 1 >= args.Length) { error = $"{a} needs a value"; return null; }
                c._values[a] = args[++i];
            }
            else { error = $"unknown option {a} (see --help)"; return null; }
        }
        return c;
    }

    public bool Has(string flag) => _flags.Contains(flag);

    public string? Value(string option) => _values.TryGetValue(option, out var v) ? v : null;

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-5", "+5" and " 5" all throw, as does a number
    /// too large for int. The fallback is returned without a range check.
    /// </summary>
    public int Int(string option, int fallback, int min, int max)
    {
        var v = Value(option);
        if (v is null) return fallback;
        if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new ArgumentException($"{option} takes a whole number from {min} to {max}");
        return n;
    }
}
