using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The "Selected" badge of a shop card. It does nothing when pressed and is no stop for keys or
/// the pad, except right after its item was bought: then it takes the focus from the price button
/// it replaced, so the next press lands on the item just bought rather than on another card. It
/// lets the focus go for good once the focus moves on or its shop closes.
/// </summary>
public sealed class BoughtBadge : Component
{
    private int _heldFrom = -1;

    // built not interactable (nothing to press, out of the focus's way)
    private Button? Pressable => GetComponent<Button>();

    /// <summary>Item bought: the badge can take the focus the price button loses.</summary>
    public void Hold()
    {
        if (Pressable is null) return;
        Pressable.interactable = true;
        _heldFrom = Time.frameCount;
    }

    protected override void LateUpdate()
    {
        // the focus comes over in the frame after the purchase; once it is elsewhere, let go
        if (_heldFrom < 0 || Time.frameCount <= _heldFrom) return;
        if (GameHost.Current is { } host && FocusSystem.For(host).focused == gameObject) return;
        Release();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        _heldFrom = -1;
        if (Pressable is not null) Pressable.interactable = false;
    }
}
