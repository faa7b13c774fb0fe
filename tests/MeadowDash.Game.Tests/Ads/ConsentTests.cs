/*
 * Checks the consent manager through real launches: when the form shows, what answer is stored and
 * what is logged. Launch builds a host whose scene holds the manager and its form, starts it and
 * runs one frame; the tests then press the form's buttons with Click or ask the manager for the
 * form. A second Launch replaces host and log but keeps the folder, so a stored answer carries
 * over. Launch has to run before Click, Log or FormShown is used.
 */
using System.Text.Json;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Ads;

/// <summary>The consent manager with the local consent service and the real consent form pop-up.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance a folder of its own, so answers from one case
    /// cannot reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-consent-" + Guid.NewGuid().ToString("N"));
    private GameHost? _host;
    private LogCapture? _log;

    /// <summary>
    /// The folder has to exist before the first launch, because some tests write the answer file
    /// themselves.
    /// </summary>
    public ConsentTests() => Directory.CreateDirectory(_dir);

    private string AnswerFile => Path.Combine(_dir, "consent.json");
    private LogCapture Log => _log!;
    private SSUmpManager Manager => GameObject.FindObjectOfType<SSUmpManager>()!;
    private bool FormShown => _host!.FindAllByName("ConsentForm").Count > 0;

    public void Dispose()
    {
        _log?.Dispose();
        _host?.Dispose();
        // A folder that cannot be deleted only leaves litter in the temp path; the IOException
        // must not fail a test that passed.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A launch on a scene with the consent manager and its form; runs the first frame.</summary>
    private LocalConsentService Launch(string mode, bool formAvailable = true, string? region = null)
    {
        // The service is new but the path is the same, so whatever it knows from an earlier launch
        // was read from disk.
        var service = new LocalConsentService(AnswerFile, mode, formAvailable, region);
        Launch(service);
        return service;
    }

    /// <summary>A launch whose services hold <paramref name="service"/> (or no consent service); runs the first frame.</summary>
    private void Launch(IConsentService? service)
    {
        // The previous launch is shut down first, log before host; on the first call both are null
        // and nothing happens.
        _log?.Dispose();
        _host?.Dispose();
        _host = TestLaunch.NewHost(services: new GameServices { Consent = service },
            scenes: [new SceneDefinition("Home", () => AdsTemplates.BuildConsent())]);
        // Captured after the host is built and before it starts, so the log holds the manager's
        // start lines but none from building the host.
        _log = Debug.Capture();
        _host.Start("Home");
        _host.Frame(GameHost.FrameLength);
    }

    private void Click(string name)
    {
        // Takes the last match; with no such object the index throws, so clicking a form that is
        // not open fails the test.
        var target = _host!.FindAllByName(name)[^1];
        // Press and release get a frame each, so the UI handles them as two separate steps.
        _host.Pointer.Press(target);
        _host.Frame(GameHost.FrameLength);
        _host.Pointer.ReleaseOn(target);
        _host.Frame(GameHost.FrameLength);
    }

    [Fact]
    public void Where_consent_is_not_required_no_form_shows_at_start_but_the_loaded_one_opens_from_the_button()
    {
        var service = Launch("not-required");
        Assert.Equal(ConsentStatus.NotRequired, service.ConsentStatus);
        Assert.False(FormShown);
        Assert.NotNull(Manager._consentForm);
        Assert.Empty(Log.Lines);

        Manager.ShowConsentFromForCorrection();
        // No frame runs between the call and these checks: the form opens within the call itself.
        Assert.Equal(["ShowConsentFromForCorrection", "_ConsentStatus"], Log.Lines);
        Assert.True(FormShown);
    }

    [Fact]
    public void Where_no_form_is_available_the_button_only_writes_its_line()
    {
        Launch("required", formAvailable: false);
        Assert.False(FormShown);
        Assert.Null(Manager._consentForm);

        Manager.ShowConsentFromForCorrection();
        _host!.Frame(GameHost.FrameLength);
        // Compared with a successful call, the second line "_ConsentStatus" is missing, and the
        // form stays closed.
        Assert.Equal([(LogLevel.Info, "ShowConsentFromForCorrection")], Log.Entries);
        Assert.False(FormShown);
        Assert.False(File.Exists(AnswerFile));
    }

    [Fact]
    public void After_a_dismissal_a_new_form_is_loaded_and_the_button_shows_the_new_one()
    {
        Launch("required");
        Assert.True(FormShown);
        // Kept so that the reload can be told by reference: a dismissed form must not be offered
        // again.
        var first = Manager._consentForm;
        Assert.NotNull(first);

        Click("Accept");
        Assert.False(FormShown);
        var second = Manager._consentForm;
        Assert.NotNull(second);
        Assert.NotSame(first, second);

        Manager.ShowConsentFromForCorrection();
        Assert.True(FormShown);
        Click("Decline");
        Assert.False(FormShown);
        Assert.NotSame(second, Manager._consentForm);
        Assert.Empty(Log.Errors);
        // Two lines for two showings: the showing at start writes neither of them, only the
        // button's does.
        Assert.Equal(["ShowConsentFromForCorrection", "_ConsentStatus"], Log.Lines);
    }

    [Theory]
    [InlineData("Accept", true)]
    [InlineData("Decline", false)]
    public void The_answer_is_kept_in_its_own_file_and_read_back_at_the_next_launch(string button, bool personalised)
    {
        var service = Launch("required");
        Click(button);
        Assert.Equal(personalised, service.CanRequestPersonalisedAds);
        Assert.Equal(ConsentStatus.Obtained, service.ConsentStatus);
        // Reads the file directly, so the test does not rely on the service to vouch for its own
        // storage.
        using (var doc = JsonDocument.Parse(File.ReadAllText(AnswerFile)))
            Assert.Equal(personalised, doc.RootElement.GetProperty("Personalised").GetBoolean());
        // The exact list also proves that no temporary file is left beside the answer.
        Assert.Equal(["consent.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));

        // Launched in "required" mode again, yet the stored answer turns the status into Obtained.
        var again = Launch("required");
        Assert.Equal(ConsentStatus.Obtained, again.ConsentStatus);
        Assert.Equal(personalised, again.CanRequestPersonalisedAds);
        Assert.False(FormShown); // answered before: kept for the button only
        Assert.NotNull(Manager._consentForm);
    }

    [Fact]
    public void A_changed_answer_replaces_the_old_one_whole()
    {
        Launch("required");
        Click("Accept");
        Manager.ShowConsentFromForCorrection();
        Click("Decline");
        // Comparing the full text shows that nothing of the earlier {"Personalised":true} remains.
        Assert.Equal("{\"Personalised\":false}", File.ReadAllText(AnswerFile));
        Assert.False(File.Exists(AnswerFile + ".tmp"));
    }

    [Fact]
    public void An_answer_that_cannot_be_stored_is_an_error_line_and_the_stored_one_stays()
    {
        File.WriteAllText(AnswerFile, "{\"Personalised\":true}");
        // In this mode the form does not open at start, which leaves time to block the write
        // before it is answered.
        Launch("not-required");
        Directory.CreateDirectory(AnswerFile + ".tmp"); // the new answer cannot be written beside the old one
        Manager.ShowConsentFromForCorrection();
        var form = Manager._consentForm;
        Click("Decline");

        // Only errors are counted here, since opening the form from the button writes lines of its
        // own.
        var error = Assert.Single(Log.Errors);
        Assert.StartsWith("Consent error 7: the consent answer could not be stored: ", error);
        Assert.Equal("{\"Personalised\":true}", File.ReadAllText(AnswerFile));
        Assert.Same(form, Manager._consentForm); // the flow stops at an error
    }

    /// <summary>
    /// "not json" fails to parse, while null, {} and "yes" are valid JSON without a boolean
    /// Personalised; they must end in the same error.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"Personalised\":\"yes\"}")]
    [InlineData("")]
    public void An_unreadable_answer_file_is_an_error_line_and_nothing_is_shown(string content)
    {
        File.WriteAllText(AnswerFile, content);
        Launch("required");
        // Checks entries of all levels, so the error has to be the only thing logged.
        var error = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Consent error 2: the stored consent answer in {AnswerFile} cannot be read: ", error.Message);
        Assert.False(FormShown);
        Assert.Null(Manager._consentForm);
        Assert.Equal(content, File.ReadAllText(AnswerFile)); // never wiped
    }

    /// <summary>
    /// NO is in the EEA but not the EU, and GB and CH are in neither, yet all three must ask for
    /// consent.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("FR", true)]
    [InlineData("NO", true)]
    [InlineData("GB", true)]
    [InlineData("CH", true)]
    [InlineData("US", false)]
    [InlineData("JP", false)]
    [InlineData("BR", false)]
    public void In_region_mode_the_form_shows_at_start_only_where_the_region_asks_for_consent(string region, bool required)
    {
        var service = Launch("region", region: region);
        Assert.Equal(required ? ConsentStatus.Required : ConsentStatus.NotRequired, service.ConsentStatus);
        Assert.Equal(required, FormShown);
        // The form is loaded in either case; for US, JP and BR it just waits for the button.
        Assert.NotNull(Manager._consentForm);
    }

    [Fact]
    public void Without_a_consent_service_the_manager_logs_an_error_and_the_button_does_nothing_more()
    {
        Launch("required");
        Launch(service: null); // the next launch has none: the last one's does not carry over
        Assert.Equal([(LogLevel.Error, "Consent error: no consent service")], Log.Entries);
        Manager.ShowConsentFromForCorrection();
        // One entry from the launch and one from the button.
        Assert.Equal(2, Log.Entries.Count);
        Assert.Equal(0, _host!.ExceptionCount);
    }

    [Fact]
    public void The_manager_asks_the_consent_service_of_its_own_launch()
    {
        var first = new CountingConsent(ConsentStatus.NotRequired);
        Launch(first);
        var second = new CountingConsent(ConsentStatus.Required);
        Launch(second);
        // The first service still counts one update and one load after the second launch, so the
        // second manager did not call it.
        Assert.Equal((1, 1), (first.Updates, first.FormLoads));
        Assert.Equal((1, 1), (second.Updates, second.FormLoads));
        // The first launch failed to load a form too, but its log was replaced by the second
        // Launch, so one line is expected. The 9 and the text come from the FormError below.
        Assert.Equal(["Consent error 9: no form here"], Log.Lines.Where(l => l.StartsWith("Consent error", StringComparison.Ordinal)));
        Assert.Null(Manager._consentForm);
    }

    /// <summary>A consent service that is not the local one: counts the manager's calls, has no form to give.</summary>
    private sealed class CountingConsent(ConsentStatus status) : IConsentService
    {
        public IConsentFormPresenter? Presenter { get; set; }

        public int Updates { get; private set; }
        public int FormLoads { get; private set; }
        public ConsentStatus ConsentStatus => status;
        public bool CanRequestPersonalisedAds => false;

        public void Update(ConsentRequestParameters parameters, Action<FormError?> completed)
        {
            Updates++;
            // Completes at once with no error, so the manager can go on to load the form during
            // the same frame.
            completed(null);
        }

        /// <summary>
        /// Says yes although LoadForm then fails, so the manager meets a load error after a form
        /// was promised.
        /// </summary>
        public bool IsConsentFormAvailable() => true;

        public void LoadForm(Action<ConsentForm?, FormError?> completed)
        {
            FormLoads++;
            completed(null, new FormError(9, "no form here"));
        }
    }
}
