/*
 * Brings a PostgreSQL schema up to date from SQL scripts embedded in the assembly. MigrateAsync
 * takes an advisory lock, creates the schema_migrations table if needed, reads the versions
 * recorded there and runs the scripts from All that are missing, lowest version first. The lock
 * belongs to the database session, so lock, reads and transactions share one connection. A script
 * that fails rolls back alone and ends the call; earlier ones stay applied, and the next call
 * resumes at the failed one.
 */
using System.Reflection;
using Npgsql;

namespace MeadowDash.Leaderboard;

/// <summary>
/// Applies the schema migrations shipped in this assembly (Migrations/NNNN_name.sql) in order, each
/// in its own transaction, under an advisory lock so that several processes starting together
/// apply each one once. The applied versions are kept in schema_migrations.
/// </summary>
public static class Migrator
{
    private const long LockKey = 0x4D44_4C42; // "MDLB"

    public sealed record Migration(int Version, string Name, string Sql);

    /// <summary>
    /// Takes version and name from the resource name: Migrations.0007_runs.sql gives the name
    /// 0007_runs and version 7. A script name with no underscore, or with no integer before it,
    /// throws.
    /// </summary>
    public static IReadOnlyList<Migration> All()
    {
        var asm = typeof(Migrator).Assembly;
        var list = new List<Migration>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith("Migrations.", StringComparison.Ordinal) || !res.EndsWith(".sql", StringComparison.Ordinal)) continue;
            var name = res["Migrations.".Length..^".sql".Length];
            var version = int.Parse(name.AsSpan(0, name.IndexOf('_', StringComparison.Ordinal)), System.Globalization.CultureInfo.InvariantCulture);
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s);
            list.Add(new Migration(version, name, r.ReadToEnd()));
        }
        list.Sort((a, b) => a.Version.CompareTo(b.Version));
        return list;
    }

    /// <summary>Applies what is missing; returns the names of the migrations applied now.</summary>
    public static async Task<IReadOnlyList<string>> MigrateAsync(NpgsqlDataSource db, CancellationToken ct = default)
    {
        var applied = new List<string>();
        await using var conn = await db.OpenConnectionAsync(ct);
        await using (var lk = new NpgsqlCommand("SELECT pg_advisory_lock(@k)", conn))
        {
            lk.Parameters.AddWithValue("k", LockKey);
            await lk.ExecuteNonQueryAsync(ct);
        }
        try
        {
            await using (var create = new NpgsqlCommand(
                "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())", conn))
                await create.ExecuteNonQueryAsync(ct);
            // Read only once the lock is held, so that versions recorded by a process that held it
            // before are seen.
            var done = new HashSet<int>();
            await using (var q = new NpgsqlCommand("SELECT version FROM schema_migrations", conn))
            await using (var r = await q.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct)) done.Add(r.GetInt32(0));
            foreach (var m in All())
            {
                // Versions must be unique: a script whose number is already recorded is skipped,
                // whatever its name.
                if (done.Contains(m.Version)) continue;
                await using var tx = await conn.BeginTransactionAsync(ct);
                await using (var run = new NpgsqlCommand(m.Sql, conn, tx)) await run.ExecuteNonQueryAsync(ct);
                await using (var mark = new NpgsqlCommand("INSERT INTO schema_migrations (version, name) VALUES (@v, @n)", conn, tx))
                {
                    mark.Parameters.AddWithValue("v", m.Version);
                    mark.Parameters.AddWithValue("n", m.Name);
                    await mark.ExecuteNonQueryAsync(ct);
                }
                await tx.CommitAsync(ct);
                applied.Add(m.Name);
            }
        }
        finally
        {
            // A session lock outlives commits and rollbacks, so it is released explicitly, and
            // without the caller's token, so that a cancelled migration still unlocks.
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock(@k)", conn);
            unlock.Parameters.AddWithValue("k", LockKey);
            await unlock.ExecuteNonQueryAsync(CancellationToken.None);
        }
        return applied;
    }
}
