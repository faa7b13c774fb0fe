using MeadowDash.Engine;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Bench;

/// <summary>
/// A write of the game's preference store (what a coin taken costs: "Total Coin" committed to the
/// file) against the same upsert through a prepared Microsoft.Data.Sqlite command on a file set
/// up alike (WAL, synchronous NORMAL, exclusive locking), in the same folder.
/// </summary>
public static class StoreBench
{
    private const string Upsert =
        "INSERT INTO prefs (key, type, value) VALUES ($key, 0, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    public static BenchResult Run(BenchSettings s)
    {
        var folder = Path.Combine(Path.GetTempPath(), "meadowdash-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, "progress.db"), static () => DateTimeOffset.UnixEpoch);
            using var peerDb = PeerConnection(Path.Combine(folder, "peer.db"));
            using var cmd = peerDb.CreateCommand();
            cmd.CommandText = Upsert;
            var key = cmd.Parameters.Add("$key", SqliteType.Text);
            var value = cmd.Parameters.Add("$value", SqliteType.Integer);
            key.Value = "Total Coin";

            var coins = 0;
            var peerCoins = 0;
            // a coin's writes come one per frame or two; a block is a few seconds of a player's coins
            var writes = Math.Max(s.Frames, 1000);
            int Ours()
            {
                for (var i = 0; i < writes; i++) store.SetInt("Total Coin", ++coins);
                return writes;
            }
            int Peer()
            {
                for (var i = 0; i < writes; i++)
                {
                    value.Value = ++peerCoins;
                    cmd.ExecuteNonQuery();
                }
                return writes;
            }
            var warm = Warmup.Run(() =>
            {
                store.SetInt("Total Coin", ++coins);
                value.Value = ++peerCoins;
                cmd.ExecuteNonQuery();
            });
            var (ours, peer) = Turns.Run(s.Runs, Ours, Peer);
            var r = new BenchResult()
                .Add(new Figure("write", "ms", Turns.Ms(ours), Turns.Ms(peer), "a prepared Microsoft.Data.Sqlite command's upsert", "0.0000"))
                .Add(new Figure("write", "B", Turns.Bytes(ours), Turns.Bytes(peer), "the same command (goal: 0)", "0"));
            r.Notes.Add($"{warm}; {writes} writes a block; {(store.Health.IsOk ? "saving" : "NOT SAVING: " + store.Health.Reason)}");
            return r;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // left for the system's temp cleaning
            }
        }
    }

    private static SqliteConnection PeerConnection(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        foreach (var sql in new[]
                 {
                     "PRAGMA locking_mode = EXCLUSIVE", "PRAGMA journal_mode = WAL", "PRAGMA synchronous = NORMAL",
                     "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID",
                 })
        {
            using var c = db.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
        return db;
    }
}
