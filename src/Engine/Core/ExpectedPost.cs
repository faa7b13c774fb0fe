namespace MeadowDash.Engine;

/// <summary>
/// A post promised to one host's queue by work running elsewhere (see <see cref="PostQueue.Expect"/>).
/// Fulfil it with <see cref="Post"/> once, or withdraw it with <see cref="Dispose"/> when the work
/// ends without a callback. Safe from any thread.
/// </summary>
public sealed class ExpectedPost : IDisposable
{
    private readonly PostQueue _queue;
    private int _settled;

    internal ExpectedPost(PostQueue queue, long sequence)
    {
        _queue = queue;
        Sequence = sequence;
    }

    internal long Sequence { get; }

    /// <summary>True once posted or withdrawn.</summary>
    public bool IsSettled => Volatile.Read(ref _settled) != 0;

    /// <summary>Queues <paramref name="action"/> for the host's next frame and settles the promise.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Interlocked.Exchange(ref _settled, 1) != 0) throw new InvalidOperationException("this expected post was already settled");
        _queue.Settle(this, action);
    }

    /// <summary>Withdraws the promise if it has not been posted; does nothing otherwise.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _settled, 1) == 0) _queue.Settle(this, null);
    }
}
