using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// On a shop's button: its pictures are wanted as soon as the pointer is over the button or
/// presses it (a click opens the shop on the release) or the focus is on it, so a window makes
/// them in the background before the shop opens.
/// </summary>
public sealed class ShopArtAhead : Component, IPointerEnterHandler, IPointerDownHandler
{
    private bool _asked; // once per home screen: only a run lets the pictures go, and it builds a new one

    public ShopArt.Shop Shop { get; set; }

    public void OnPointerEnter(PointerEventData eventData) => Ask();

    public void OnPointerDown(PointerEventData eventData) => Ask();

    protected override void LateUpdate()
    {
        if (!_asked && GameHost.Current is { } host && FocusSystem.For(host).focused == gameObject) Ask();
    }

    private void Ask()
    {
        if (_asked) return;
        _asked = true;
        ShopArt.Want(Shop);
    }
}
