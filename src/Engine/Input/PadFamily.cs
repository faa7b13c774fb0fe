namespace MeadowDash.Engine;

/// <summary>The family of the gamepad in use, which sets the names and glyphs its buttons are shown with.</summary>
public enum PadFamily
{
    /// <summary>A B X Y (also any pad of unknown make).</summary>
    Xbox,

    /// <summary>Cross, circle, square, triangle.</summary>
    PlayStation,

    /// <summary>The letters swapped: south is B, east is A, west is Y, north is X.</summary>
    Nintendo,

    /// <summary>A B X Y on a Steam Deck or Steam Controller.</summary>
    SteamDeck,
}
