namespace MeadowDash.Engine;

/// <summary>
/// Keeps presses meant for something else off a pop-up's controls. Enter, Space or pad A work
/// the focused control under this object only when pressed at least <see cref="holdSeconds"/>
/// (unscaled) after the object was last shown, so a key held or mashed as the pop-up opens
/// presses nothing. With <see cref="boundKeysPress"/> false, a key that a <see cref="KeyBinding"/>
/// listens to (a run's jump on Space, covered by the pop-up) never presses here at all; pad
/// buttons are left to the time rule, pad A being the pad's one way to press.
/// </summary>
public sealed class PressGuard : Component
{
    /// <summary>Tolerance for frame times that add up to the hold a rounding error short.</summary>
    private const double Slack = 1e-6;

    public float holdSeconds = 0.3f;

    /// <summary>False: keys bound to an on-screen control elsewhere do not press this pop-up's controls.</summary>
    public bool boundKeysPress = true;

    private double _shownAt = double.NegativeInfinity;

    /// <summary>Unscaled time the object was last shown.</summary>
    public double shownAt => _shownAt;

    protected internal override void OnEnable() => _shownAt = GameHost.Current?.Clock.UnscaledTimeExact ?? 0d;

    /// <summary>True when a press beginning now may work this pop-up's controls.</summary>
    public bool allowsPressNow =>
        isActiveAndEnabled && GameHost.Current is { } host && host.Clock.UnscaledTimeExact + Slack >= _shownAt + holdSeconds;

    /// <summary>The guard of the nearest guarded ancestor of <paramref name="go"/> (itself included), or null.</summary>
    public static PressGuard? Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PressGuard>() is { enabled: true } g) return g;
        return null;
    }
}
