using System.Text.Json;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The player as one leaderboard server knows them: the id, the secret token and the name it has.</summary>
public sealed record OnlinePlayer(string PlayerId, string Token, string Name);

/// <summary>
/// The player's sign-in to the online leaderboard, in a file of the data folder that only the
/// user may read or write (0600 on Unix; the folder's own access on Windows), written whole
/// (a temporary file, then renamed). The token is a secret: it is kept nowhere else and never
/// logged. One server at a time: a file for another server counts as none.
/// </summary>
public sealed class OnlinePlayerFile(string path)
{
    public const string FileName = "leaderboard-player.json";

    private readonly object _gate = new();
    private (Uri Server, OnlinePlayer Player)? _cached;
    private bool _read;

    public string Path { get; } = path;

    /// <summary>The player as <paramref name="server"/> knows them, or null when not registered there.</summary>
    public OnlinePlayer? For(Uri server)
    {
        lock (_gate)
        {
            if (!_read)
            {
                _read = true;
                _cached = Load();
            }
            return _cached is { } c && c.Server == server ? c.Player : null;
        }
    }

    public void Save(Uri server, OnlinePlayer player)
    {
        lock (_gate)
        {
            using (var buffer = new MemoryStream())
            {
                using (var w = new Utf8JsonWriter(buffer))
                {
                    w.WriteStartObject();
                    w.WriteString("server", server.AbsoluteUri);
                    w.WriteString("playerId", player.PlayerId);
                    w.WriteString("token", player.Token);
                    w.WriteString("name", player.Name);
                    w.WriteEndObject();
                }
                WriteUserOnly(buffer.ToArray());
            }
            _cached = (server, player);
            _read = true;
        }
    }

    /// <summary>Drops the sign-in (the server no longer knows the token).</summary>
    public void Forget(Uri server)
    {
        lock (_gate)
        {
            if (_cached is { } c && c.Server == server) _cached = null;
            _read = true;
            try
            {
                File.Delete(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"leaderboard: {Path} could not be removed: {e.Message}");
            }
        }
    }

    private void WriteUserOnly(byte[] bytes)
    {
        var temp = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.Delete(temp); // a leftover made with other rights is not reused
        using (var f = new FileStream(temp, options))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, Path, overwrite: true);
    }

    private (Uri, OnlinePlayer)? Load()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            // a file others could read is tightened before its secret is used
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            {
                File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Debug.LogWarning($"leaderboard: {Path} could be read by others; it is now the user's only");
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            var root = doc.RootElement;
            var server = new Uri(root.GetProperty("server").GetString() ?? "");
            return (server, new OnlinePlayer(root.GetProperty("playerId").GetString() ?? "", root.GetProperty("token").GetString() ?? "",
                root.GetProperty("name").GetString() ?? ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException
                                      or InvalidOperationException or UriFormatException)
        {
            Debug.LogWarning($"leaderboard: {Path} cannot be read ({e.GetType().Name}); the player registers again");
            return null;
        }
    }
}
