namespace MeadowDash.Desktop.Tests;

/// <summary>
/// One game or showcase window on the test display at a time, whichever test opens it: a window
/// that opens over another would take its clicks, keys and focus.
/// </summary>
internal static class WindowTurns
{
    private static readonly SemaphoreSlim Turn = new(1, 1);

    /// <summary>Waits for the display; dispose the result when the window has closed.</summary>
    public static IDisposable Take()
    {
        Turn.Wait();
        return new Release();
    }

    private sealed class Release : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Turn.Release();
        }
    }
}
