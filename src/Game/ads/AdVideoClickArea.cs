using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The film of the rewarded video: a click on it is an ad click.</summary>
public sealed class AdVideoClickArea : Component, IPointerClickHandler
{
    public RewardedVideoOverlay? overlay;

    public void OnPointerClick(PointerEventData eventData) => overlay?.OnVideoClicked();
}
