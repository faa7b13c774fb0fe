using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// One world of the world shop: its scenery pictures ("scenery/&lt;Name&gt;-sky", "-hills-far",
/// "-hills-near"), the preview pictures ("cosmetics/world-&lt;Name&gt;", "cosmetics/platform-&lt;Name&gt;")
/// and the colours of its ground.
/// </summary>
public sealed record WorldLook(string Name, string Title, GroundPalette Ground, Color TuftTint)
{
    public string Sky => "scenery/" + Name + "-sky";
    public string HillsFar => "scenery/" + Name + "-hills-far";
    public string HillsNear => "scenery/" + Name + "-hills-near";
    public string Preview => "cosmetics/world-" + Name;
    public string Platform => "cosmetics/platform-" + Name;
}
