using Npgsql;
using StackExchange.Redis;

namespace MeadowDash.Leaderboard;

/// <summary>
/// One verifier worker: takes a job from the queue, re-simulates the run's replays, records the
/// verdict (only while it still holds the job's lease) and writes a verified run onto the ranks.
/// A worker that dies mid-job leaves the job leased; another takes it once the lease runs out.
/// </summary>
public sealed class VerifierWorker(RunStore store, Ranks ranks, IReplayVerifier verifier, TimeSpan lease, TimeSpan poll, Action<string> log)
{
    /// <summary>A job the verifier failed on this many times is refused, not retried for ever.</summary>
    public const int MaxAttempts = 5;

    public string Owner { get; } = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}";

    public async Task RunAsync(CancellationToken ct)
    {
        var away = false;
        while (!ct.IsCancellationRequested)
        {
            bool worked;
            try
            {
                worked = await StepAsync(ct);
                if (away) log("Database reachable again: verifying");
                away = false;
            }
            catch (Exception e) when (!ct.IsCancellationRequested && e is NpgsqlException or RedisException or TimeoutException)
            {
                if (!away) log($"Store unavailable, retrying: {e.Message.ReplaceLineEndings(" ")}");
                away = true;
                worked = false;
            }
            if (!worked)
            {
                try { await Task.Delay(away ? TimeSpan.FromSeconds(1) : poll, ct); }
                catch (OperationCanceledException) { break; }
            }
        }
    }

    /// <summary>Verifies one job, or ranks runs whose rank write is missing; false when there was nothing to do.</summary>
    public async Task<bool> StepAsync(CancellationToken ct = default)
    {
        var job = await store.ClaimAsync(Owner, lease, ct);
        if (job is null) return await RankMissingAsync(ct);
        var run = await store.RunAsync(job.RunId, ct);
        if (run is null || run.Status != "pending")
        {
            await store.CompleteAsync(job, ReplayVerdict.Refused("run already decided"), ct);
            return true;
        }
        ReplayVerdict verdict;
        if (job.Attempt > MaxAttempts) verdict = ReplayVerdict.Refused("verification failed repeatedly");
        else
        {
            var replays = await store.ReplaysAsync(job.RunId, ct);
            try
            {
                verdict = verifier.Verify(new VerificationRequest(run.Id, run.Mode, run.ClaimedTotal, replays));
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log($"Verifier failed on run {run.Id} (attempt {job.Attempt}): {e.GetType().Name}: {e.Message}");
                await store.ReleaseAsync(job, ct);
                return true;
            }
            if (verdict.Kind == VerdictKind.Verified && verdict.Total != run.ClaimedTotal)
                verdict = ReplayVerdict.Refused($"claimed total {run.ClaimedTotal} but the replays make {verdict.Total}");
        }
        if (!await store.CompleteAsync(job, verdict, ct))
        {
            log($"Run {run.Id}: lease lost, the verdict of attempt {job.Attempt} is dropped");
            return true;
        }
        if (verdict.Kind == VerdictKind.Verified)
        {
            var player = await PlayerNameAsync(run.PlayerId, ct);
            await ranks.AddAsync(new RankedRun(run.Id, run.PlayerId, player, run.Mode, verdict.Total!.Value, verdict.GameSpeed, run.WeekStart));
            await store.MarkRankedAsync(run.Id, ct);
        }
        return true;
    }

    private async Task<bool> RankMissingAsync(CancellationToken ct)
    {
        var missing = await store.UnrankedAsync(100, ct);
        foreach (var r in missing)
        {
            await ranks.AddAsync(r);
            await store.MarkRankedAsync(r.RunId, ct);
        }
        return missing.Count > 0;
    }

    private async Task<string> PlayerNameAsync(Guid player, CancellationToken ct)
    {
        await using var cmd = store.Db.CreateCommand("SELECT name FROM players WHERE id = @id");
        cmd.Parameters.AddWithValue("id", player);
        return (string?)await cmd.ExecuteScalarAsync(ct) ?? "";
    }
}
