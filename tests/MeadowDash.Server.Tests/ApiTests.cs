/*
 * Drives the leaderboard service over HTTP and checks its answers against what the database holds.
 * Each store test starts a TestEnv on the shared StoresFixture, creates players to get their
 * tokens, and submits runs built by TestReplayVerifier instead of recorded play. A submission is
 * only queued: it stays pending until the test calls VerifyAllAsync or steps a worker, so boards
 * must be read after that. Tests of limits or of time pass changed options or a TestClock when
 * they start the environment.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using MeadowDash.Leaderboard;
using MeadowDash.VerifierTestHost;

namespace MeadowDash.Server.Tests;

/// <summary>The HTTP API against a real server, PostgreSQL and Redis.</summary>
[Collection("stores")]
public sealed class ApiTests(StoresFixture fixture)
{
    /// <summary>
    /// Makes the bytes of a replay worth the given metres. The speed is a percentage, and the
    /// default of 100 puts a run on the boards without a speed suffix.
    /// </summary>
    private static byte[] R(int meters, int speed = 100) => TestReplayVerifier.File(meters, speed);

    [StoresFact]
    public async Task A_verified_run_ranks_on_the_boards_and_its_replays_can_be_fetched()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (ann, annToken) = await env.NewPlayerAsync("Ann");
        var (bob, bobToken) = await env.NewPlayerAsync("Bob");
        var annRun = Guid.NewGuid();
        var bobRun = Guid.NewGuid();

        // The claimed total has to equal the sum of the replays: 57 + 120 + 33 = 210.
        var res = await env.SubmitAsync(annToken, annRun, 210, R(57), R(120), R(33));
        Assert.Equal(HttpStatusCode.Accepted, res.StatusCode);
        var body = await res.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(annRun, body.GetProperty("runId").GetGuid());
        Assert.Equal("pending", body.GetProperty("status").GetString());
        Assert.Equal(HttpStatusCode.Accepted, (await env.SubmitAsync(bobToken, bobRun, 300, R(100), R(100), R(100))).StatusCode);
        // Still pending after both submissions, which shows that accepting a run does not verify
        // it.
        Assert.Equal("pending", (await env.GetJsonAsync($"/v1/runs/{annRun}")).GetProperty("status").GetString());

        await env.VerifyAllAsync();

        var run = await env.GetJsonAsync($"/v1/runs/{annRun}");
        Assert.Equal("verified", run.GetProperty("status").GetString());
        Assert.Equal(210, run.GetProperty("verifiedTotal").GetInt32());
        foreach (var board in new[] { "endless-all", "endless-week" })
        {
            var top = await env.BoardAsync($"/v1/boards/{board}/top?limit=10");
            // The fields are rank, player, name, score and run, highest score first. Bob comes
            // first with 300 although Ann submitted before him.
            Assert.Equal([(1L, bob, "Bob", 300L, (Guid?)bobRun), (2L, ann, "Ann", 210L, annRun)], top);
        }
        Assert.Equal([(2L, ann, "Ann", 210L, (Guid?)annRun)], await env.BoardAsync($"/v1/boards/endless-all/players/{ann}"));
        // One neighbour on each side is asked for, but Ann is last of two, so only Bob and Ann
        // herself come back.
        Assert.Equal(2, (await env.BoardAsync($"/v1/boards/endless-all/around/{ann}?n=1")).Count);
        Assert.Empty(await env.BoardAsync($"/v1/boards/endless-all/players/{Guid.NewGuid()}"));

        // Replay indexes start at 0, so 1 is the 120 metre replay and 3 is one past the last.
        var replay = await env.Http.GetAsync($"/v1/runs/{annRun}/replays/1");
        Assert.Equal(HttpStatusCode.OK, replay.StatusCode);
        Assert.Equal(R(120), await replay.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await env.Http.GetAsync($"/v1/runs/{annRun}/replays/3")).StatusCode);

        // a rename shows on the boards
        Assert.Equal(HttpStatusCode.OK, (await env.SendAsync(HttpMethod.Put, $"/v1/players/{ann}/name", annToken, new { name = "Annie" })).StatusCode);
        Assert.Equal("Annie", (await env.BoardAsync($"/v1/boards/endless-all/players/{ann}"))[0].Name);
    }

    [StoresFact]
    public async Task The_OpenAPI_document_lists_the_api()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var doc = await env.Http.GetStringAsync("/openapi/v1.json");
        // The quotes are part of the search text. Without them "/v1/runs" would also be found
        // inside "/v1/runs/{runId}", and a missing path could go unnoticed.
        foreach (var path in new[] { "/v1/players", "/v1/players/{playerId}/name", "/v1/runs", "/v1/runs/{runId}", "/v1/runs/{runId}/replays/{index}",
            "/v1/boards/{board}/top", "/v1/boards/{board}/around/{playerId}", "/v1/boards/{board}/players/{playerId}" })
            Assert.Contains($"\"{path}\"", doc, StringComparison.Ordinal);
    }

    [StoresFact]
    public async Task The_same_run_submitted_twice_is_one_run()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, token) = await env.NewPlayerAsync("Ann");
        var run = Guid.NewGuid();
        Assert.Equal(HttpStatusCode.Accepted, (await env.SubmitAsync(token, run, 70, R(70))).StatusCode);
        // The run id makes a repeat harmless: the first submission gets 202, the second gets 200
        // with the same id. A client that lost the first answer can therefore send the run again.
        var again = await env.SubmitAsync(token, run, 70, R(70));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(run, (await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runId").GetGuid());
        // One row in each table shows that the repeat added neither a second set of replays nor a
        // second job.
        Assert.Equal((1L, 1L, 1L), (await env.CountAsync("runs"), await env.CountAsync("replays"), await env.CountAsync("jobs")));

        // another player cannot take the run id
        var (_, other) = await env.NewPlayerAsync("Bob");
        Assert.Equal(HttpStatusCode.Conflict, (await env.SubmitAsync(other, run, 500, R(500))).StatusCode);
        Assert.Equal(1L, await env.CountAsync("runs"));
    }

    /// <summary>
    /// In the first case the replay makes 70 metres but 9999 is claimed. In the second the total is
    /// right and the replay is built to diverge at frame 321. A null frame builds a replay that
    /// does not diverge.
    /// </summary>
    [StoresTheory]
    [InlineData(9999, "claimed total 9999 but the replays make 70", null)]
    [InlineData(70, "the re-simulation went another way", 321)]
    public async Task A_forged_or_diverging_run_is_refused_with_its_reason_and_never_ranked(int claimed, string reason, int? frame)
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (ann, token) = await env.NewPlayerAsync("Ann");
        var run = Guid.NewGuid();
        // Even a forged run is accepted at first, because its content is judged by the worker and
        // not by the request.
        Assert.Equal(HttpStatusCode.Accepted, (await env.SubmitAsync(token, run, claimed, TestReplayVerifier.File(70, diverge: frame))).StatusCode);
        await env.VerifyAllAsync();
        var state = await env.GetJsonAsync($"/v1/runs/{run}");
        Assert.Equal("refused", state.GetProperty("status").GetString());
        Assert.Equal(reason, state.GetProperty("reason").GetString());
        // The property has to be in the answer even when there is no frame. A JSON null is turned
        // into a C# null so that one comparison serves both cases.
        Assert.Equal(frame, state.GetProperty("divergingFrame").ValueKind == JsonValueKind.Null ? null : state.GetProperty("divergingFrame").GetInt32());
        Assert.Empty(await env.BoardAsync("/v1/boards/endless-all/top"));
        Assert.Empty(await env.BoardAsync($"/v1/boards/endless-all/players/{ann}"));
    }

    [StoresFact]
    public async Task A_replay_from_an_unknown_game_version_is_refused_with_that_reason()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, token) = await env.NewPlayerAsync("Ann");
        var run = Guid.NewGuid();
        // The claimed total agrees with the replay, so the version is the only ground for refusal.
        await env.SubmitAsync(token, run, 70, TestReplayVerifier.File(70, version: "0.9.0"));
        await env.VerifyAllAsync();
        var state = await env.GetJsonAsync($"/v1/runs/{run}");
        Assert.Equal(("refused", "unknown game version 0.9.0"), (state.GetProperty("status").GetString(), state.GetProperty("reason").GetString()));
    }

    [StoresFact]
    public async Task The_shipped_verifier_ranks_nothing_and_says_why()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, token) = await env.NewPlayerAsync("Ann");
        var run = Guid.NewGuid();
        await env.SubmitAsync(token, run, 70, R(70));
        // This worker gets the verifier by hand, where the other tests use the environment's own.
        // StepAsync returns true because it took the one waiting job, and a refusal counts as
        // finishing it.
        var w = env.Worker(verifier: new UnavailableReplayVerifier());
        Assert.True(await w.StepAsync());
        var state = await env.GetJsonAsync($"/v1/runs/{run}");
        Assert.Equal(("refused", "replay verification unavailable"), (state.GetProperty("status").GetString(), state.GetProperty("reason").GetString()));
        Assert.Empty(await env.BoardAsync("/v1/boards/endless-all/top"));
    }

    /// <summary>
    /// Each row breaks one rule and pairs it with the exact error text. Anonymous objects let a row
    /// leave a field out, as the last one does with claimedTotal. The oversized row puts 1024 bytes
    /// after a valid replay, so it still begins as a replay file and is over the limit by the
    /// length of that replay. The counts of 0 and 4 lie just outside the allowed 1 to 3.
    /// </summary>
    public static TheoryData<string, object> BadRuns => new()
    {
        { "replay 0 is not base64", new { board = "endless", claimedTotal = 1, replays = new[] { "%%%not base64%%%" } } },
        { "replay 0 is empty", new { board = "endless", claimedTotal = 1, replays = new[] { "" } } },
        { "replay 0 is not a replay file: no replay header", new { board = "endless", claimedTotal = 1, replays = new[] { Convert.ToBase64String("garbage"u8.ToArray()) } } },
        { "replay 0 is larger than 1024 bytes", new { board = "endless", claimedTotal = 1, replays = new[] { Convert.ToBase64String([.. TestReplayVerifier.File(1), .. new byte[1024]]) } } },
        { "replays: 1 to 3 replay files, base64", new { board = "endless", claimedTotal = 1, replays = Array.Empty<string>() } },
        { "replays: 1 to 3 replay files, base64", new { board = "endless", claimedTotal = 1, replays = Enumerable.Repeat(Convert.ToBase64String(TestReplayVerifier.File(1)), 4).ToArray() } },
        { "board: one of endless", new { board = "levels", claimedTotal = 1, replays = new[] { Convert.ToBase64String(TestReplayVerifier.File(1)) } } },
        { "claimedTotal: a whole number is needed", new { board = "endless", replays = new[] { Convert.ToBase64String(TestReplayVerifier.File(1)) } } },
    };

    [StoresTheory]
    [MemberData(nameof(BadRuns))]
    public async Task A_malformed_or_oversized_run_is_400_and_nothing_is_stored(string error, object fields)
    {
        await using var env = await TestEnv.StartAsync(fixture, o => o with { MaxReplayBytes = 1024 });
        var (_, token) = await env.NewPlayerAsync("Ann");
        var body = JsonSerializer.SerializeToElement(fields, TestEnv.Json);
        // The row's fields are merged with a new run id, so a refusal cannot come from a missing
        // or repeated id. A dictionary is used because the rows have different fields.
        var withId = new Dictionary<string, JsonElement> { ["runId"] = JsonSerializer.SerializeToElement(Guid.NewGuid()) };
        foreach (var p in body.EnumerateObject()) withId[p.Name] = p.Value;
        var res = await env.SendAsync(HttpMethod.Post, "/v1/runs", token, withId);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Equal(error, (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // Zero rows in all three tables show that a refused request leaves nothing half stored.
        Assert.Equal((0L, 0L, 0L), (await env.CountAsync("runs"), await env.CountAsync("replays"), await env.CountAsync("jobs")));
    }

    [StoresFact]
    public async Task A_body_that_is_not_json_or_too_large_is_refused_and_nothing_is_stored()
    {
        await using var env = await TestEnv.StartAsync(fixture, o => o with { MaxReplayBytes = 1024 });
        var (_, token) = await env.NewPlayerAsync("Ann");
        // The JSON breaks off after the first property name. The request is built by hand because
        // a serializer would not produce such a body.
        using var bad = new HttpRequestMessage(HttpMethod.Post, "/v1/runs") { Content = new StringContent("{\"runId\": ", System.Text.Encoding.UTF8, "application/json") };
        bad.Headers.Authorization = new("Bearer", token);
        Assert.Equal(HttpStatusCode.BadRequest, (await env.Http.SendAsync(bad)).StatusCode);
        // These 65,536 letters are valid base64, so the encoding is not what is wrong. The answer
        // is 413 for the body as a whole, where a replay slightly over the limit gets the 400
        // listed in BadRuns.
        var huge = await env.SendAsync(HttpMethod.Post, "/v1/runs", token,
            new { runId = Guid.NewGuid(), board = "endless", claimedTotal = 1, replays = new[] { new string('A', 64 * 1024) } });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Equal((0L, 0L), (await env.CountAsync("runs"), await env.CountAsync("replays")));
    }

    [StoresFact]
    public async Task Every_write_needs_its_own_token()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (ann, annToken) = await env.NewPlayerAsync("Ann");
        var (_, bobToken) = await env.NewPlayerAsync("Bob");
        Assert.Equal(HttpStatusCode.Unauthorized, (await env.SubmitAsync(null!, Guid.NewGuid(), 70, R(70))).StatusCode);
        // A newly made token has the right form but belongs to no player, so it is answered like a
        // missing one, with 401. Bob's token below is known but does not own Ann's name, which
        // gives 403.
        Assert.Equal(HttpStatusCode.Unauthorized, (await env.SubmitAsync(Tokens.New(), Guid.NewGuid(), 70, R(70))).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await env.SendAsync(HttpMethod.Put, $"/v1/players/{ann}/name", null, new { name = "X" })).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await env.SendAsync(HttpMethod.Put, $"/v1/players/{ann}/name", bobToken, new { name = "X" })).StatusCode);
        Assert.Equal(0L, await env.CountAsync("runs"));
        // The same request with Ann's own token succeeds, so the refusals above came from the
        // token and not from the path or the body.
        Assert.Equal(HttpStatusCode.OK, (await env.SendAsync(HttpMethod.Put, $"/v1/players/{ann}/name", annToken, new { name = "Ann B" })).StatusCode);
    }

    [StoresFact]
    public async Task Tokens_are_256_random_bits_kept_only_as_a_hash()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, t1) = await env.NewPlayerAsync("Ann");
        // Names need not be unique: the second Ann is a new player with a token of her own.
        var (_, t2) = await env.NewPlayerAsync("Ann");
        Assert.NotEqual(t1, t2);
        // The token is base64 in its URL form. The two replaced characters and the padding turn it
        // back into the standard form: 32 bytes make 43 characters, and one "=" fills up to 44.
        var raw = Convert.FromBase64String(t1.Replace('-', '+').Replace('_', '/') + "=");
        Assert.Equal(32, raw.Length);
        // Turning the whole row into JSON text puts all columns in the search, including any added
        // later.
        await using var cmd = env.Db.CreateCommand("SELECT row_to_json(p)::text FROM players p");
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await r.ReadAsync()) rows.Add(r.GetString(0));
        Assert.Equal(2, rows.Count);
        Assert.All(rows, row => Assert.DoesNotContain(t1, row, StringComparison.Ordinal));
        // Binary columns appear as hexadecimal in that text, so the raw token is searched for in
        // that form too. Case is ignored because PostgreSQL writes lower-case digits and
        // ToHexString upper-case ones.
        Assert.All(rows, row => Assert.DoesNotContain(Convert.ToHexString(raw), row, StringComparison.OrdinalIgnoreCase));
        // The hash has to be found the same way, which also proves that the two searches above
        // could have found a stored token.
        Assert.Contains(rows, row => row.Contains(Convert.ToHexString(Tokens.Hash(t1)), StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// One case for each rule: an empty name, one of 17 characters against a limit of 16,
    /// characters outside the allowed set, and two spaces in a row.
    /// </summary>
    [StoresTheory]
    [InlineData("", "Type a name first")]
    [InlineData("Seventeen letters", "A name has at most 16 characters")]
    [InlineData("Ann<script>", "Use letters, digits, spaces and - _ . ' only")]
    [InlineData("Ann  B", "One space between words")]
    public async Task Names_follow_the_games_rules(string name, string error)
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var res = await env.Http.PostAsJsonAsync("/v1/players", new { name });
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Equal(error, (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        Assert.Equal(0L, await env.CountAsync("players"));
    }

    [StoresFact]
    public async Task Writes_are_limited_per_token_and_requests_per_address()
    {
        // With 6 a minute, one submission passes at once and the next is refused, so the figure is
        // not an allowance to be spent in one burst. The address limit below behaves alike: of 12
        // a minute, two pass at once.
        await using (var env = await TestEnv.StartAsync(fixture, o => o with { PerTokenPerMinute = 6 }))
        {
            var (_, token) = await env.NewPlayerAsync("Ann");
            Assert.Equal(HttpStatusCode.Accepted, (await env.SubmitAsync(token, Guid.NewGuid(), 1, R(1))).StatusCode);
            var limited = await env.SubmitAsync(token, Guid.NewGuid(), 1, R(1));
            Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
            Assert.NotNull(limited.Headers.RetryAfter);
            // The refused submission left no row, so the client can send it again after the time
            // in Retry-After.
            Assert.Equal(1L, await env.CountAsync("runs"));
            // another player's token has its own allowance
            var (_, other) = await env.NewPlayerAsync("Bob");
            Assert.Equal(HttpStatusCode.Accepted, (await env.SubmitAsync(other, Guid.NewGuid(), 1, R(1))).StatusCode);
        }
        // Limits are given when the environment starts, so the second one needs a server of its
        // own. These reads carry no token, which leaves the address as what is counted.
        await using (var env = await TestEnv.StartAsync(fixture, o => o with { PerAddressPerMinute = 12 }))
        {
            var codes = new List<HttpStatusCode>();
            for (var i = 0; i < 4; i++) codes.Add((await env.Http.GetAsync("/v1/boards/endless-all/top")).StatusCode);
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        }
    }

    [StoresFact]
    public async Task Runs_below_full_game_speed_rank_on_boards_of_their_own()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (ann, token) = await env.NewPlayerAsync("Ann");
        // The run is valid apart from its speed of 85, so it is verified, but it must show only on
        // the boards ending in -85.
        await env.SubmitAsync(token, Guid.NewGuid(), 500, R(500, speed: 85));
        await env.VerifyAllAsync();
        Assert.Empty(await env.BoardAsync("/v1/boards/endless-all/top"));
        Assert.Empty(await env.BoardAsync("/v1/boards/endless-week/top"));
        Assert.Equal(500L, (await env.BoardAsync("/v1/boards/endless-all-85/top")).Single().Score);
        Assert.Equal(ann, (await env.BoardAsync("/v1/boards/endless-week-85/top")).Single().Player);
        // Full speed has no suffixed board, so a name ending in -100 is as unknown as any other
        // made-up name.
        Assert.Equal(HttpStatusCode.NotFound, (await env.Http.GetAsync("/v1/boards/endless-all-100/top")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await env.Http.GetAsync("/v1/boards/nothing/top")).StatusCode);
    }

    [StoresFact]
    public async Task A_player_keeps_their_best_and_the_week_board_resets_on_monday_keeping_the_old_week()
    {
        // The clock stands one minute before the week ends and moves only when the test sets it,
        // so the change of week needs no waiting.
        var clock = new TestClock(new DateTimeOffset(2027, 1, 10, 23, 59, 0, TimeSpan.Zero)); // a Sunday
        await using var env = await TestEnv.StartAsync(fixture, clock: clock);
        var (ann, token) = await env.NewPlayerAsync("Ann");
        var best = Guid.NewGuid();
        await env.SubmitAsync(token, best, 300, R(300));
        // A lower score after a higher one: both runs are verified, but the board keeps the 300
        // and its run id.
        await env.SubmitAsync(token, Guid.NewGuid(), 200, R(200));
        await env.VerifyAllAsync();
        Assert.Equal([(1L, ann, "Ann", 300L, (Guid?)best)], await env.BoardAsync("/v1/boards/endless-week/top"));

        clock.Now = new DateTimeOffset(2027, 1, 11, 0, 0, 0, TimeSpan.Zero); // Monday 00:00 UTC
        // The new week's board is empty as soon as the clock passes midnight, with no verification
        // or clean-up step in between.
        Assert.Empty(await env.BoardAsync("/v1/boards/endless-week/top"));
        var later = Guid.NewGuid();
        await env.SubmitAsync(token, later, 100, R(100));
        await env.VerifyAllAsync();
        Assert.Equal([(1L, ann, "Ann", 100L, (Guid?)later)], await env.BoardAsync("/v1/boards/endless-week/top"));
        // An earlier week is asked for by the date of its Monday. January 5 is a Tuesday and gets
        // 400 below; it is not rounded down to the 4th.
        Assert.Equal([(1L, ann, "Ann", 300L, (Guid?)best)], await env.BoardAsync("/v1/boards/endless-week/top?week=2027-01-04"));
        Assert.Equal([(1L, ann, "Ann", 300L, (Guid?)best)], await env.BoardAsync("/v1/boards/endless-all/top"));
        Assert.Equal(HttpStatusCode.BadRequest, (await env.Http.GetAsync("/v1/boards/endless-week/top?week=2027-01-05")).StatusCode);
    }

    /// <summary>
    /// A plain theory, as the calculation needs no stores. The second case falls in a week that
    /// began in the previous year. In the last, Monday 00:00 at +01:00 is still Sunday 23:00 in
    /// UTC, so it belongs to the week of the 4th.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04T00:00:00Z", "2027-01-04")]
    [InlineData("2027-01-03T23:59:59Z", "2026-12-28")]
    [InlineData("2027-01-10T12:00:00Z", "2027-01-04")]
    [InlineData("2027-01-11T00:00:00+01:00", "2027-01-04")]
    public void A_week_starts_on_monday_utc(string time, string monday) =>
        Assert.Equal(DateOnly.Parse(monday, System.Globalization.CultureInfo.InvariantCulture),
            Board.WeekStart(DateTimeOffset.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));
}
