namespace MeadowDash.Engine;

/// <summary>
/// A main-thread post promised by work running elsewhere (see <see cref="MainThread.Expect"/>).
/// Fulfil it with <see cref="Post"/> once, or withdraw it with <see cref="Dispose"/> when the work
/// ends without a callback. Safe from any thread.
/// </summary>
public sealed class ExpectedPost : IDisposable
{
    private int _settled;

    internal ExpectedPost(long sequence, int epoch)
    {
        Sequence = sequence;
        Epoch = epoch;
    }

    internal long Sequence { get; }
    internal int Epoch { get; }

    /// <summary>True once posted or withdrawn.</summary>
    public bool IsSettled => Volatile.Read(ref _settled) != 0;

    /// <summary>Queues <paramref name="action"/> for the main thread and settles the promise.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Interlocked.Exchange(ref _settled, 1) != 0) throw new InvalidOperationException("this expected post was already settled");
        MainThread.Settle(this, action);
    }

    /// <summary>Withdraws the promise if it has not been posted; does nothing otherwise.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _settled, 1) == 0) MainThread.Settle(this, null);
    }
}
