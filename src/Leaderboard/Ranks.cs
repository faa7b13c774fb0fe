using System.Globalization;
using StackExchange.Redis;

namespace MeadowDash.Leaderboard;

public sealed record BoardEntry(long Rank, Guid PlayerId, string Name, long Score, Guid? RunId);

/// <summary>
/// The ranks, in Redis: one sorted set per board (member the player id, score the player's best
/// total, kept by ZADD GT), a hash per board from player to the run that set the best, and one
/// hash of names. A marker key says the ranks are complete; when it is missing (Redis restarted
/// empty, flushed, or replaced) the ranks are rebuilt from PostgreSQL. All keys share the hash tag
/// {lb} so the scripts also run on a Redis cluster.
/// </summary>
public sealed class Ranks(IConnectionMultiplexer redis, RunStore store, Action<string> log)
{
    public const string BuiltKey = "{lb}:built";
    private const string RebuildLockKey = "{lb}:rebuilding";
    private const string NamesKey = "{lb}:names";

    // KEYS: board, board's runs, names. ARGV: total, player, run, name. Returns 1 when the best changed.
    private static readonly LuaScript Add = LuaScript.Prepare(
        """
        local c = redis.call('ZADD', @board, 'GT', 'CH', @total, @player)
        if c == 1 then redis.call('HSET', @runs, @player, @run) end
        redis.call('HSET', @names, @player, @name)
        return c
        """);

    // One round trip per read: whether the ranks are complete, the first rank, then id, score, name, run per entry.
    // mode 0: top (a = count); mode 1: around player a (b on each side); mode 2: player a alone.
    private const string ReadScript =
        """
        local out = {redis.call('EXISTS', KEYS[4])}
        local first, last
        if ARGV[1] == '0' then
          first = 0; last = tonumber(ARGV[2]) - 1
        else
          local r = redis.call('ZREVRANK', KEYS[1], ARGV[2])
          if not r then out[2] = -1; return out end
          if ARGV[1] == '1' then first = math.max(0, r - tonumber(ARGV[3])); last = r + tonumber(ARGV[3])
          else first = r; last = r end
        end
        out[2] = first
        local z = redis.call('ZREVRANGE', KEYS[1], first, last, 'WITHSCORES')
        for i = 1, #z, 2 do
          out[#out + 1] = z[i]
          out[#out + 1] = z[i + 1]
          out[#out + 1] = redis.call('HGET', KEYS[3], z[i]) or ''
          out[#out + 1] = redis.call('HGET', KEYS[2], z[i]) or ''
        end
        return out
        """;

    private int _rebuildsRunning;

    public IDatabase Db => redis.GetDatabase();

    public static RedisKey RunsKey(string boardKey) => boardKey + ":runs";

    /// <summary>Writes a verified run onto its all-time and weekly boards.</summary>
    public async Task AddAsync(RankedRun run)
    {
        var (all, week) = Board.For(run.Mode, run.GameSpeed);
        var db = Db;
        await Task.WhenAll(AddOne(db, all.Key(run.WeekStart), run), AddOne(db, week.Key(run.WeekStart), run));
    }

    private static Task<RedisResult> AddOne(IDatabaseAsync db, string key, RankedRun run) =>
        db.ScriptEvaluateAsync(Add, new
        {
            board = (RedisKey)key,
            runs = RunsKey(key),
            names = (RedisKey)NamesKey,
            total = run.Total,
            player = run.PlayerId.ToString(),
            run = run.RunId.ToString(),
            name = run.Name,
        });

    public Task RenameAsync(Guid player, string name) => Db.HashSetAsync(NamesKey, player.ToString(), name);

    public enum ReadMode { Top = 0, Around = 1, Player = 2 }

    /// <summary>Reads a board; sets off a rebuild (and still answers) when the ranks are not complete.</summary>
    public async Task<List<BoardEntry>> ReadAsync(string boardKey, ReadMode mode, string arg, int n = 0)
    {
        var res = (RedisResult[])(await Db.ScriptEvaluateAsync(ReadScript,
            [boardKey, RunsKey(boardKey), NamesKey, BuiltKey],
            [((int)mode).ToString(CultureInfo.InvariantCulture), arg, n.ToString(CultureInfo.InvariantCulture)]))!;
        if ((long)res[0] == 0) _ = RebuildInBackground();
        var list = new List<BoardEntry>();
        var first = (long)res[1];
        for (var i = 2; i + 3 < res.Length; i += 4)
        {
            var id = Guid.Parse((string)res[i]!);
            var score = (long)double.Parse((string)res[i + 1]!, CultureInfo.InvariantCulture);
            var run = (string)res[i + 3]!;
            list.Add(new BoardEntry(first + 1 + (i - 2) / 4, id, (string)res[i + 2]!, score, Guid.TryParse(run, out var g) ? g : null));
        }
        return list;
    }

    private async Task RebuildInBackground()
    {
        try { await RebuildIfEmptyAsync(); }
        catch (Exception e) when (e is RedisException or Npgsql.NpgsqlException or TimeoutException)
        {
            log($"Ranks not rebuilt yet: {e.Message}");
        }
    }

    /// <summary>
    /// Rebuilds the ranks from PostgreSQL when the marker is missing. One process rebuilds at a
    /// time (a lock in Redis); writes during a rebuild are safe, ZADD GT keeps the best either way.
    /// </summary>
    public async Task<bool> RebuildIfEmptyAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _rebuildsRunning, 1) == 1) return false;
        try
        {
            var db = Db;
            if (await db.KeyExistsAsync(BuiltKey)) return false;
            var token = Guid.NewGuid().ToString();
            if (!await db.StringSetAsync(RebuildLockKey, token, TimeSpan.FromMinutes(5), When.NotExists)) return false;
            try
            {
                var runs = await store.AllVerifiedAsync(ct);
                var boards = new HashSet<string>();
                const int Batch = 2000;
                for (var i = 0; i < runs.Count; i += Batch)
                {
                    var tasks = new List<Task>(Batch * 2);
                    foreach (var run in runs.Skip(i).Take(Batch))
                    {
                        var (all, week) = Board.For(run.Mode, run.GameSpeed);
                        boards.Add(all.Key(run.WeekStart));
                        boards.Add(week.Key(run.WeekStart));
                        tasks.Add(AddOne(db, all.Key(run.WeekStart), run));
                        tasks.Add(AddOne(db, week.Key(run.WeekStart), run));
                    }
                    await Task.WhenAll(tasks);
                }
                await db.StringSetAsync(BuiltKey, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                log($"Ranks rebuilt from PostgreSQL: {runs.Count} verified runs on {boards.Count} boards (Redis held no ranks)");
                return true;
            }
            finally
            {
                await db.ScriptEvaluateAsync("if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) end return 0",
                    [RebuildLockKey], [token]);
            }
        }
        finally
        {
            Volatile.Write(ref _rebuildsRunning, 0);
        }
    }
}
