namespace MeadowDash.Game;

/// <summary>Shows the consent form on screen and reports the player's answer.</summary>
public interface IConsentFormPresenter
{
    bool Present(Action<bool> answered);
}
