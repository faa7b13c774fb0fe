namespace MeadowDash.Game;

/// <summary>What the consent request says about the player.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
}
