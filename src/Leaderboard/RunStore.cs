/*
 * Holds players, runs, replay files and the verification queue in PostgreSQL. SubmitAsync stores a
 * pending run with its replays and a job. ClaimAsync leases a job to a worker, which ends its hold
 * with CompleteAsync, recording the verdict, or with ReleaseAsync, freeing the job for another
 * try. UnrankedAsync lists a verified run until MarkRankedAsync flags it, while AllVerifiedAsync
 * feeds a full rebuild of the ranks. The object itself keeps only the data source and the clock,
 * so what must change together does so in one transaction or one statement.
 */
using Npgsql;
using NpgsqlTypes;

namespace MeadowDash.Leaderboard;

public sealed record PlayerRow(Guid Id, string Name);

/// <summary>
/// DecidedAt is null while the run is pending. VerifiedTotal and GameSpeed are filled only by a
/// Verified verdict, so they stay null on a refused run.
/// </summary>
public sealed record RunRow(Guid Id, Guid PlayerId, string Mode, int ClaimedTotal, string Status, string? Reason,
    int? DivergingFrame, int? VerifiedTotal, int? GameSpeed, DateTimeOffset SubmittedAt, DateOnly WeekStart,
    DateTimeOffset? DecidedAt, int Decisions, int ReplayCount);

/// <summary>A job a worker holds: the run and the attempt number that fences its lease.</summary>
public sealed record ClaimedJob(Guid RunId, int Attempt, string Owner);

/// <summary>
/// Existing means the same player sent this run id before; OtherPlayersRun comes without a row, so
/// the caller learns nothing of the stored run.
/// </summary>
public enum SubmitOutcome { Created, Existing, OtherPlayersRun }

/// <summary>A verified run's place on the boards, as the ranks are written and rebuilt.</summary>
public sealed record RankedRun(Guid RunId, Guid PlayerId, string Name, string Mode, int Total, int GameSpeed, DateOnly WeekStart);

/// <summary>
/// PostgreSQL, the source of truth: players, runs, replay files and the verification queue. Every
/// statement is parameterised.
/// </summary>
public sealed class RunStore(NpgsqlDataSource db, TimeProvider clock)
{
    public NpgsqlDataSource Db => db;

    /// <summary>
    /// False only for an unexpected answer; a database that cannot be reached shows as an
    /// exception.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        await using var cmd = db.CreateCommand("SELECT 1");
        return await cmd.ExecuteScalarAsync(ct) is 1;
    }

    /// <summary>
    /// The returned token is the only readable copy: the row keeps its hash, from which the token
    /// cannot be given out again.
    /// </summary>
    public async Task<(Guid Id, string Token)> CreatePlayerAsync(string name, CancellationToken ct = default)
    {
        var id = Guid.CreateVersion7();
        var token = Tokens.New();
        await using var cmd = db.CreateCommand("INSERT INTO players (id, name, token_hash, created_at) VALUES (@id, @name, @hash, @now)");
        cmd.Parameters.AddWithValue("id", id);
        cmd.Parameters.AddWithValue("name", name);
        cmd.Parameters.AddWithValue("hash", Tokens.Hash(token));
        cmd.Parameters.AddWithValue("now", clock.GetUtcNow());
        await cmd.ExecuteNonQueryAsync(ct);
        return (id, token);
    }

    /// <summary>The player the token belongs to, or null.</summary>
    public async Task<PlayerRow?> PlayerByTokenAsync(string token, CancellationToken ct = default)
    {
        await using var cmd = db.CreateCommand("SELECT id, name FROM players WHERE token_hash = @hash");
        cmd.Parameters.AddWithValue("hash", Tokens.Hash(token));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new PlayerRow(r.GetGuid(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Changes the name in PostgreSQL only; the copy the boards show is written by
    /// Ranks.RenameAsync. An unknown id updates no row and raises no error.
    /// </summary>
    public async Task RenameAsync(Guid player, string name, CancellationToken ct = default)
    {
        await using var cmd = db.CreateCommand("UPDATE players SET name = @name WHERE id = @id");
        cmd.Parameters.AddWithValue("id", player);
        cmd.Parameters.AddWithValue("name", name);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Stores a run, its replay files and its job in one transaction. A run id already stored
    /// leaves everything as it was: the same player's is the same run (a retry), another
    /// player's is refused.
    /// </summary>
    public async Task<(SubmitOutcome Outcome, RunRow? Run)> SubmitAsync(Guid runId, Guid player, string mode, int claimedTotal,
        IReadOnlyList<byte[]> replays, CancellationToken ct = default)
    {
        // One reading of the clock serves the run, its week and its job, so a submission at the
        // turn of a week cannot carry a time from one week and a week start from the other.
        var now = clock.GetUtcNow();
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        int inserted;
        await using (var cmd = new NpgsqlCommand(
            "INSERT INTO runs (id, player_id, mode, claimed_total, replay_count, status, submitted_at, week_start) " +
            "VALUES (@id, @player, @mode, @claimed, @count, 'pending', @now, @week) ON CONFLICT (id) DO NOTHING", conn, tx))
        {
            cmd.Parameters.AddWithValue("id", runId);
            cmd.Parameters.AddWithValue("player", player);
            cmd.Parameters.AddWithValue("mode", mode);
            cmd.Parameters.AddWithValue("claimed", claimedTotal);
            cmd.Parameters.AddWithValue("count", replays.Count);
            cmd.Parameters.AddWithValue("now", now);
            // The week is fixed at submission, so a run verified days later still counts for the
            // week it was sent in.
            cmd.Parameters.AddWithValue("week", Board.WeekStart(now));
            inserted = await cmd.ExecuteNonQueryAsync(ct);
        }
        // No row inserted means the id is taken. A concurrent insert of the same id makes this one
        // wait until the other transaction ends, so two simultaneous retries give one Created and
        // one Existing.
        if (inserted == 0)
        {
            await tx.RollbackAsync(ct);
            var existing = await RunAsync(runId, ct);
            // Only the player is compared: the mode, total and replays of a retry are dropped in
            // favour of what is stored. A row that has vanished since the conflict is also
            // answered as OtherPlayersRun.
            return existing is null || existing.PlayerId != player ? (SubmitOutcome.OtherPlayersRun, null) : (SubmitOutcome.Existing, existing);
        }
        for (var i = 0; i < replays.Count; i++)
        {
            await using var cmd = new NpgsqlCommand("INSERT INTO replays (run_id, idx, data) VALUES (@id, @idx, @data)", conn, tx);
            cmd.Parameters.AddWithValue("id", runId);
            cmd.Parameters.AddWithValue("idx", i);
            cmd.Parameters.Add(new NpgsqlParameter("data", NpgsqlDbType.Bytea) { Value = replays[i] });
            await cmd.ExecuteNonQueryAsync(ct);
        }
        // The job commits together with the run and its replays, so no worker can claim it before
        // the files are there, and no stored run is left without a job.
        await using (var cmd = new NpgsqlCommand("INSERT INTO jobs (run_id, enqueued_at) VALUES (@id, @now)", conn, tx))
        {
            cmd.Parameters.AddWithValue("id", runId);
            cmd.Parameters.AddWithValue("now", now);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        // Read back only after the commit, because RunAsync uses a connection of its own and would
        // not see the uncommitted row.
        return (SubmitOutcome.Created, await RunAsync(runId, ct));
    }

    /// <summary>
    /// RunAsync reads these columns by position, so the order here and the ordinals there must
    /// change together.
    /// </summary>
    private const string RunColumns = "id, player_id, mode, claimed_total, status, reason, diverging_frame, verified_total, game_speed, " +
        "submitted_at, week_start, decided_at, decisions, replay_count";

    public async Task<RunRow?> RunAsync(Guid runId, CancellationToken ct = default)
    {
        await using var cmd = db.CreateCommand($"SELECT {RunColumns} FROM runs WHERE id = @id");
        cmd.Parameters.AddWithValue("id", runId);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new RunRow(r.GetGuid(0), r.GetGuid(1), r.GetString(2), r.GetInt32(3), r.GetString(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetInt32(6), r.IsDBNull(7) ? null : r.GetInt32(7),
            r.IsDBNull(8) ? null : r.GetInt32(8), r.GetFieldValue<DateTimeOffset>(9), r.GetFieldValue<DateOnly>(10),
            r.IsDBNull(11) ? null : r.GetFieldValue<DateTimeOffset>(11), r.GetInt32(12), r.GetInt32(13));
    }

    /// <summary>
    /// Null when the run or the index does not exist; indexes start at 0, as SubmitAsync numbers
    /// them.
    /// </summary>
    public async Task<byte[]?> ReplayAsync(Guid runId, int index, CancellationToken ct = default)
    {
        await using var cmd = db.CreateCommand("SELECT data FROM replays WHERE run_id = @id AND idx = @idx");
        cmd.Parameters.AddWithValue("id", runId);
        cmd.Parameters.AddWithValue("idx", index);
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>
    /// Ordered by idx, so position i in the list is replay i as submitted. An unknown run gives an
    /// empty list, not null.
    /// </summary>
    public async Task<List<byte[]>> ReplaysAsync(Guid runId, CancellationToken ct = default)
    {
        var list = new List<byte[]>();
        await using var cmd = db.CreateCommand("SELECT data FROM replays WHERE run_id = @id ORDER BY idx");
        cmd.Parameters.AddWithValue("id", runId);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) list.Add((byte[])r.GetValue(0));
        return list;
    }

    // ---- the queue ----

    /// <summary>
    /// Takes the oldest job nobody holds (or whose holder's lease ran out) for <paramref name="lease"/>.
    /// SKIP LOCKED lets many workers take jobs at once without waiting on each other; leases are
    /// timed by the database's clock, the one clock every worker shares.
    /// </summary>
    public async Task<ClaimedJob?> ClaimAsync(string owner, TimeSpan lease, CancellationToken ct = default)
    {
        // The row lock lasts only for this statement; afterwards lease_until keeps others away.
        // Raising attempts on each claim makes the number a fence: with a 30-second lease, worker
        // A claims attempt 1 and stalls, worker B claims attempt 2 after the lease ends, and A's
        // later calls with attempt 1 match no row, even if both use the same owner name.
        await using var cmd = db.CreateCommand(
            "WITH next AS (SELECT run_id FROM jobs WHERE lease_until IS NULL OR lease_until < clock_timestamp() " +
            "ORDER BY enqueued_at LIMIT 1 FOR UPDATE SKIP LOCKED) " +
            "UPDATE jobs SET lease_until = clock_timestamp() + @lease, lease_owner = @owner, attempts = jobs.attempts + 1 " +
            "FROM next WHERE jobs.run_id = next.run_id RETURNING jobs.run_id, jobs.attempts");
        cmd.Parameters.AddWithValue("lease", lease);
        cmd.Parameters.AddWithValue("owner", owner);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // Null when each job is leased or locked, or the queue is empty.
        return await r.ReadAsync(ct) ? new ClaimedJob(r.GetGuid(0), r.GetInt32(1), owner) : null;
    }

    /// <summary>
    /// Records the verdict and removes the job, only while the worker still holds its lease (the
    /// owner and attempt match) and the run is still pending: a worker whose lease ran out and
    /// was taken over records nothing. True when this call decided the run.
    /// </summary>
    public async Task<bool> CompleteAsync(ClaimedJob job, ReplayVerdict verdict, CancellationToken ct = default)
    {
        await using var conn = await db.OpenConnectionAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // Deleting first checks the claim and locks the job row, so no other worker can take it
        // over before the commit. The lease's end time is not tested: a late worker may still
        // record its verdict as long as nobody else has claimed the job.
        await using (var del = new NpgsqlCommand("DELETE FROM jobs WHERE run_id = @id AND lease_owner = @owner AND attempts = @attempt", conn, tx))
        {
            del.Parameters.AddWithValue("id", job.RunId);
            del.Parameters.AddWithValue("owner", job.Owner);
            del.Parameters.AddWithValue("attempt", job.Attempt);
            if (await del.ExecuteNonQueryAsync(ct) == 0)
            {
                await tx.RollbackAsync(ct);
                return false;
            }
        }
        int changed;
        // The pending condition lets a run be decided once. If it was already decided, no row
        // changes, yet the commit below still removes the job, and the method returns false.
        await using (var upd = new NpgsqlCommand(
            "UPDATE runs SET status = @status, reason = @reason, diverging_frame = @frame, verified_total = @total, " +
            "game_speed = @speed, decided_at = @now, decisions = decisions + 1 WHERE id = @id AND status = 'pending'", conn, tx))
        {
            // Each kind other than Verified is stored as refused, so an unknown game version is a
            // final refusal too, told apart only by its reason.
            var verified = verdict.Kind == VerdictKind.Verified;
            upd.Parameters.AddWithValue("id", job.RunId);
            upd.Parameters.AddWithValue("status", verified ? "verified" : "refused");
            // The type is named because DBNull carries none of its own.
            upd.Parameters.Add(new NpgsqlParameter("reason", NpgsqlDbType.Text) { Value = (object?)verdict.Reason ?? DBNull.Value });
            upd.Parameters.Add(new NpgsqlParameter("frame", NpgsqlDbType.Integer) { Value = (object?)verdict.DivergingFrame ?? DBNull.Value });
            // A Verified verdict must carry a total: RankedAsync reads verified_total and
            // game_speed without a null check. On a refusal both stay NULL, so the default speed
            // of 100 is not recorded as if it had been measured.
            upd.Parameters.Add(new NpgsqlParameter("total", NpgsqlDbType.Integer) { Value = verified ? verdict.Total! : DBNull.Value });
            upd.Parameters.Add(new NpgsqlParameter("speed", NpgsqlDbType.Integer) { Value = verified ? verdict.GameSpeed : DBNull.Value });
            upd.Parameters.AddWithValue("now", clock.GetUtcNow());
            changed = await upd.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return changed == 1;
    }

    /// <summary>Puts a job back for another try (the verifier failed on it), keeping its attempt count.</summary>
    public async Task ReleaseAsync(ClaimedJob job, CancellationToken ct = default)
    {
        // The enqueue time is left alone, so the job returns to its old place and may be the very
        // next one claimed. When the claim has been taken over, no row matches and the new holder
        // keeps its lease.
        await using var cmd = db.CreateCommand("UPDATE jobs SET lease_until = NULL, lease_owner = NULL WHERE run_id = @id AND lease_owner = @owner AND attempts = @attempt");
        cmd.Parameters.AddWithValue("id", job.RunId);
        cmd.Parameters.AddWithValue("owner", job.Owner);
        cmd.Parameters.AddWithValue("attempt", job.Attempt);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    // ---- ranks ----

    /// <summary>Verified runs not yet written to the ranks (the rank write failed or has not happened yet).</summary>
    public Task<List<RankedRun>> UnrankedAsync(int limit, CancellationToken ct = default) =>
        RankedAsync("WHERE r.status = 'verified' AND NOT r.ranked ORDER BY r.decided_at LIMIT @limit", limit, ct);

    /// <summary>
    /// Call this only after the ranks have been written: a run flagged earlier would drop out of
    /// UnrankedAsync and, if the write then failed, not be retried from there. Writing a run to the
    /// ranks twice does no harm, since ZADD GT ignores an equal total.
    /// </summary>
    public async Task MarkRankedAsync(Guid runId, CancellationToken ct = default)
    {
        await using var cmd = db.CreateCommand("UPDATE runs SET ranked = true WHERE id = @id");
        cmd.Parameters.AddWithValue("id", runId);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>Every verified run, in the order they were decided: what the ranks are rebuilt from.</summary>
    public Task<List<RankedRun>> AllVerifiedAsync(CancellationToken ct = default) =>
        RankedAsync("WHERE r.status = 'verified' ORDER BY r.decided_at, r.id", null, ct);

    /// <summary>
    /// The tail is joined into the SQL as it stands, so it must be fixed text, with values passed
    /// as parameters. It must also select verified runs only, because the total and speed are read
    /// as non-null. The name comes from the players table, so a rebuild picks up the current one.
    /// </summary>
    private async Task<List<RankedRun>> RankedAsync(string tail, int? limit, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand(
            "SELECT r.id, r.player_id, p.name, r.mode, r.verified_total, r.game_speed, r.week_start " +
            "FROM runs r JOIN players p ON p.id = r.player_id " + tail);
        if (limit is { } l) cmd.Parameters.AddWithValue("limit", l);
        var list = new List<RankedRun>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new RankedRun(r.GetGuid(0), r.GetGuid(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5),
                r.GetFieldValue<DateOnly>(6)));
        return list;
    }
}
