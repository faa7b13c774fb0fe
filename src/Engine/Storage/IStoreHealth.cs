namespace MeadowDash.Engine;

/// <summary>A store that can fail to save for a while: it keeps the changes, says why, and retries.</summary>
public interface IStoreHealth
{
    StoreHealth Health { get; }

    /// <summary>Changes kept in memory that are not in the file yet.</summary>
    int PendingChanges { get; }

    /// <summary>Commits every pending change now, all together in their order; true when nothing is left pending.</summary>
    bool Flush();
}
