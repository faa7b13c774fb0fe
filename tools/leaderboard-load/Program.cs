/*
 * Measures the leaderboard over loopback in four stages: board reads against bare Redis,
 * submission rate, queue wait, and re-simulation speed inside this process. The stages run in
 * order and lean on one another: the server must answer before anything is timed, the submission
 * stage creates the tokens and replays that the queue stage reuses, and the verifier starts only
 * for the queue stage. Child processes share the stores through environment variables and are
 * killed in the finally block, before the stores are disposed. Figures go through Line to the
 * console and to the optional Markdown file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using MeadowDash.LocalStores;
using MeadowDash.Server.Tests;
using Npgsql;
using StackExchange.Redis;

// The leaderboard's load tool: loopback only, every loop bounded, stops by itself.
// Board reads (top 10, around a player) through the server beside the same reads straight to
// Redis, at several board sizes; submissions accepted per second; the queue's wait at a steady rate.
// Each figure is measured three times: min / median / max.

const string Help =
    """
    MeadowDash.LeaderboardLoad: measures the leaderboard service on this machine (loopback only).

    Usage: MeadowDash.LeaderboardLoad [options]
      --sizes N,N,...    board sizes to seed (default: 10000,100000,1000000)
      --reads N          measured reads of each kind per run (default: 5000)
      --submissions N    submissions per run for the rate (default: 3000)
      --queue-seconds S  seconds of steady submissions per run for the queue's wait (default: 15)
      --out FILE         also write the figures as Markdown
      --help             this text

    Starts its own PostgreSQL and Redis (tools/setup.sh installs them), the server and one verifier,
    and stops them all when done.
    """;

var opts = new Dictionary<string, string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--help") { Console.Write(Help + "\n"); return 0; }
    // The && covers the whole list of names, so an option given last with no value lands in the
    // error branch. ++i consumes the value, and a repeated option keeps its last value.
    if (args[i] is "--sizes" or "--reads" or "--submissions" or "--queue-seconds" or "--out" && i + 1 < args.Length) opts[args[i]] = args[++i];
    else { Console.Error.WriteLine($"MeadowDash.LeaderboardLoad: unknown option {args[i]} (see --help)"); return 1; }
}
int[] sizes;
int reads, submissions, queueSeconds;
try
{
    sizes = (opts.GetValueOrDefault("--sizes") ?? "10000,100000,1000000").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    reads = int.Parse(opts.GetValueOrDefault("--reads") ?? "5000", CultureInfo.InvariantCulture);
    submissions = int.Parse(opts.GetValueOrDefault("--submissions") ?? "3000", CultureInfo.InvariantCulture);
    queueSeconds = int.Parse(opts.GetValueOrDefault("--queue-seconds") ?? "15", CultureInfo.InvariantCulture);
    // Out-of-range numbers throw the same exception as text that is not a number, so both end in
    // the one message below. The lower bound of 100 reads also keeps the percentile indexes in
    // Measure valid.
    if (sizes.Any(s => s is < 100 or > 5_000_000) || reads is < 100 or > 100_000 || submissions is < 100 or > 100_000 || queueSeconds is < 2 or > 300)
        throw new FormatException();
}
catch (FormatException)
{
    Console.Error.WriteLine("MeadowDash.LeaderboardLoad: sizes 100 to 5000000, reads and submissions 100 to 100000, queue-seconds 2 to 300");
    return 1;
}
if (LocalStores.Missing() is { } missing) { Console.Error.WriteLine($"MeadowDash.LeaderboardLoad: {missing}"); return 1; }

var deadline = Stopwatch.StartNew();
var limit = TimeSpan.FromMinutes(40);
// Checked only between batches and runs, so a step under way finishes first. The exception passes
// through the finally block, which still stops the children.
void CheckTime() { if (deadline.Elapsed > limit) throw new TimeoutException("the load tool's time limit (40 min) ran out"); }

var report = new List<string>();
// Lines are kept as well as printed because the file is written only at the very end; a run that
// throws leaves no report.
void Line(string s) { Console.WriteLine(s); report.Add(s); }

// Declared outside the try, so disposal comes after the finally block has ended the processes that
// use these stores.
await using var stores = await LocalStores.StartAsync();
// The tool's own database does not exist yet, so the command that creates it has to connect to
// another one.
await using (var admin = NpgsqlDataSource.Create(stores.ConnectionString("postgres")))
await using (var c = admin.CreateCommand("CREATE DATABASE meadowdash")) await c.ExecuteNonQueryAsync();
var conn = stores.ConnectionString("meadowdash");
var port = LocalStores.FreePort();
var baseUrl = $"http://127.0.0.1:{port}";
var children = new List<Process>();
// Launches a dll from the tool's own output folder and records the process in children, which is
// what gets it killed at the end.
Process Start(string dll, params string[] a)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
    foreach (var x in a) psi.ArgumentList.Add(x);
    psi.Environment["MEADOWDASH_DATABASE"] = conn;
    psi.Environment["MEADOWDASH_REDIS"] = stores.RedisConfig;
    var p = Process.Start(psi)!;
    // Output is thrown away but must still be read: a redirected pipe that nobody drains fills up
    // and blocks the child.
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, e) => { if (e.Data is { } d) Console.Error.WriteLine($"[{Path.GetFileNameWithoutExtension(dll)}] {d}"); };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    children.Add(p);
    return p;
}

try
{
    // All the load comes from one address and 16 tokens, so both rate limits are set far above
    // what the tool can send.
    Start("MeadowDash.Server.dll", "--listen", baseUrl, "--rate-per-address", "100000000", "--rate-per-token", "100000000");
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64, PooledConnectionLifetime = TimeSpan.FromMinutes(30) })
    { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
    // A refused connection is expected while the server starts. Polling every 100 ms gives up
    // after about 30 s of pauses.
    for (var i = 0; ; i++)
    {
        try { if ((await http.GetAsync("/health")).IsSuccessStatusCode) break; }
        catch (HttpRequestException) { }
        if (i > 300) throw new TimeoutException("the server did not answer");
        await Task.Delay(100);
    }
    var redis = await ConnectionMultiplexer.ConnectAsync(stores.RedisConfig);
    var rdb = redis.GetDatabase();
    const string Key = "{lb}:board:endless-all";
    // The fixed seed repeats the same scores for the same options, though the ids differ. Random
    // is not thread-safe; it is used only by the seeding and the reads, which run one at a time.
    var rng = new Random(26);

    Line($"Leaderboard load, {DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores; loopback; one client, one request at a time");
    Line("");
    Line("| players | read | server p50 ms | server p99 ms | bare Redis p50 ms | bare Redis p99 ms | p99 ratio |");
    Line("|---|---|---|---|---|---|---|");
    var seeded = 0;
    var ids = new List<string>();
    // One board grows through the sizes and is never cleared: for 10000,100000,1000000 the loop
    // adds 10000, then 90000, then 900000 entries.
    foreach (var size in sizes)
    {
        // seed the board straight into Redis: scores, names, runs (the reads never touch PostgreSQL)
        while (seeded < size)
        {
            CheckTime();
            var n = Math.Min(1000, size - seeded);
            var entries = new SortedSetEntry[n];
            var names = new HashEntry[n];
            var runs = new HashEntry[n];
            for (var i = 0; i < n; i++)
            {
                var id = Guid.NewGuid().ToString();
                ids.Add(id);
                entries[i] = new SortedSetEntry(id, rng.Next(0, 5_000_000));
                names[i] = new HashEntry(id, $"Player {seeded + i}");
                runs[i] = new HashEntry(id, Guid.NewGuid().ToString());
            }
            await Task.WhenAll(rdb.SortedSetAddAsync(Key, entries), rdb.HashSetAsync("{lb}:names", names), rdb.HashSetAsync(Key + ":runs", runs));
            seeded += n;
        }
        await rdb.StringSetAsync("{lb}:built", "seeded");

        // Each kind pairs a server read with the same read on the same Redis key. The server side
        // throws on an error status, so a quick failure cannot count as a fast read, and it reads
        // the body to the end so that the transfer is timed too.
        var kinds = new (string Name, Func<Task> Server, Func<Task> Bare)[]
        {
            ("top 10",
                async () => { using var r = await http.GetAsync("/v1/boards/endless-all/top?limit=10"); r.EnsureSuccessStatusCode(); await r.Content.ReadAsByteArrayAsync(); },
                async () => await rdb.SortedSetRangeByRankWithScoresAsync(Key, 0, 9, Order.Descending)),
            ("around (n=5)",
                async () => { using var r = await http.GetAsync($"/v1/boards/endless-all/around/{ids[rng.Next(ids.Count)]}?n=5"); r.EnsureSuccessStatusCode(); await r.Content.ReadAsByteArrayAsync(); },
                async () =>
                {
                    // Two round trips, rank first and then its neighbours. The lower end is
                    // clamped because Redis counts negative indexes from the end: rank 3 would ask
                    // for -2, the last but one, instead of 0 to 8.
                    var rank = await rdb.SortedSetRankAsync(Key, ids[rng.Next(ids.Count)], Order.Descending) ?? 0;
                    await rdb.SortedSetRangeByRankWithScoresAsync(Key, Math.Max(0, rank - 5), rank + 5, Order.Descending);
                }),
        };
        foreach (var (name, server, bare) in kinds)
        {
            var s50 = new List<double>(); var s99 = new List<double>(); var b50 = new List<double>(); var b99 = new List<double>();
            for (var run = 0; run < 3; run++)
            {
                CheckTime();
                // Server and bare reads alternate within each run, so a slow spell of the machine
                // tends to touch both sides of the ratio.
                var (p50, p99) = await Measure(server, reads);
                s50.Add(p50); s99.Add(p99);
                (p50, p99) = await Measure(bare, reads);
                b50.Add(p50); b99.Add(p99);
            }
            // Divides run by run before sorting, so this column is not the quotient of the two p99
            // columns. Server 2, 3, 4 over bare 1, 2, 1 gives 1.5 / 2.0 / 4.0, while the medians
            // alone would give 3.
            var ratio = s99.Zip(b99, (a, b) => a / b).ToList();
            Line($"| {size:N0} | {name} | {Mmm(s50)} | {Mmm(s99)} | {Mmm(b50)} | {Mmm(b99)} | {Mmm(ratio, "0.0")} |");
        }
    }

    // submissions accepted per second: 16 clients, each its own player
    Line("");
    var tokens = new List<string>();
    for (var i = 0; i < 16; i++)
    {
        var res = await http.PostAsJsonAsync("/v1/players", new { name = $"Load {i}" });
        tokens.Add((await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!);
    }
    // a real run's three dashes (each ended at the first gap, no input): the server reads every file it takes
    var run3 = DashReplays.Run();
    // Encoded once, ahead of the timing, and reused by each submission; only the run id changes.
    var replays = DashReplays.Files(run3).Select(Convert.ToBase64String).ToArray();
    var claimed = DashReplays.Total(run3);
    var replayKiB = DashReplays.Files(run3).Sum(f => f.Length) / 3.0 / 1024.0;
    // Sends one run under a fresh id and is true only for status 202; other statuses give false
    // and leave the reaction to the caller. The token goes on the request, not the client, because
    // all 16 players share one HttpClient.
    async Task<bool> Submit(string token)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
        {
            Content = JsonContent.Create(new { runId = Guid.NewGuid(), board = "endless", claimedTotal = claimed, replays }),
        };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var res = await http.SendAsync(req);
        return res.StatusCode == System.Net.HttpStatusCode.Accepted;
    }
    var rates = new List<double>();
    for (var run = 0; run < 3; run++)
    {
        CheckTime();
        var left = submissions;
        var accepted = 0;
        var sw = Stopwatch.StartNew();
        // The 16 loops draw from one counter. Decrement returns the new value, so a count of 3
        // yields 2, 1, 0, which is three submissions, and -1 ends a loop.
        await Task.WhenAll(tokens.Select(t => Task.Run(async () =>
        {
            while (Interlocked.Decrement(ref left) >= 0) if (await Submit(t)) Interlocked.Increment(ref accepted);
        })));
        rates.Add(accepted / sw.Elapsed.TotalSeconds);
        // A shortfall aborts the tool, so a reported rate always stands for a run in which
        // everything was accepted.
        if (accepted != submissions) throw new InvalidOperationException($"{submissions - accepted} submissions not accepted");
    }
    Line($"Submissions accepted per second (16 clients, a real run's 3 replays of {replayKiB:0.0} KiB each on average, {submissions} per run): {Mmm(rates, "0")}");

    // the queue's wait at a steady 10 submissions a second, one verifier worker
    await using (var db = NpgsqlDataSource.Create(conn))
    {
        // The rate stage queued jobs while no verifier was running. They are cleared, and their
        // runs closed, before the verifier starts; otherwise the new submissions would wait behind
        // that backlog.
        await using (var c = db.CreateCommand("DELETE FROM jobs")) await c.ExecuteNonQueryAsync();
        await using (var c = db.CreateCommand("UPDATE runs SET status = 'refused', reason = 'load tool' WHERE status = 'pending'")) await c.ExecuteNonQueryAsync();
        Start("MeadowDash.Verifier.dll");
        var p50s = new List<double>(); var p99s = new List<double>(); var maxes = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            CheckTime();
            var from = DateTimeOffset.UtcNow;
            var sw = Stopwatch.StartNew();
            var count = queueSeconds * 10;
            for (var i = 0; i < count; i++)
            {
                // Due times count from the start of the run, not from the previous submission:
                // number 25 is due at 2500 ms. After a slow reply the next ones go out at once
                // until the schedule is met again.
                var due = TimeSpan.FromMilliseconds(i * 100);
                if (due > sw.Elapsed) await Task.Delay(due - sw.Elapsed);
                if (!await Submit(tokens[i % tokens.Count])) throw new InvalidOperationException("a submission was not accepted");
            }
            // Waits for an empty queue, for about 60 s of pauses at most, so that the waits are
            // read after the jobs are done and the next run starts without leftovers.
            for (var i = 0; ; i++)
            {
                await using var c = db.CreateCommand("SELECT count(*) FROM jobs");
                // PostgreSQL's count(*) is a bigint and arrives boxed, so it must be unboxed as
                // long; a cast to int would throw.
                if ((long)(await c.ExecuteScalarAsync())! == 0) break;
                if (i > 600) throw new TimeoutException("the queue did not drain");
                await Task.Delay(100);
            }
            await using var q = db.CreateCommand(
                "SELECT percentile_cont(0.5) WITHIN GROUP (ORDER BY w), percentile_cont(0.99) WITHIN GROUP (ORDER BY w), max(w) FROM " +
                "(SELECT extract(epoch FROM decided_at - submitted_at) * 1000 AS w FROM runs WHERE submitted_at >= @from AND decided_at IS NOT NULL) t");
            q.Parameters.AddWithValue("from", from);
            await using var r = await q.ExecuteReaderAsync();
            await r.ReadAsync();
            p50s.Add(r.GetDouble(0)); p99s.Add(r.GetDouble(1)); maxes.Add(r.GetDouble(2));
        }
        Line($"Queue wait at 10 submissions/s for {queueSeconds} s, one worker polling every 100 ms (submitted to decided, the game's re-simulation of 3 short dashes): " +
            $"p50 {Mmm(p50s, "0")} ms, p99 {Mmm(p99s, "0")} ms, max {Mmm(maxes, "0")} ms");
    }
    // verification throughput per worker core: one thread doing a verifier's work (read the file,
    // re-simulate, compare) for three one-minute dashes played by the bot (it does not fall, so each is left after a minute)
    {
        CheckTime();
        // The cap is 1800 frames a dash, one minute at 30 Hz; three full dashes make 180 s of
        // play.
        var botRun = DashReplays.Files(DashReplays.Run(autoplay: true, maxFrames: 60 * 30));
        var played = botRun.Sum(f => MeadowDash.Game.ReplayFile.Read(f).FrameCount) / 30.0; // seconds of play at the run's 30 Hz
        // Null means that all files re-simulate alike; otherwise the first difference comes back.
        // Files are parsed again on each call, so reading is part of the measured work.
        string? Check()
        {
            foreach (var f in botRun)
                if (MeadowDash.Game.ReplayRun.Verify(MeadowDash.Game.ReplayFile.Read(f)) is { } d) return d;
            return null;
        }
        // Serves as both correctness check and warm-up, which is why the timed calls below ignore
        // the result.
        if (Check() is { } difference) throw new InvalidOperationException("the bot's dashes do not re-simulate alike: " + difference); // and past the JIT
        var speeds = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            var sw = Stopwatch.StartNew();
            Check();
            // Seconds of play per second of work: 180 s re-simulated in 0.9 s is 200 times real
            // time.
            speeds.Add(played / sw.Elapsed.TotalSeconds);
        }
        Line("");
        Line($"Verification per worker core (the game's re-simulation on one thread, 3 dashes by the bot, {played:0} s of play): " +
            $"{Mmm(speeds, "0")} × real time (goal: 100 or more)");
    }
    Line("");
    Line("Figures are min / median / max of three runs.");
    if (opts.GetValueOrDefault("--out") is { } outFile) await File.WriteAllLinesAsync(outFile, report);
    await redis.DisposeAsync();
    return 0;
}
finally
{
    foreach (var p in children)
    {
        // Waiting after Kill makes sure the child is gone before the stores go down. The catch
        // lets the loop carry on to the remaining children.
        try { if (!p.HasExited) { p.Kill(); await p.WaitForExitAsync(); } }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}

// Times the operation one call after another, so the figures are latencies without queueing in the
// client. The warm-up is a fifth of the count but at least 500 calls: 1000 for 5000 reads, 500 for
// 1000.
static async Task<(double P50, double P99)> Measure(Func<Task> op, int count)
{
    for (var i = 0; i < Math.Max(500, count / 5); i++) await op(); // warm past the JIT and the pools
    var ms = new double[count];
    for (var i = 0; i < count; i++)
    {
        var t = Stopwatch.GetTimestamp();
        await op();
        ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    Array.Sort(ms);
    // Nearest-rank p99 on the sorted times: for 5000 reads, rank 4950 is index 4949. The median is
    // index 2500.
    return (ms[count / 2], ms[(int)Math.Ceiling(count * 0.99) - 1]);
}

// Formats min / median / max and needs at least one value. It sorts a copy, so the caller's list
// keeps its run order; of three values the median is index 1.
static string Mmm(List<double> v, string format = "0.000")
{
    var s = v.OrderBy(x => x).ToList();
    return string.Join(" / ", new[] { s[0], s[s.Count / 2], s[^1] }.Select(x => x.ToString(format, CultureInfo.InvariantCulture)));
}
