using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The store a watched replay plays against: it reads the player's store underneath, except for
/// the values the recorded run started from, and keeps every write to itself. The player's
/// progress (coins, scores, lives, unlocked levels) is never written by a replay.
/// </summary>
public sealed class WatchStore : IPreferenceStore
{
    private readonly IPreferenceStore _under;
    private readonly Dictionary<string, (int Int, string? Text)> _written = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private bool _cleared;

    public WatchStore(IPreferenceStore under, Replay replay)
    {
        _under = under ?? throw new ArgumentNullException(nameof(under));
        ArgumentNullException.ThrowIfNull(replay);
        foreach (var (key, value) in replay.Prefs) _written[key] = (value, null);
        _written[GamePreferences.GAME_SPEED] = (replay.GameSpeed, null);
    }

    /// <summary>The store underneath: the player's.</summary>
    public IPreferenceStore Under => _under;

    private bool Hidden(string key) => _cleared || _deleted.Contains(key);

    public int GetInt(string key, int defaultValue)
    {
        if (_written.TryGetValue(key, out var v)) return v.Text is null ? v.Int : int.TryParse(v.Text, out var n) ? n : defaultValue;
        return Hidden(key) ? defaultValue : _under.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue)
    {
        if (_written.TryGetValue(key, out var v)) return v.Text ?? defaultValue;
        return Hidden(key) ? defaultValue : _under.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _written[key] = (value, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _written[key] = (0, value ?? "");
    }

    public bool HasKey(string key) => _written.ContainsKey(key) || (!Hidden(key) && _under.HasKey(key));

    public void DeleteKey(string key)
    {
        _written.Remove(key);
        _deleted.Add(key);
    }

    public void DeleteAll()
    {
        _written.Clear();
        _cleared = true;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        if (!_cleared)
            foreach (var (key, value) in _under.Snapshot())
                if (!_deleted.Contains(key)) all[key] = value;
        foreach (var (key, value) in _written) all[key] = value.Text ?? (object)value.Int;
        return [.. all];
    }

    /// <summary>The player's store is the launcher's to close, not the replay's.</summary>
    public void Dispose() { }
}
