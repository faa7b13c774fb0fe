using System.Diagnostics;
using MeadowDash.Game;
using Debug = MeadowDash.Engine.Debug;
using MainThread = MeadowDash.Engine.MainThread;

namespace MeadowDash.Desktop;

/// <summary>
/// Opens addresses with the desktop's own opener; the address is one argument, never a shell
/// line. An opener that starts and then gives up (xdg-open with no browser set up exits non-zero)
/// is reported as well, on the main thread.
/// </summary>
internal sealed class SystemBrowser(string? opener = null, Action<Action>? post = null) : IBrowser
{
    /// <summary>How long an opener may run before it counts as having handed the page over.</summary>
    public static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(20);

    private readonly Action<Action> _post = post ?? MainThread.Post;

    public bool Open(Uri address)
    {
        using var p = Start(address);
        return p is not null;
    }

    public void Open(Uri address, Action couldNotOpen)
    {
        ArgumentNullException.ThrowIfNull(couldNotOpen);
        var p = Start(address);
        if (p is null)
        {
            couldNotOpen();
            return;
        }
        _ = Watch(p, couldNotOpen);
    }

    private async Task Watch(Process p, Action couldNotOpen)
    {
        using (p)
        {
            using var patience = new CancellationTokenSource(OpenerPatience);
            try
            {
                await p.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return; // still running: it has the page
            }
            var code = p.ExitCode;
            if (code == 0) return;
            _post(() =>
            {
                Debug.LogError($"the browser opener '{p.StartInfo.FileName}' gave up with exit code {code}");
                couldNotOpen();
            });
        }
    }

    private Process? Start(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return null;
        try
        {
            ProcessStartInfo psi;
            if (opener is null && OperatingSystem.IsWindows())
            {
                psi = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
                psi.ArgumentList.Add(address.AbsoluteUri);
            }
            return Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError($"could not start the browser: {e.Message}");
            return null;
        }
    }
}
