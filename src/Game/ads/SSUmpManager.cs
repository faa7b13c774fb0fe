/*
 * Runs the consent flow as a chain of callbacks: update the consent info, load a form if one is
 * available, then show it if consent is required. An error at any step is logged and ends the
 * chain. After a form is shown without error, another is loaded for later use.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Asks for ad consent where it is required and lets the player change the answer later.</summary>
public sealed class SSUmpManager : Component
{
    public ConsentForm? _consentForm;

    private static IConsentService? Service => GameServices.Current.Consent;

    protected override void Start()
    {
        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        if (Service is null)
        {
            Debug.LogError("Consent error: no consent service");
            return;
        }
        Service.Update(parameters, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Debug.LogError(error.ToString());
            return;
        }
        if (Service!.IsConsentFormAvailable()) LoadConsentForm();
    }

    private void LoadConsentForm() => Service?.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error is not null)
        {
            Debug.LogError(error.ToString());
            return;
        }
        _consentForm = consentForm;
        // In any other status the form is only kept, ready for ShowConsentFromForCorrection; if
        // still required after a showing, the reloaded form shows again.
        if (Service!.ConsentStatus == ConsentStatus.Required) _consentForm?.Show(OnShowForm);
    }

    private void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Debug.LogError(error.ToString());
            return;
        }
        if (this.IsAlive()) LoadConsentForm();
    }

    public void ShowConsentFromForCorrection()
    {
        Debug.Log("ShowConsentFromForCorrection");
        // Until a form has loaded, the request does nothing.
        if (_consentForm is null) return;
        Debug.Log("_ConsentStatus");
        _consentForm.Show(OnShowForm);
    }
}
