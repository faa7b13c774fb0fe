using System.Collections.Concurrent;
using System.Diagnostics;

namespace MeadowDash.Engine;

/// <summary>
/// Hands callbacks from other threads to the main thread; they run at the start of the next frame.
/// Work that will post later can say so with <see cref="Expect"/>, so a front end that runs
/// frames faster than wall time (headless) can wait for the post instead of racing past it.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static readonly object Gate = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    // guarded by Gate
    private static int _expected;
    private static long _nextSequence;
    private static long _abandonedBelow;
    private static int _epoch;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static int Pending => Queue.Count;

    /// <summary>
    /// Announces a post that work started now will make later; fulfil it with
    /// <see cref="ExpectedPost.Post"/>. Safe from any thread.
    /// </summary>
    public static ExpectedPost Expect()
    {
        lock (Gate)
        {
            _expected++;
            return new ExpectedPost(_nextSequence++, _epoch);
        }
    }

    /// <summary>Expected posts not yet made (and not given up on).</summary>
    public static int Expected
    {
        get
        {
            lock (Gate) return _expected;
        }
    }

    /// <summary>
    /// Blocks until every expected post has been made, or <paramref name="timeout"/> of wall time
    /// passed; then gives up on the ones still missing (they still run when they arrive, but are
    /// no longer waited for). True when nothing was left outstanding.
    /// </summary>
    public static bool WaitForExpected(TimeSpan timeout)
    {
        if (Volatile.Read(ref _expected) == 0) return true;
        var start = Stopwatch.GetTimestamp();
        lock (Gate)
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
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    internal static void Settle(ExpectedPost promise, Action? action)
    {
        lock (Gate)
        {
            // promised to a host that is gone: its objects must not be touched by the new one
            if (promise.Epoch != _epoch) return;
            if (action is not null) Queue.Enqueue(action);
            if (promise.Sequence >= _abandonedBelow)
            {
                _expected--;
                Monitor.PulseAll(Gate);
            }
        }
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain(GameHost host)
    {
        // Only what was queued before this frame: a callback that posts again runs next frame.
        var n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var a))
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

    /// <summary>A new host: drops queued work and every promise made to the old one.</summary>
    internal static void Clear()
    {
        lock (Gate)
        {
            Queue.Clear();
            _epoch++;
            _expected = 0;
            _abandonedBelow = _nextSequence;
            Monitor.PulseAll(Gate);
        }
    }
}
