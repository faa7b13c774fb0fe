using System.Runtime.InteropServices;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP quit the game the way closing the window does: the request is
/// posted to the main thread, so the quit steps (the run's lives back to 3, the store closed and
/// its write-ahead log folded in) run there. A second signal while the first is pending ends the
/// process at once, as a stuck game must still be stoppable.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Task<List<PosixSignalRegistration>> _registrations;
    private int _received;

    /// <summary>Registers on a worker: the runtime's first registration sets up its signal handling (about 10 ms).</summary>
    public QuitSignals()
    {
        _registrations = Task.Run(Register);
    }

    private List<PosixSignalRegistration> Register()
    {
        var list = new List<PosixSignalRegistration>(3);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                list.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // this platform has no such signal
            }
        }
        return list;
    }

    /// <summary>
    /// Waits until the signals are heard (a signal before that ends the process by its default
    /// action): called before anything is written, so such an end never leaves a start half done.
    /// </summary>
    public void WaitUntilListening() => _registrations.GetAwaiter().GetResult();

    /// <summary>True once a quit signal came; a host created after it should quit at once.</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    private int _first; // the first signal's value (never 0), read from other threads

    /// <summary>The first quit signal that came, once one did.</summary>
    public PosixSignal? First => Volatile.Read(ref _first) is var f and not 0 ? (PosixSignal)f : null;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // the second one: the default action ends the process
        context.Cancel = true;
        Volatile.Write(ref _first, (int)context.Signal);
        Debug.Log($"{context.Signal} received: quitting");
        MainThread.Post(Application.Quit);
    }

    public void Dispose()
    {
        foreach (var r in _registrations.GetAwaiter().GetResult()) r.Dispose();
    }
}
