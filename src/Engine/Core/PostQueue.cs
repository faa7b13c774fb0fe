using System.Collections.Concurrent;
using System.Diagnostics;

namespace MeadowDash.Engine;

/// <summary>
/// One host's queue of callbacks from other threads; its host runs them at the start of the next
/// frame, on the thread that made the host. Work that will post later can say so with
/// <see cref="Expect"/>, so a front end that runs frames faster than wall time (headless) can wait
/// for the post instead of racing past it. Once the host is gone the queue is closed: what is
/// posted or promised to it afterwards is dropped, so it never reaches another host.
/// </summary>
public sealed class PostQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly object _gate = new();
    private readonly int _ownerThread;

    // guarded by _gate
    private int _expected;
    private long _nextSequence;
    private long _abandonedBelow;
    private bool _closed;

    internal PostQueue(int ownerThread) => _ownerThread = ownerThread;

    /// <summary>A queue that takes nothing: what the engine posts to with no host.</summary>
    internal static PostQueue Closed()
    {
        var q = new PostQueue(-1);
        q.Close();
        return q;
    }

    /// <summary>True on the thread that runs the host's frames.</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>Queues <paramref name="action"/> for the host's next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Volatile.Read(ref _closed)) return;
        _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>
    /// Announces a post that work started now will make later; fulfil it with
    /// <see cref="ExpectedPost.Post"/>. Safe from any thread.
    /// </summary>
    public ExpectedPost Expect()
    {
        lock (_gate)
        {
            if (!_closed) _expected++;
            return new ExpectedPost(this, _nextSequence++);
        }
    }

    /// <summary>Expected posts not yet made (and not given up on).</summary>
    public int Expected
    {
        get
        {
            lock (_gate) return _expected;
        }
    }

    /// <summary>
    /// Blocks until every expected post has been made, or <paramref name="timeout"/> of wall time
    /// passed; then gives up on the ones still missing (they still run when they arrive, but are
    /// no longer waited for). True when nothing was left outstanding.
    /// </summary>
    public bool WaitForExpected(TimeSpan timeout)
    {
        if (Volatile.Read(ref _expected) == 0) return true;
        var start = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_expected > 0)
            {
                var left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero)
                {
                    _abandonedBelow = _nextSequence;
                    _expected = 0;
                    return false;
                }
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    internal void Settle(ExpectedPost promise, Action? action)
    {
        lock (_gate)
        {
            // promised to a host that is gone: nothing of it may run any more
            if (_closed) return;
            if (action is not null) _queue.Enqueue(action);
            if (promise.Sequence >= _abandonedBelow)
            {
                _expected--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    internal void Drain(GameHost host)
    {
        // Only what was queued before this frame: a callback that posts again runs next frame.
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                host.ReportException(e, null);
            }
        }
    }

    /// <summary>The host is gone: drops queued work and every promise, and wakes whoever waits.</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _queue.Clear();
            _expected = 0;
            _abandonedBelow = _nextSequence;
            Monitor.PulseAll(_gate);
        }
    }
}
