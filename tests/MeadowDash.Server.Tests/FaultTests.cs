/*
 * Breaks parts of the running service on purpose and checks that no run is lost, counted twice or
 * ranked differently afterwards. The store tests stop, start or flush PostgreSQL and Redis through
 * the environment while requests go on, then compare row counts or board snapshots. The worker
 * tests rest on leases: a job belongs to the worker that claimed it until its lease runs out,
 * after which another may take it. Recovery happens in its own time, so the tests poll with Until
 * and a limit where they cannot know the moment.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using MeadowDash.VerifierTestHost;
using StackExchange.Redis;

namespace MeadowDash.Server.Tests;

/// <summary>The service under faults: a store going away, Redis losing the ranks, a worker killed mid-job.</summary>
[Collection("stores")]
public sealed class FaultTests(StoresFixture fixture)
{
    private static byte[] R(int meters, int speed = 100) => TestReplayVerifier.File(meters, speed);

    private static Task Until(Func<Task<bool>> done, TimeSpan limit, string what) => Until(done, limit, () => what);

    /// <summary>
    /// Asks every 50 ms until the condition holds. The condition is tried before the time is
    /// checked, so it gets at least one try. The message is built on every unsuccessful round, not
    /// just the last, so the what function has to be cheap and must not throw.
    /// </summary>
    private static async Task Until(Func<Task<bool>> done, TimeSpan limit, Func<string> what)
    {
        var sw = Stopwatch.StartNew();
        while (!await done())
        {
            Assert.True(sw.Elapsed < limit, $"not within {limit.TotalSeconds} s: {what()}");
            await Task.Delay(50);
        }
    }

    [StoresFact]
    public async Task PostgreSQL_stopped_and_started_during_submissions_loses_and_duplicates_nothing()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, token) = await env.NewPlayerAsync("Ann");
        // The ids are fixed before sending starts, so each retry carries the same id and the
        // server can recognise it.
        var ids = Enumerable.Range(0, 40).Select(_ => Guid.NewGuid()).ToArray();
        var accepted = 0;
        var unavailable = 0;
        var client = Task.Run(async () =>
        {
            // a client that sends each run until the server has it, as the game's outbox does
            var sw = Stopwatch.StartNew();
            foreach (var (id, i) in ids.Select((id, i) => (id, i)))
            {
                while (true)
                {
                    Assert.True(sw.Elapsed < TimeSpan.FromSeconds(90), "submissions did not get through");
                    var res = await env.SubmitAsync(token, id, 10 + i, R(10 + i));
                    // 200 is the answer to a repeated id. It means an earlier attempt was stored
                    // although the client did not get a success for it, so it ends the retries
                    // just as 202 does.
                    if (res.StatusCode is HttpStatusCode.Accepted or HttpStatusCode.OK) break;
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
                    Assert.NotNull(res.Headers.RetryAfter);
                    // The test's main flow reads both counters while this task is running, hence
                    // the interlocked writes here and the volatile reads there.
                    Interlocked.Increment(ref unavailable);
                    await Task.Delay(100);
                }
                Interlocked.Increment(ref accepted);
                await Task.Delay(20);
            }
        });
        // The database has to go away in the middle of the stream. Ten of forty are through at
        // this point, and the pause of 20 ms after each run keeps the rest from finishing at once.
        await Until(() => Task.FromResult(Volatile.Read(ref accepted) >= 10), TimeSpan.FromSeconds(30), "ten runs accepted");
        await env.Stores.StopPostgresAsync();
        // Waiting for three refusals makes sure the client met the outage before the database
        // returns.
        await Until(() => Task.FromResult(Volatile.Read(ref unavailable) >= 3), TimeSpan.FromSeconds(30), "503 answers while the database is away");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await env.Http.GetAsync("/health")).StatusCode);
        await env.Stores.StartPostgresAsync();
        // Awaiting the task also brings out any assertion that failed inside it.
        await client;

        Assert.Equal(HttpStatusCode.OK, (await env.Http.GetAsync("/health")).StatusCode);
        Assert.Equal(40L, await env.CountAsync("runs"));
        Assert.Equal(40L, await env.CountAsync("jobs"));
        Assert.Equal(40L, await env.CountAsync("replays"));
        foreach (var id in ids) Assert.Equal("pending", (await env.GetJsonAsync($"/v1/runs/{id}")).GetProperty("status").GetString());
        await env.VerifyAllAsync();
        // The totals run from 10 to 49 and all belong to one player, so the board has a single row
        // with the best of them.
        Assert.Equal(10L + 39, (await env.BoardAsync("/v1/boards/endless-all/top")).Single().Score);
    }

    /// <summary>
    /// Takes a snapshot of the four boards in a fixed order. Callers rely on it: index 0 is the
    /// full-speed board of all time and index 2 its counterpart at 85.
    /// </summary>
    private static async Task<List<List<(long, Guid, string, long, Guid?)>>> AllBoards(TestEnv env)
    {
        var list = new List<List<(long, Guid, string, long, Guid?)>>();
        foreach (var b in new[] { "endless-all", "endless-week", "endless-all-85", "endless-week-85" })
            list.Add(await env.BoardAsync($"/v1/boards/{b}/top?limit=100"));
        return list;
    }

    /// <summary>
    /// Gives each of 12 players one full-speed run and one at 85, and every third player a better
    /// full-speed run, which makes 12 + 12 + 4 = 28 verified runs. The remainder by 5 keeps the
    /// first totals within 100 to 104, so players tie: 0 and 5 both get 100. Ties show whether a
    /// rebuild keeps the order of equal scores.
    /// </summary>
    private static async Task SeedVerifiedAsync(TestEnv env)
    {
        for (var p = 0; p < 12; p++)
        {
            var (_, token) = await env.NewPlayerAsync($"Player {p}");
            await env.SubmitAsync(token, Guid.NewGuid(), 100 + p * 7 % 5, R(100 + p * 7 % 5)); // ties too
            await env.SubmitAsync(token, Guid.NewGuid(), 50 + p, R(50 + p, speed: 85));
            if (p % 3 == 0) await env.SubmitAsync(token, Guid.NewGuid(), 300 + p, R(300 + p));
        }
        await env.VerifyAllAsync();
    }

    private static int Rebuilds(TestEnv env) => env.Log.Lines.Count(l => l.StartsWith("Ranks rebuilt from PostgreSQL", StringComparison.Ordinal));

    [StoresFact]
    public async Task Redis_flushed_has_its_ranks_rebuilt_equal_to_before_and_says_so()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        // The service logs one rebuild after starting. Waiting for it first means that the second
        // one, further down, can only follow the flush.
        await Until(() => Task.FromResult(Rebuilds(env) == 1), TimeSpan.FromSeconds(10), "the first look at the ranks");
        await SeedVerifiedAsync(env);
        var before = await AllBoards(env);
        Assert.Equal(12, before[0].Count);
        Assert.Equal(12, before[2].Count);

        await env.Redis.GetServer(env.Stores.RedisConfig).FlushAllDatabasesAsync();
        await Until(() => Task.FromResult(Rebuilds(env) == 2), TimeSpan.FromSeconds(20), "a rebuild after the flush");
        var after = await AllBoards(env);
        // The lists are compared element by element, so ranks, names, scores, run ids and the
        // order of ties must all be the same.
        Assert.Equal(before, after);
        Assert.Contains(env.Log.Lines, l => l.StartsWith("Ranks rebuilt from PostgreSQL: 28 verified runs on 4 boards", StringComparison.Ordinal));
    }

    [StoresFact]
    public async Task Redis_restarted_empty_answers_503_while_away_then_the_ranks_come_back()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        await SeedVerifiedAsync(env);
        var before = await AllBoards(env);
        await env.Stores.StopRedisAsync();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await env.Http.GetAsync("/v1/boards/endless-all/top")).StatusCode);
        await env.Stores.StartRedisAsync();
        var codes = new List<HttpStatusCode>();
        // A 200 alone is not enough, as the boards could be read before the ranks are back, so
        // each one is also compared with its snapshot. The status codes are collected only for the
        // failure message.
        await Until(async () =>
        {
            var code = (await env.Http.GetAsync("/v1/boards/endless-all/top?limit=100")).StatusCode;
            codes.Add(code);
            return code == HttpStatusCode.OK && (await AllBoards(env)).Zip(before).All(p => p.First.SequenceEqual(p.Second));
        }, TimeSpan.FromSeconds(60), () => $"the ranks back after Redis restarted: {string.Join(",", codes.Distinct())} {string.Join(" | ", env.Log.Lines.Where(l => !l.StartsWith("Request", StringComparison.Ordinal)).Select(l => l[..Math.Min(300, l.Length)]))}");
    }

    [StoresFact]
    public async Task A_verifier_killed_during_a_job_has_the_run_verified_once_by_another()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (ann, token) = await env.NewPlayerAsync("Ann");
        var run = Guid.NewGuid();
        await env.SubmitAsync(token, run, 210, R(57), R(120), R(33));

        var host = Path.Combine(AppContext.BaseDirectory, "VerifierTestHost.dll");
        // The verifier runs as a process of its own so that it can be killed without any chance to
        // tidy up. It stalls for ten minutes inside the job, far longer than the test waits, while
        // its lease lasts 2 seconds.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { host, "--stall-ms", "600000", "--database", env.Stores.ConnectionString(env.Database),
            "--redis", env.Stores.RedisConfig, "--lease-seconds", "2", "--poll-ms", "20" })
            psi.ArgumentList.Add(a);
        using var worker = Process.Start(psi)!;
        try
        {
            await Until(async () =>
            {
                // A lease owner on the job shows that the process has claimed it. Killing it any
                // earlier would not test an interrupted job.
                await using var cmd = env.Db.CreateCommand("SELECT count(*) FROM jobs WHERE lease_owner IS NOT NULL");
                return (long)(await cmd.ExecuteScalarAsync())! == 1;
            }, TimeSpan.FromSeconds(30), "the verifier process taking the job");
        }
        finally
        {
            // In the finally block, so the process is also ended when the wait above fails.
            worker.Kill(entireProcessTree: true);
            await worker.WaitForExitAsync();
        }
        Assert.Equal("pending", (await env.GetJsonAsync($"/v1/runs/{run}")).GetProperty("status").GetString());

        var other = env.Worker(lease: TimeSpan.FromSeconds(2));
        // StepAsync finds nothing to take until the dead worker's lease has run out, so it is
        // called again on each round. The job's row goes away when the run is decided, which is
        // why an empty table ends the wait.
        await Until(async () => { await other.StepAsync(); return await env.CountAsync("jobs") == 0; },
            TimeSpan.FromSeconds(30), "another worker taking the job once its lease ran out");
        var state = await env.GetJsonAsync($"/v1/runs/{run}");
        Assert.Equal("verified", state.GetProperty("status").GetString());
        // The status alone would look the same after two verdicts; this column shows that one was
        // recorded.
        await using (var cmd = env.Db.CreateCommand("SELECT decisions FROM runs"))
            Assert.Equal(1, (int)(await cmd.ExecuteScalarAsync())!);
        Assert.Equal([(1L, ann, "Ann", 210L, (Guid?)run)], await env.BoardAsync("/v1/boards/endless-all/top"));
    }

    [StoresFact]
    public async Task A_worker_whose_lease_ran_out_records_nothing()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, token) = await env.NewPlayerAsync("Ann");
        var run = Guid.NewGuid();
        await env.SubmitAsync(token, run, 70, R(70));
        var slow = await env.Store.ClaimAsync("slow", TimeSpan.FromMilliseconds(300));
        Assert.NotNull(slow);
        // The lease of 300 ms is still running, so a second claim gets null. This has to follow
        // the first claim without delay.
        Assert.Null(await env.Store.ClaimAsync("early", TimeSpan.FromSeconds(30)));
        // 500 ms outlasts the lease of 300 ms. The next claim then gets the same run as attempt 2.
        await Task.Delay(500);
        var fast = await env.Store.ClaimAsync("fast", TimeSpan.FromSeconds(30));
        Assert.Equal((run, 2), (fast!.RunId, fast.Attempt));
        Assert.True(await env.Store.CompleteAsync(fast, MeadowDash.Leaderboard.ReplayVerdict.Verified(70)));
        // The slow worker's verdict arrives after its job was taken over and finished. It is
        // turned down with false, so the run stays verified and its decision count stays at 1.
        Assert.False(await env.Store.CompleteAsync(slow!, MeadowDash.Leaderboard.ReplayVerdict.Refused("late")));
        var state = await env.GetJsonAsync($"/v1/runs/{run}");
        Assert.Equal("verified", state.GetProperty("status").GetString());
        await using var cmd = env.Db.CreateCommand("SELECT decisions FROM runs");
        Assert.Equal(1, (int)(await cmd.ExecuteScalarAsync())!);
    }

    [StoresFact]
    public async Task Many_workers_take_each_job_once()
    {
        await using var env = await TestEnv.StartAsync(fixture);
        var (_, token) = await env.NewPlayerAsync("Ann");
        for (var i = 0; i < 60; i++) await env.SubmitAsync(token, Guid.NewGuid(), i, R(i));
        var workers = Enumerable.Range(0, 6).Select(_ => env.Worker()).ToArray();
        // Each worker runs on the thread pool and steps until it finds no job, so the six compete
        // for the same sixty.
        await Task.WhenAll(workers.Select(w => Task.Run(async () => { while (await w.StepAsync()) { } })));
        // Both numbers are needed: the count shows that no run was left out, and a run decided
        // twice would lift the sum above 60.
        await using var cmd = env.Db.CreateCommand("SELECT count(*), sum(decisions) FROM runs WHERE status = 'verified'");
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        Assert.Equal((60L, 60L), (r.GetInt64(0), r.GetInt64(1)));
    }
}
