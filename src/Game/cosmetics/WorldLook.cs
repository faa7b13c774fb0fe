namespace MeadowDash.Game;

/// <summary>
/// One world of the world shop: its scenery pictures ("scenery/&lt;Name&gt;-sky", "-hills-far",
/// "-hills-near"), the preview pictures ("cosmetics/world-&lt;Name&gt;", "cosmetics/platform-&lt;Name&gt;"),
/// the colours of its ground and the tufts along the ground's lip (the track's own when null).
/// </summary>
public sealed record WorldLook(string Name, string Title, GroundPalette Ground, string? Tuft)
{
    public string Sky => "scenery/" + Name + "-sky";
    public string HillsFar => "scenery/" + Name + "-hills-far";
    public string HillsNear => "scenery/" + Name + "-hills-near";
    public string Preview => "cosmetics/world-" + Name;
    public string Platform => "cosmetics/platform-" + Name;
}
