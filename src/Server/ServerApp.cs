/*
 * Serves the leaderboard's HTTP API: it opens PostgreSQL and Redis, wires the services, middleware
 * and endpoints, and has the ranks checked in the background. A request passes the store-failure
 * handler, then the rate limiter, then its endpoint. Renames and run submissions need a bearer
 * token, while registration hands one out. Board reads first turn a board name and week into a
 * key, then ask Ranks for entries. Endpoints let store exceptions escape, because the outer
 * middleware turns them into a 503. A submitted run is only stored here; its verdict comes later
 * from a verifier worker.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using MeadowDash.Game;
using MeadowDash.Leaderboard;
using Npgsql;
using StackExchange.Redis;

namespace MeadowDash.Server;

public sealed record NewPlayerRequest(string? Name);
public sealed record NewPlayerResponse(Guid PlayerId, string Token);
public sealed record RenameRequest(string? Name);
public sealed record PlayerResponse(Guid PlayerId, string Name);
/// <summary>
/// Members are nullable so that a field missing from the JSON reaches the handler as null and gets
/// a 400 that names it.
/// </summary>
public sealed record SubmitRunRequest(Guid? RunId, string? Board, int? ClaimedTotal, string[]? Replays);
public sealed record SubmitRunResponse(Guid RunId, string Status);
/// <summary>
/// Replays is the number of files; the files themselves are fetched one at a time by index.
/// </summary>
public sealed record RunResponse(Guid RunId, Guid PlayerId, string Board, int ClaimedTotal, string Status, string? Reason,
    int? DivergingFrame, int? VerifiedTotal, int? GameSpeed, int Replays, DateTimeOffset SubmittedAt, DateTimeOffset? DecidedAt);
public sealed record EntryResponse(long Rank, Guid PlayerId, string Name, long Score, Guid? RunId);
/// <summary>
/// Week is the first day of the week shown, also when the caller named none, and null for a board
/// that is not weekly.
/// </summary>
public sealed record BoardResponse(string Board, string? Week, List<EntryResponse> Entries);
public sealed record ErrorResponse(string Error);
public sealed record HealthResponse(string Database, string Redis);

/// <summary>The leaderboard service: the HTTP API over PostgreSQL (truth, queue) and Redis (ranks).</summary>
public static class ServerApp
{
    /// <summary>Connects, migrates and builds the app; null and a one-line reason when a store cannot be reached.</summary>
    public static async Task<(WebApplication? App, string? Error)> BuildAsync(ServerOptions options, IReplayVerifier files, TimeProvider clock,
        Action<ILoggingBuilder>? logging = null)
    {
        var db = Connections.Database(options.Database);
        if (await Connections.CheckDatabaseAsync(db) is { } dbError)
        {
            // The caller gets no app back on failure, so nobody else could release the database;
            // the Redis branch below disposes it for the same reason.
            await db.DisposeAsync();
            return (null, $"cannot reach the database at {Connections.Describe(options.Database)}: {dbError}");
        }
        // Comes before the Redis attempt, so a start that fails on Redis can still have migrated
        // the schema.
        if (options.Migrate) await Migrator.MigrateAsync(db);
        var (redis, redisError) = await Connections.ConnectRedisAsync(options.Redis);
        if (redis is null)
        {
            await db.DisposeAsync();
            return (null, $"cannot reach Redis at {options.Redis}: {redisError}");
        }

        // No arguments are passed on: the command line has already been parsed into the options by
        // the caller.
        var builder = WebApplication.CreateSlimBuilder();
        // The Z in the format is a plain letter, true only because UseUtcTimestamp is on; change
        // the two together.
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ "; o.UseUtcTimestamp = true; });
        // one line per request at scale is a cost, not a record: the framework logs warnings and above
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Runs after the console and filter setup, so a caller can add to or override both.
        logging?.Invoke(builder.Logging);
        builder.WebHost.UseUrls(options.Listen);
        // With the default options this is 3 * 349528 + 16384 = 1064968 bytes. Kestrel refuses a
        // larger body before the submit handler sees it, so raising MaxReplays or MaxReplayBytes
        // must keep raising this too.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
        builder.Services.AddSingleton(db);
        // Registered under the variable's static type, and /health asks for
        // IConnectionMultiplexer, so the two must stay the same type.
        builder.Services.AddSingleton(redis);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(files);
        builder.Services.AddSingleton<RunStore>();
        // Built by a factory because Ranks takes a plain callback for its messages, which is
        // joined to a logger here.
        builder.Services.AddSingleton(sp =>
        {
            var log = sp.GetRequiredService<ILoggerFactory>().CreateLogger("MeadowDash.Ranks");
            return new Ranks(redis, sp.GetRequiredService<RunStore>(), m => log.LogWarning("{Message}", m));
        });
        // Starts when the app runs, not while it is being built.
        builder.Services.AddHostedService<RankWatch>();
        builder.Services.AddOpenApi();
        // The reflection-based resolver goes first in the chain, so the request and response
        // records need no generated serializer context.
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.TypeInfoResolverChain.Insert(0, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()));
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (ctx, ct) =>
            {
                // Set before the body is written, since headers are fixed once the response
                // starts. Ten seconds is also what an empty default bucket needs to fill: 100
                // tokens at 10 a second.
                ctx.HttpContext.Response.Headers.RetryAfter = "10";
                await ctx.HttpContext.Response.WriteAsJsonAsync(new ErrorResponse("too many requests; slow down"), ct);
            };
            // A request must pass both limiters. By default an address may burst 100 requests and
            // regains 10 a second; a token may burst 10 writes and regains 1 a second. GETs and
            // requests without a bearer token count against the address alone. Requests with no
            // known address share the "?" bucket. The token bucket is keyed by the token's hash,
            // so the token itself is not kept as a key.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(ctx => RateLimitPartition.GetTokenBucketLimiter(
                    ctx.Connection.RemoteIpAddress?.ToString() ?? "?", _ => Bucket(options.PerAddressPerMinute))),
                PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    HttpMethods.IsGet(ctx.Request.Method) || BearerToken(ctx) is not { } token
                        ? RateLimitPartition.GetNoLimiter("")
                        : RateLimitPartition.GetTokenBucketLimiter(Convert.ToHexString(Tokens.Hash(token)), _ => Bucket(options.PerTokenPerMinute))));
        });

        var app = builder.Build();
        // Registered first so that it wraps the rate limiter and the endpoints; a store exception
        // thrown outside it would not become a 503.
        app.Use(StoresAway);
        app.UseRateLimiter();
        app.MapOpenApi();
        Map(app);
        return (app, null);
    }

    /// <summary>A bucket refilled at <paramref name="perMinute"/>, holding ten seconds' worth (at least one) for bursts.</summary>
    internal static TokenBucketRateLimiterOptions Bucket(int perMinute) => new()
    {
        TokenLimit = Math.Max(1, perMinute / 6),
        TokensPerPeriod = perMinute >= 60 ? perMinute / 60 : 1,
        ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(60.0 / perMinute),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>A store that is away answers 503 with Retry-After, never a 500.</summary>
    private static async Task StoresAway(HttpContext ctx, Func<Task> next)
    {
        try
        {
            await next();
        }
        catch (Exception e) when (IsStoreDown(e) && !ctx.Response.HasStarted)
        {
            // The exception text goes to the log on one line, while the client gets a fixed
            // message.
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("MeadowDash.Server")
                .LogWarning("Store unavailable for {Path}: {Message}", ctx.Request.Path, e.Message.ReplaceLineEndings(" "));
            // Drops the status and headers an endpoint may already have set. This works only while
            // the response has not started, which the filter above checks.
            ctx.Response.Clear();
            ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            ctx.Response.Headers.RetryAfter = "2";
            await ctx.Response.WriteAsJsonAsync(new ErrorResponse("the leaderboard's storage is unavailable; try again shortly"));
        }
    }

    /// <summary>
    /// PostgresException derives from NpgsqlException, so its arm must come first: a server error
    /// counts only for SQLSTATE 57P.. (such as 57P01, shutdown) or 08.. (connection trouble). A
    /// unique violation, 23505, gives false and stays an ordinary error. Other exceptions are
    /// judged by their inner exceptions, so a wrapped socket failure still counts.
    /// </summary>
    internal static bool IsStoreDown(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("57P", StringComparison.Ordinal) || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException or RedisException or TimeoutException or System.Net.Sockets.SocketException => true,
        _ => e.InnerException is { } inner && IsStoreDown(inner),
    };

    /// <summary>
    /// Null when the header is missing or has another scheme. The scheme is compared
    /// case-sensitively, and "Bearer abc " gives "abc".
    /// </summary>
    private static string? BearerToken(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization.ToString();
        return h.StartsWith("Bearer ", StringComparison.Ordinal) ? h["Bearer ".Length..].Trim() : null;
    }

    private static IResult Error(int status, string message) => Results.Json(new ErrorResponse(message), statusCode: status);

    /// <summary>The player whose token the request carries, or the 401 to answer.</summary>
    private static async Task<(PlayerRow? Player, IResult? Problem)> Authenticate(HttpContext ctx, RunStore store)
    {
        // Exactly one half of the returned pair is set, so callers test Player and may then use
        // Problem without a null check. The format check comes first and spares a database lookup
        // for a malformed token.
        var token = BearerToken(ctx);
        if (!Tokens.LooksValid(token)) return (null, Error(401, "a player token is needed: Authorization: Bearer TOKEN"));
        var player = await store.PlayerByTokenAsync(token!, ctx.RequestAborted);
        return player is null ? (null, Error(401, "unknown player token")) : (player, null);
    }

    private static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");

        v1.MapPost("/players", async (NewPlayerRequest body, RunStore store, Ranks ranks) =>
        {
            // Check gives back the name to use, or null with the reason; the code below stores its
            // result, not body.Name.
            if (PlayerNameRules.Check(body.Name, out var problem) is not { } name) return Error(400, problem);
            var (id, token) = await store.CreatePlayerAsync(name);
            return Results.Json(new NewPlayerResponse(id, token), statusCode: 201);
        }).WithSummary("Registers a player; the token is shown once and is needed for every write");

        v1.MapPut("/players/{playerId:guid}/name", async (Guid playerId, RenameRequest body, HttpContext ctx, RunStore store, Ranks ranks) =>
        {
            var (player, problem) = await Authenticate(ctx, store);
            if (player is null) return problem!;
            // The token must be the one of the player in the path; a valid token of someone else
            // gets 403, not 401.
            if (player.Id != playerId) return Error(403, "this token belongs to another player");
            if (PlayerNameRules.Check(body.Name, out var why) is not { } name) return Error(400, why);
            // The database goes first because it holds the truth. If Redis then fails, the client
            // gets a 503 although the new name is stored, and sending the same PUT again runs both
            // writes.
            await store.RenameAsync(playerId, name);
            await ranks.RenameAsync(playerId, name);
            return Results.Ok(new PlayerResponse(playerId, name));
        }).WithSummary("Renames the player the token belongs to");

        v1.MapPost("/runs", async (SubmitRunRequest body, HttpContext ctx, RunStore store, ServerOptions options, IReplayVerifier files) =>
        {
            var (player, problem) = await Authenticate(ctx, store);
            if (player is null) return problem!;
            // The client picks the id so that it can repeat a submission after a lost answer
            // without making a second run.
            if (body.RunId is not { } runId || runId == Guid.Empty) return Error(400, "runId: a UUID made by the client is needed");
            if (body.Board is not { } mode || !Board.Modes.Contains(mode)) return Error(400, $"board: one of {string.Join(", ", Board.Modes)}");
            if (body.ClaimedTotal is not { } claimed) return Error(400, "claimedTotal: a whole number is needed");
            if (body.Replays is not { Length: > 0 } encoded || encoded.Length > options.MaxReplays)
                return Error(400, $"replays: 1 to {options.MaxReplays} replay files, base64");
            // Every file is decoded and checked before SubmitAsync is called, so one bad replay
            // means nothing of the run is stored.
            var replays = new List<byte[]>(encoded.Length);
            for (var i = 0; i < encoded.Length; i++)
            {
                var text = encoded[i] ?? "";
                if (text.Length == 0) return Error(400, $"replay {i} is empty");
                // Base64 turns each started group of 3 bytes into 4 characters, so the default
                // 262144 bytes allow 349528 characters. Checking the text length first avoids
                // allocating a buffer for an oversized file.
                if (text.Length > (options.MaxReplayBytes + 2) / 3 * 4) return Error(400, $"replay {i} is larger than {options.MaxReplayBytes} bytes");
                // Rounded up with 3 spare bytes, so a false result below means bad base64 and not
                // a short buffer.
                var buffer = new byte[text.Length / 4 * 3 + 3];
                if (!Convert.TryFromBase64String(text, buffer, out var n)) return Error(400, $"replay {i} is not base64");
                // The length check alone is not exact: 349528 characters without padding decode to
                // 262146 bytes, 2 over the default limit.
                if (n > options.MaxReplayBytes) return Error(400, $"replay {i} is larger than {options.MaxReplayBytes} bytes");
                var bytes = buffer.AsSpan(0, n).ToArray();
                // CheckFile returns null for an acceptable file, otherwise the reason shown to the
                // client.
                if (files.CheckFile(bytes) is { } bad) return Error(400, $"replay {i} is not a replay file: {bad}");
                replays.Add(bytes);
            }
            var (outcome, run) = await store.SubmitAsync(runId, player.Id, mode, claimed, replays, ctx.RequestAborted);
            // 202 means newly stored and still to be verified. A repeat gets 200 with the status
            // of the stored run, which may already be decided. The run is used only in these two
            // cases, so SubmitAsync must return one for both.
            return outcome switch
            {
                SubmitOutcome.Created => Results.Json(new SubmitRunResponse(runId, run!.Status), statusCode: 202),
                SubmitOutcome.Existing => Results.Json(new SubmitRunResponse(runId, run!.Status), statusCode: 200),
                _ => Error(409, "this run id belongs to another player's run"),
            };
        }).WithSummary("Submits a run for verification; the same run id again answers with the same run");

        v1.MapGet("/runs/{runId:guid}", async (Guid runId, RunStore store) =>
            await store.RunAsync(runId) is { } r
                ? Results.Ok(new RunResponse(r.Id, r.PlayerId, r.Mode, r.ClaimedTotal, r.Status, r.Reason, r.DivergingFrame,
                    r.VerifiedTotal, r.GameSpeed, r.ReplayCount, r.SubmittedAt, r.DecidedAt))
                : Error(404, "no such run")).WithSummary("A run's state: pending, verified or refused with the reason");

        // A runId that is no UUID or an index that is no integer does not match the route, so that
        // 404 comes from the framework without an ErrorResponse body.
        v1.MapGet("/runs/{runId:guid}/replays/{index:int}", async (Guid runId, int index, RunStore store) =>
            await store.ReplayAsync(runId, index) is { } data
                ? Results.File(data, "application/octet-stream", $"{runId}-{index}.replay")
                : Error(404, "no such replay")).WithSummary("One replay file of a run, as it was submitted");

        v1.MapGet("/boards/{board}/top", async (string board, int? limit, string? week, Ranks ranks, TimeProvider clock) =>
        {
            if (Resolve(board, week, clock, out var key, out var weekText) is { } bad) return bad;
            var n = limit ?? 10;
            if (n is < 1 or > 100) return Error(400, "limit: 1 to 100");
            // ReadAsync takes one text argument whose meaning depends on the mode: the count for
            // Top, the player id for Around and Player.
            return Results.Ok(new BoardResponse(board, weekText, Entries(await ranks.ReadAsync(key, Ranks.ReadMode.Top, n.ToString(CultureInfo.InvariantCulture)))));
        }).WithSummary("The best players of a board (endless-all, endless-week; -85, -70 for slower game speeds; week=YYYY-MM-DD for a past week)");

        v1.MapGet("/boards/{board}/around/{playerId:guid}", async (string board, Guid playerId, int? n, string? week, Ranks ranks, TimeProvider clock) =>
        {
            if (Resolve(board, week, clock, out var key, out var weekText) is { } bad) return bad;
            var side = n ?? 5;
            // Zero is allowed and asks for the player without neighbours; the default of 5 asks
            // for up to 11 entries.
            if (side is < 0 or > 50) return Error(400, "n: 0 to 50");
            return Results.Ok(new BoardResponse(board, weekText, Entries(await ranks.ReadAsync(key, Ranks.ReadMode.Around, playerId.ToString(), side))));
        }).WithSummary("The player and the n players on each side of them");

        v1.MapGet("/boards/{board}/players/{playerId:guid}", async (string board, Guid playerId, string? week, Ranks ranks, TimeProvider clock) =>
        {
            if (Resolve(board, week, clock, out var key, out var weekText) is { } bad) return bad;
            return Results.Ok(new BoardResponse(board, weekText, Entries(await ranks.ReadAsync(key, Ranks.ReadMode.Player, playerId.ToString()))));
        }).WithSummary("The player's own entry (none when not ranked)");

        app.MapGet("/health", async (RunStore store, IConnectionMultiplexer redis) =>
        {
            // No failure branch is needed: a ping that throws because its store is away ends in
            // StoresAway, which answers 503.
            await store.PingAsync();
            await redis.GetDatabase().PingAsync();
            return Results.Ok(new HealthResponse("ok", "ok"));
        }).WithSummary("200 when both stores answer, else 503");
    }

    private static List<EntryResponse> Entries(List<BoardEntry> entries) =>
        entries.ConvertAll(e => new EntryResponse(e.Rank, e.PlayerId, e.Name, e.Score, e.RunId));

    /// <summary>
    /// Null means success, with key and weekText filled in; otherwise the result is the answer to
    /// send and key must not be used.
    /// </summary>
    private static IResult? Resolve(string name, string? week, TimeProvider clock, out string key, out string? weekText)
    {
        key = "";
        weekText = null;
        if (!Board.TryParse(name, out var board)) return Error(404, "no such board: endless-all, endless-week (add -85 or -70 for a slower game speed)");
        // The current UTC week is the default; a valid week parameter overwrites it through the
        // out argument below.
        var start = Board.WeekStart(clock.GetUtcNow());
        if (week is not null)
        {
            if (!board.Weekly) return Error(400, "week: only for a weekly board");
            // Only the exact format and only a Monday pass, so a week has a single spelling; a
            // Tuesday gets 400 instead of being moved to its Monday.
            if (!DateOnly.TryParseExact(week, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out start) || start.DayOfWeek != DayOfWeek.Monday)
                return Error(400, "week: the Monday that starts it, YYYY-MM-DD");
        }
        if (board.Weekly) weekText = start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        key = board.Key(start);
        return null;
    }
}

/// <summary>Looks every few seconds whether Redis lost the ranks, and rebuilds them from PostgreSQL.</summary>
internal sealed class RankWatch(Ranks ranks, ServerOptions options, ILogger<RankWatch> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                // Checked once right at the start, then after each interval.
                await ranks.RebuildIfEmptyAsync(ct);
            }
            catch (Exception e) when (ServerApp.IsStoreDown(e))
            {
                // Store failures are logged at debug level only, as they would otherwise repeat
                // every interval during an outage; the next round tries again. Other exceptions
                // leave the loop.
                log.LogDebug("Rank check skipped: {Message}", e.Message);
            }
            // A stop request during the wait ends the loop quietly instead of surfacing as an
            // error.
            try { await Task.Delay(options.RankCheckInterval, ct); }
            catch (OperationCanceledException) { break; }
        }
    }
}
