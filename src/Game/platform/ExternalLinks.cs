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

    public static bool Open(string text)
    {
        if (!TryParseWebAddress(text, out var u))
        {
            Debug.LogError($"refused to open '{text}': only http and https addresses are opened");
            return false;
        }
        if (GameServices.Browser.Open(u!)) return true;
        Debug.LogError($"could not open {u} in the browser");
        return false;
    }
}
