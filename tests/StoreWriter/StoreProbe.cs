using System.Globalization;
using MeadowDash.Engine;

/// <summary>
/// "probe PATH [KEY=VALUE...]": opens the store as the game does, writes the integers, asks it to
/// save, and prints one line per step for the permission tests (run as another user):
/// "opened PROBLEM keys=N aside=PATH|none", "saved PROBLEM pending=N where=PLACE", or
/// "unavailable PROBLEM: MESSAGE" (exit 3) / "in use: MESSAGE" (exit 4).
/// </summary>
internal static class StoreProbe
{
    public static int Run(string[] args)
    {
        SqlitePreferenceStore store;
        try
        {
            store = SqlitePreferenceStore.Open(args[0], static () => DateTimeOffset.UnixEpoch);
        }
        catch (StoreUnavailableException e)
        {
            Console.WriteLine($"unavailable {e.Problem}: {e.Message}");
            return 3;
        }
        catch (DataFolderInUseException e)
        {
            Console.WriteLine("in use: " + e.Message);
            return 4;
        }
        using (store)
        {
            Console.WriteLine($"opened {store.Health.Problem} keys={store.Snapshot().Count} aside={store.SetAsidePath ?? "none"}");
            foreach (var w in args.Skip(1))
            {
                var eq = w.IndexOf('=', StringComparison.Ordinal);
                store.SetInt(w[..eq], int.Parse(w[(eq + 1)..], CultureInfo.InvariantCulture));
            }
            store.Flush();
            Console.WriteLine($"saved {store.Health.Problem} pending={store.PendingChanges} where={store.Health.Where}");
        }
        return 0;
    }
}
