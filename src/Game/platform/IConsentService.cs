namespace MeadowDash.Game;

/// <summary>
/// The ad-consent service: learns whether the player's consent is required and known, and
/// loads the form that asks for it. Completions come on the caller's thread.
/// </summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Where the loaded form is shown on screen (null: it cannot be shown now).</summary>
    IConsentFormPresenter? Presenter { get; set; }

    /// <summary>True once the player has accepted (false after a decline or before any answer).</summary>
    bool CanRequestPersonalisedAds { get; }

    void Update(ConsentRequestParameters parameters, Action<FormError?> completed);

    bool IsConsentFormAvailable();

    void LoadForm(Action<ConsentForm?, FormError?> completed);
}
