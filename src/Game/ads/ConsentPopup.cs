/*
 * Registers itself as the consent service's presenter, shows the form on request and hands the
 * player's choice to the callback kept in _answered until then.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The consent form on screen: accept or decline personalised ads.</summary>
public sealed class ConsentPopup : Component, IConsentFormPresenter
{
    public GameObject? root;

    private Action<bool>? _answered;
    private IConsentService? _service;

    protected override void Awake()
    {
        // the consent service shows its form here
        _service = GameServices.Current.Consent;
        if (_service is not null) _service.Presenter = this;
        root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_service?.Presenter == this) _service.Presenter = null;
    }

    public bool Present(Action<bool> answered)
    {
        // Refuses while an earlier question is open, so its callback is not overwritten.
        if (_answered is not null || root is null) return false;
        _answered = answered;
        root.SetActive(true);
        return true;
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        var a = _answered;
        // Cleared before the call, so the callback can present the form again and a repeated click
        // invokes nothing.
        _answered = null;
        root?.SetActive(false);
        a?.Invoke(accepted);
    }
}
