namespace MeadowDash.Server;

/// <summary>What a server process is started with; the limits are per process.</summary>
public sealed record ServerOptions
{
    public required string Database { get; init; }
    public required string Redis { get; init; }
    public string Listen { get; init; } = "http://127.0.0.1:8080";
    public bool Migrate { get; init; } = true;
    /// <summary>Requests a minute from one address.</summary>
    public int PerAddressPerMinute { get; init; } = 600;
    /// <summary>Writes a minute with one token.</summary>
    public int PerTokenPerMinute { get; init; } = 60;
    /// <summary>The largest replay file, decoded.</summary>
    public int MaxReplayBytes { get; init; } = 256 * 1024;
    public int MaxReplays { get; init; } = 3;
    /// <summary>The largest request body: the replays as base64 and a little JSON around them.</summary>
    public long MaxRequestBytes => (long)MaxReplays * ((MaxReplayBytes + 2) / 3 * 4) + 16 * 1024;
    /// <summary>How often the server looks whether Redis lost the ranks.</summary>
    public TimeSpan RankCheckInterval { get; init; } = TimeSpan.FromSeconds(2);
}
