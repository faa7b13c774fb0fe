using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The particle trail behind the run's horse: of its trails (one per item of the particle
/// shop) it shows the selected one (<see cref="GlobaleValue.Sel_part"/>) when the player owns
/// it, and hides the rest.
/// </summary>
public sealed class HorseTrail : Component
{
    public GameObject?[] trails = [];

    /// <summary>The trail shown, or -1 for none.</summary>
    public int shown = -1;

    protected override void Start()
    {
        var s = GlobaleValue.Sel_part;
        shown = s >= 0 && s < trails.Length && ShopRow.IsOwned(Cutomize_Particale_shopmenu.Prefix, s) ? s : -1;
        for (var i = 0; i < trails.Length; i++) trails[i]?.SetActive(i == shown);
    }
}
