using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Opens only absolute http(s) addresses; anything else is refused with an error line.</summary>
public static class ExternalLinks
{
    public static bool TryParseWebAddress(string text, out Uri? address)
    {
        address = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        address = u;
        return true;
    }

    /// <summary>
    /// Opens a web address; false when it was refused or nothing could be started.
    /// <paramref name="failed"/> runs (on the main thread) whenever the page was not opened,
    /// also when the browser gives up after this returned.
    /// </summary>
    public static bool Open(string text, Action? failed = null)
    {
        if (!TryParseWebAddress(text, out var u))
        {
            Debug.LogError($"refused to open '{text}': only http and https addresses are opened");
            failed?.Invoke();
            return false;
        }
        var now = true;
        var opened = true;
        GameServices.Current.Browser.Open(u!, () =>
        {
            Debug.LogError($"could not open {u} in the browser");
            if (now) opened = false;
            failed?.Invoke();
        });
        now = false;
        return opened;
    }
}
