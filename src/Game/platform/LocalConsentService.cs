using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MeadowDash.Game;

/// <summary>
/// The local consent service: decides whether consent is required (setting or the system's
/// region), shows its own form, and keeps the player's answer in its own file.
/// </summary>
public sealed class LocalConsentService(string answerFile, string mode, bool formAvailable = true, string? region = null)
    : IConsentService
{
    // Regions whose law asks consent for personalised advertising (EEA, the UK and Switzerland).
    private static readonly HashSet<string> ConsentRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
        "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    /// <summary>Where this service's form shows: the consent pop-up of the running scene sets itself here.</summary>
    public IConsentFormPresenter? Presenter { get; set; }

    private bool? _answer;
    private bool _updated;

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>True once the player has accepted (false after a decline or before any answer).</summary>
    public bool CanRequestPersonalisedAds => _answer == true;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> completed)
    {
        try
        {
            _answer = ReadAnswer();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            completed(new FormError(2, $"the stored consent answer in {answerFile} cannot be read: {e.Message}"));
            return;
        }
        var required = mode switch
        {
            "required" => true,
            "not-required" => false,
            _ => ConsentRegions.Contains(region ?? RegionInfo.CurrentRegion.TwoLetterISORegionName),
        };
        ConsentStatus = !required ? ConsentStatus.NotRequired : _answer is null ? ConsentStatus.Required : ConsentStatus.Obtained;
        _updated = true;
        completed(null);
    }

    public bool IsConsentFormAvailable() => _updated && formAvailable;

    public void LoadForm(Action<ConsentForm?, FormError?> completed)
    {
        if (!_updated)
        {
            completed(null, new FormError(3, "the consent information has not been updated"));
            return;
        }
        if (!formAvailable)
        {
            completed(null, new FormError(4, "no consent form is available"));
            return;
        }
        completed(new ConsentForm(this), null);
    }

    internal void Answer(bool accepted)
    {
        _answer = accepted;
        if (ConsentStatus == ConsentStatus.Required) ConsentStatus = ConsentStatus.Obtained;
        Store(accepted);
    }

    /// <summary>Writes the answer beside the old one, on disk, then puts it in place in one step.</summary>
    private void Store(bool accepted)
    {
        var full = Path.GetFullPath(answerFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoredConsentAnswer { Personalised = accepted }, ConsentAnswerJson.Default.StoredConsentAnswer);
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, full, overwrite: true);
    }

    private bool? ReadAnswer()
    {
        if (!File.Exists(answerFile)) return null;
        var stored = JsonSerializer.Deserialize(File.ReadAllText(answerFile), ConsentAnswerJson.Default.StoredConsentAnswer)
            ?? throw new FormatException("the file holds no answer");
        return stored.Personalised ?? throw new FormatException("the file holds no answer");
    }
}

/// <summary>The consent answer's file.</summary>
internal sealed class StoredConsentAnswer
{
    public bool? Personalised { get; set; }
}

/// <summary>The answer file's reader and writer, generated at build time (no reflection, so a trimmed release keeps it whole).</summary>
[JsonSerializable(typeof(StoredConsentAnswer))]
internal sealed partial class ConsentAnswerJson : JsonSerializerContext;
