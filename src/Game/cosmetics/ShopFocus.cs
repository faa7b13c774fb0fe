using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A shop's main action for keys and the pad: the buy or select button of its first item that
/// has one (an item worn already shows only its badge). Every card's two buttons carry a
/// disabled <see cref="DefaultFocus"/>; this keeps exactly the first shown one enabled.
/// </summary>
public sealed class ShopFocus : Component
{
    /// <summary>Per card, in order: the buy button's mark and the select button's.</summary>
    public DefaultFocus?[] marks = [];

    // after the shop's own Start has shown the owned and worn items (it was added first)
    protected override void Start() => Pick();

    protected override void OnEnable() => Pick();

    protected override void LateUpdate() => Pick();

    public void Pick()
    {
        var picked = false;
        for (var i = 0; i < marks.Length; i++)
        {
            if (marks[i] is not { } m) continue;
            var shown = !picked && m.gameObject.activeInHierarchy;
            m.enabled = shown;
            picked |= shown;
        }
    }
}
