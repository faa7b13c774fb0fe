namespace MeadowDash.Game;

/// <summary>Plays a rewarded video on screen and reports back to the ad.</summary>
public interface IVideoPresenter
{
    /// <summary>False when no video can be shown now.</summary>
    bool Present(LocalRewardedAd ad);
}
