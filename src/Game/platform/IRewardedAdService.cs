namespace MeadowDash.Game;

/// <summary>The rewarded-video service. Completions may arrive on any thread.</summary>
public interface IRewardedAdService
{
    /// <summary>Where a shown video is played on screen (null: none can be shown now).</summary>
    IVideoPresenter? Presenter { get; set; }

    void Initialize(Action completed);
    void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed);
}
