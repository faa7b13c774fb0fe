/*
 * Hands a web address to the platform's opener and returns false on failure, logging it when the
 * start throws.
 */
using System.Diagnostics;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>Opens addresses with the desktop's own opener; the address is one argument, never a shell line.</summary>
internal sealed class SystemBrowser : IBrowser
{
    public bool Open(Uri address)
    {
        // Uri lowercases the scheme, so "HTTPS:" passes while "file:" returns false before any
        // process starts. The address must be absolute, as Scheme throws on a relative one.
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps) return false;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                // Without the shell, Windows would take the address for an executable's path.
                psi = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address.AbsoluteUri);
            }
            // Disposing frees only the handle; the opener runs on, its exit code unread.
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            MeadowDash.Engine.Debug.LogError($"could not start the browser: {e.Message}");
            return false;
        }
    }
}
