/*
 * Passes the player's answer from the service's presenter to LocalConsentService and reports the
 * outcome through one callback, which gets null for a stored answer, whether accepted or declined.
 */
namespace MeadowDash.Game;

/// <summary>A loaded consent form; showing it asks the player and stores the answer.</summary>
public sealed class ConsentForm
{
    private readonly LocalConsentService _service;
    private bool _used;

    internal ConsentForm(LocalConsentService service) => _service = service;

    public void Show(Action<FormError?> dismissed)
    {
        if (_used)
        {
            dismissed(new FormError(5, "this consent form has already been shown"));
            return;
        }
        var presenter = _service.Presenter;
        if (presenter is null)
        {
            dismissed(new FormError(6, "no consent form can be shown here"));
            return;
        }
        // Set only once a presenter exists, so a call that failed with error 6 above can be
        // repeated on the same form.
        _used = true;
        var ok = presenter.Present(accepted =>
        {
            try
            {
                // Stored before dismissed runs, so the callback can rely on the new answer.
                _service.Answer(accepted);
                dismissed(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                dismissed(new FormError(7, $"the consent answer could not be stored: {e.Message}"));
            }
        });
        if (!ok) dismissed(new FormError(6, "the consent form is already open"));
    }
}
