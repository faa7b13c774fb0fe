namespace MeadowDash.Engine;

/// <summary>
/// The running host's <see cref="PostQueue"/>: hands callbacks from other threads to the thread
/// that runs the frames; they run at the start of the next frame. Work started by the host's code
/// posts to that host (its other threads carry the host along); a thread that does not (a signal
/// handler) reaches the host created last. With no host, posts are dropped.
/// </summary>
public static class MainThread
{
    private static PostQueue Queue => (GameHost.Ambient ?? GameHost.LastStarted)?.Posts ?? HostState.Detached.Posts;

    public static bool IsMainThread => Queue.IsOwnerThread;

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public static void Post(Action action) => Queue.Post(action);

    public static int Pending => Queue.Pending;

    /// <inheritdoc cref="PostQueue.Expect"/>
    public static ExpectedPost Expect() => Queue.Expect();

    /// <inheritdoc cref="PostQueue.Expected"/>
    public static int Expected => Queue.Expected;

    /// <inheritdoc cref="PostQueue.WaitForExpected"/>
    public static bool WaitForExpected(TimeSpan timeout) => Queue.WaitForExpected(timeout);
}
