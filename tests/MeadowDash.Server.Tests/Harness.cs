/*
 * Builds the surroundings the server tests run in. StoresFixture starts one pair of stores for the
 * "stores" collection, and TestEnv.StartAsync makes a new database there, empties Redis and starts
 * the server. Tests then call the server over HTTP through TestEnv's helpers, run verification
 * themselves with Worker or VerifyAllAsync, and look into the stores through Db, Store and Ranks.
 * The clock and log collector are handed to the server, so a test can move time and read log
 * lines. Starting a TestEnv flushes the whole Redis server, so two of them must not be in use at
 * once.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using MeadowDash.Leaderboard;
using MeadowDash.Server;
using MeadowDash.VerifierTestHost;
using Microsoft.AspNetCore.Builder;

using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using StackExchange.Redis;

namespace MeadowDash.Server.Tests;

/// <summary>A fact that needs PostgreSQL and Redis installed; skipped, saying why, where they are not.</summary>
public sealed class StoresFactAttribute : FactAttribute
{
    /// <summary>
    /// Missing returns null when everything is installed; Skip then stays unset and the test runs.
    /// </summary>
    public StoresFactAttribute()
    {
        if (MeadowDash.LocalStores.LocalStores.Missing() is { } why) Skip = why;
    }
}

public sealed class StoresTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The same check for tests with data rows, which xUnit recognises by TheoryAttribute.
    /// </summary>
    public StoresTheoryAttribute()
    {
        if (MeadowDash.LocalStores.LocalStores.Missing() is { } why) Skip = why;
    }
}

/// <summary>One PostgreSQL cluster and one Redis server for all the service's tests, which run one at a time.</summary>
public sealed class StoresFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, and still null afterwards where a server is not
    /// installed.
    /// </summary>
    public MeadowDash.LocalStores.LocalStores? Stores { get; private set; }

    public async Task InitializeAsync()
    {
        // Leaves Stores null instead of throwing; TestEnv.StartAsync throws if it is then asked
        // for an environment.
        if (MeadowDash.LocalStores.LocalStores.Missing() is null) Stores = await MeadowDash.LocalStores.LocalStores.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (Stores is not null) await Stores.DisposeAsync();
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which the Redis flush in
/// TestEnv.StartAsync relies on.
/// </summary>
[CollectionDefinition("stores")]
public sealed class StoresCollection : ICollectionFixture<StoresFixture>;

/// <summary>A clock a test moves by hand.</summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Moves only what GetUtcNow returns. Timers and timestamps taken from this TimeProvider still
    /// follow real time, because their members are not overridden.
    /// </summary>
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Collects the server's log lines.</summary>
public sealed class LogLines : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because the server logs from several threads while a test reads.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();
    /// <summary>
    /// Framework categories are kept from Warning up, others from Information up:
    /// "Microsoft.AspNetCore.Hosting" at Information is dropped, "MeadowDash.Server" at Information
    /// is kept.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName.StartsWith("Microsoft", StringComparison.Ordinal) ? LogLevel.Warning : LogLevel.Information);
    public void Dispose() { }

    private sealed class Sink(LogLines owner, LogLevel least) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= least;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checks the level again because a caller may log without asking IsEnabled first. The
            // stored line is the formatter's text alone.
            if (IsEnabled(logLevel)) owner.Lines.Enqueue(formatter(state, exception));
        }
    }
}

/// <summary>
/// A fresh database and an empty Redis, the real server listening on a free loopback port, and
/// an in-process verifier worker the test steps by hand.
/// </summary>
public sealed class TestEnv : IAsyncDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public required MeadowDash.LocalStores.LocalStores Stores { get; init; }
    public required WebApplication App { get; init; }
    public required HttpClient Http { get; init; }
    public required string Database { get; init; }
    public required NpgsqlDataSource Db { get; init; }
    public required IConnectionMultiplexer Redis { get; init; }
    public required RunStore Store { get; init; }
    public required Ranks Ranks { get; init; }
    public required LogLines Log { get; init; }
    public required TestClock Clock { get; init; }
    public IReplayVerifier Verifier { get; init; } = new TestReplayVerifier();
    public string BaseUrl => Http.BaseAddress!.ToString().TrimEnd('/');

    public static async Task<TestEnv> StartAsync(StoresFixture fixture, Func<ServerOptions, ServerOptions>? tweak = null,
        IReplayVerifier? verifier = null, TestClock? clock = null)
    {
        var stores = fixture.Stores ?? throw new InvalidOperationException("stores not started");
        // The prefix makes the name start with a letter, as an unquoted SQL identifier must; the
        // GUID keeps databases of different tests apart.
        var name = "t_" + Guid.NewGuid().ToString("N");
        // CREATE DATABASE needs a connection to a database that already exists, here "postgres".
        await using (var admin = NpgsqlDataSource.Create(stores.ConnectionString("postgres")))
        await using (var create = admin.CreateCommand($"CREATE DATABASE {name}")) // a name made here, not outside input
            await create.ExecuteNonQueryAsync();
        // StackExchange.Redis refuses a flush unless the connection was opened with allowAdmin.
        // The server's own connection string does not get it.
        var redis = await ConnectionMultiplexer.ConnectAsync(stores.RedisConfig + ",allowAdmin=true");
        // Comes before the server is built, so it cannot wipe anything this server writes.
        await redis.GetServer(stores.RedisConfig).FlushAllDatabasesAsync();
        clock ??= new TestClock(DateTimeOffset.UtcNow);
        // Port 0 lets the system choose a free port. The per-minute limits are far above what a
        // test sends, so a test about them has to lower them through tweak.
        var options = new ServerOptions
        {
            Database = stores.ConnectionString(name),
            Redis = stores.RedisConfig,
            Listen = "http://127.0.0.1:0",
            PerAddressPerMinute = 1_000_000,
            PerTokenPerMinute = 1_000_000,
            RankCheckInterval = TimeSpan.FromMilliseconds(200),
        };
        // Runs after the defaults are set, so a test can replace any of them.
        options = tweak?.Invoke(options) ?? options;
        verifier ??= new TestReplayVerifier();
        var log = new LogLines();
        // BuildAsync reports failure as a null app with an error text, which becomes the
        // assertion's message.
        var (app, error) = await ServerApp.BuildAsync(options, verifier, clock, l => l.AddProvider(log));
        Assert.True(app is not null, error);
        await app!.StartAsync();
        // The chosen port is known only once the server has started, so the address is read from
        // the server and not from the options.
        var address = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Taken from the options so that a database changed by tweak is followed here too.
        var db = Connections.Database(options.Database);
        // Shares the server's clock, so moving it changes the time for both.
        var store = new RunStore(db, clock);
        return new TestEnv
        {
            Stores = stores,
            App = app,
            Http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) },
            Database = name,
            Db = db,
            Redis = redis,
            Store = store,
            Ranks = new Ranks(redis, store, _ => { }),
            Log = log,
            Clock = clock,
            Verifier = verifier,
        };
    }

    /// <summary>
    /// Works through the test's own Store and Ranks, not the server's. Each call gives a new
    /// worker, so a test can hold several with different leases or verifiers.
    /// </summary>
    public VerifierWorker Worker(TimeSpan? lease = null, IReplayVerifier? verifier = null) =>
        new(Store, Ranks, verifier ?? Verifier, lease ?? TimeSpan.FromSeconds(30), TimeSpan.FromMilliseconds(20), _ => { });

    /// <summary>Verifies every queued job.</summary>
    public async Task VerifyAllAsync()
    {
        var w = Worker();
        // Ends at the first step that returns false. The cap of 1000 steps keeps a job that
        // returns to the queue again and again from hanging the test.
        for (var i = 0; i < 1000 && await w.StepAsync(); i++) { }
    }

    public async Task<(Guid Id, string Token)> NewPlayerAsync(string name)
    {
        var res = await Http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, res.StatusCode);
        var body = await res.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("playerId").GetGuid(), body.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Returns the response whatever its status, so refusals can be tested too. With no replays
    /// given, an empty array is sent.
    /// </summary>
    public async Task<HttpResponseMessage> SubmitAsync(string token, Guid runId, int claimed, params byte[][] replays) =>
        await SendAsync(HttpMethod.Post, "/v1/runs", token, new { runId, board = "endless", claimedTotal = claimed, replays = replays.Select(Convert.ToBase64String).ToArray() });

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object body)
    {
        using var req = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
        // A null token sends no Authorization header at all.
        if (token is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(req);
    }

    public async Task<JsonElement> GetJsonAsync(string path)
    {
        var res = await Http.GetAsync(path);
        // The message is built even on success, so the body is read here and again below; that
        // works because GetAsync has already buffered it.
        Assert.True(res.IsSuccessStatusCode, $"{path}: {(int)res.StatusCode} {await res.Content.ReadAsStringAsync()}");
        return await res.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>(rank, player, name, score, run) of each entry.</summary>
    public async Task<List<(long Rank, Guid Player, string Name, long Score, Guid? Run)>> BoardAsync(string path) =>
        (await GetJsonAsync(path)).GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(),
            e.GetProperty("playerId").GetGuid(), e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64(),
            e.GetProperty("runId").ValueKind == JsonValueKind.Null ? (Guid?)null : e.GetProperty("runId").GetGuid())).ToList();

    public async Task<long> CountAsync(string table)
    {
        await using var cmd = Db.CreateCommand($"SELECT count(*) FROM {table}"); // a table name from the test itself
        // PostgreSQL's count(*) is a bigint, which Npgsql returns as a boxed long; unboxing it to
        // int would throw.
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before the test's own connections close. The database is not dropped
        // here; it goes when the cluster's folder is deleted.
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        await Db.DisposeAsync();
        await Redis.DisposeAsync();
    }
}
