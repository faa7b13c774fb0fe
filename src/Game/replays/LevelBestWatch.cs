using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The level map's "Watch" buttons, one per level: each shows while that level's best run is kept.</summary>
public sealed class LevelBestWatch : Component
{
    /// <summary>Item n-1: level n's button.</summary>
    public GameObject?[] buttons = [];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (var i = 0; i < buttons.Length; i++)
            buttons[i]?.SetActive(PlayerPrefs.GetString(ReplayKeeper.LevelKey + IntText.Of(i + 1), "").Length > 0);
    }

    /// <summary>Watches level <paramref name="level"/>'s best run.</summary>
    public void WatchLevelBest(int level) => ReplayWatch.WatchLevelBest(level);
}
