namespace MeadowDash.Engine;

/// <summary>
/// Callbacks that take the new value (a slider's change). A listener that throws is logged
/// and the rest still run.
/// </summary>
public sealed class UiValueEvent
{
    private Action<float>[] _listeners = [];
    private readonly Component? _owner;

    public UiValueEvent() { }

    internal UiValueEvent(Component owner) => _owner = owner;

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<float> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<float>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<float> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<float>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(float value)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e) when (GameHost.Current is not null)
            {
                GameHost.Current.ReportException(e, _owner);
            }
        }
    }
}
