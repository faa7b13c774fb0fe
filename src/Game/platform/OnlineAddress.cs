using System.Net;

namespace MeadowDash.Game;

/// <summary>
/// Which leaderboard addresses the game talks to: https anywhere, plain http only to this
/// machine (a loopback address or "localhost"), since a token and scores sent in clear could be
/// read or changed on the way.
/// </summary>
public static class OnlineAddress
{
    /// <summary>The address to use, or null and why it is refused.</summary>
    public static Uri? Check(string text, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || string.IsNullOrEmpty(u.Host)
            || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"\"{text}\" is not an https address";
            return null;
        }
        if (!string.IsNullOrEmpty(u.UserInfo) || u.Query.Length > 0 || u.Fragment.Length > 0)
        {
            problem = $"\"{text}\" must be a plain server address (no user, query or fragment)";
            return null;
        }
        if (u.Scheme == Uri.UriSchemeHttp && !IsLoopback(u))
        {
            problem = $"plain http is refused except to this machine (a loopback address): use https for {u.Host}";
            return null;
        }
        // the API's paths are added to it
        return u.AbsolutePath.EndsWith('/') ? u : new Uri(u.AbsoluteUri + "/");
    }

    private static bool IsLoopback(Uri u) =>
        u.IsLoopback || (IPAddress.TryParse(u.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
