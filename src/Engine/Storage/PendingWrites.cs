namespace MeadowDash.Engine;

/// <summary>
/// The changes the store made in memory and has not committed yet, in the order they were made.
/// They are committed together in one transaction, so a later change never reaches the file
/// without every change before it. A key changed twice is kept once, with its last value; a
/// delete-all drops what came before it and is applied first.
/// </summary>
internal sealed class PendingWrites
{
    private readonly List<string> _order = [];
    private readonly Dictionary<string, PrefValue?> _changes = new(StringComparer.Ordinal);

    /// <summary>Every key goes before the changes are applied.</summary>
    public bool DeleteAllFirst { get; private set; }

    /// <summary>The number of changes waiting (a delete-all counts as one).</summary>
    public int Count => _order.Count + (DeleteAllFirst ? 1 : 0);

    public bool IsEmpty => Count == 0;

    /// <summary>The keys with a change waiting, in order.</summary>
    public IReadOnlyList<string> Keys => _order;

    /// <summary>The change to <paramref name="i"/>-th key: its new value, or null when it is deleted.</summary>
    public (string Key, PrefValue? Value) this[int i] => (_order[i], _changes[_order[i]]);

    public void Set(string key, PrefValue value) => Change(key, value);

    public void Delete(string key) => Change(key, null);

    public void DeleteAll()
    {
        _order.Clear();
        _changes.Clear();
        DeleteAllFirst = true;
    }

    /// <summary>Everything was committed.</summary>
    public void Clear()
    {
        _order.Clear();
        _changes.Clear();
        DeleteAllFirst = false;
    }

    private void Change(string key, PrefValue? value)
    {
        if (!_changes.ContainsKey(key)) _order.Add(key);
        _changes[key] = value;
    }
}
