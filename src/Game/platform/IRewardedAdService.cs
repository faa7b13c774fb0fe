namespace MeadowDash.Game;

/// <summary>The rewarded-video service. Completions may arrive on any thread.</summary>
public interface IRewardedAdService
{
    void Initialize(Action completed);
    void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed);
}
