using System.Globalization;
using System.Text.Json;

namespace MeadowDash.Game;

/// <summary>
/// Account values and addresses: "settings.json" beside the executable, overridden key by key
/// by "settings.json" in the player's data folder. Unknown keys are ignored with a log line;
/// values of the wrong type are errors naming the file and key. An address left empty (the
/// default) is not set: the button that would open it is not shown.
/// </summary>
public sealed class GameSettings
{
    public string ProductName { get; init; } = "MeadowDash";
    public string PackageId { get; init; } = "com.meadowdash.game";
    public string Rewarded_adUnitId { get; init; } = "meadowdash-rewarded-1";
    public string Meter_leaderboardId { get; init; } = "meadowdash-best-meters";
    public string PrivacyPolicyUrl { get; init; } = "";
    public string StoreAppDetailsUrl { get; init; } = "";
    public string ShareUrl { get; init; } = "";

    /// <summary>The game's web page, named in the release's AppStream metadata; the game opens none.</summary>
    public string HomepageUrl { get; init; } = "";

    /// <summary>Where the release's screenshots are served (the AppStream metadata names them there).</summary>
    public string ScreenshotBaseUrl { get; init; } = "";

    /// <summary>Share of rewarded-video loads that succeed, 0..1.</summary>
    public double AdFillRate { get; init; } = 1.0;

    /// <summary>Seconds a rewarded video plays.</summary>
    public double AdVideoSeconds { get; init; } = 5.0;

    /// <summary>"required", "not-required" or "region" (decided by the system's region).</summary>
    public string ConsentMode { get; init; } = "region";

    /// <summary>The local leaderboard's player; empty means not signed in.</summary>
    public string PlayerName { get; init; } = "";

    /// <summary>Developer switch: Space on the home screen adds the daily-bonus total to the balance.</summary>
    public bool DevSpaceAddsBonusScore { get; init; }

    /// <summary>
    /// The online leaderboard's address ("" = none: the local board only). Only https, or http to
    /// a loopback address; any other address is ignored with a log line.
    /// </summary>
    public string LeaderboardServer { get; init; } = "";

    public static GameSettings Load(params string[] files)
    {
        var values = new Dictionary<string, (JsonElement Value, string File)>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(file),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                throw new SettingsException($"{file}: not valid JSON: {e.Message}");
            }
            using (doc)
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new SettingsException($"{file}: the settings must be one JSON object");
                foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = (p.Value.Clone(), file);
            }
        }

        var d = new GameSettings();
        string Str(string key, string def)
        {
            if (!values.Remove(key, out var v)) return def;
            return v.Value.ValueKind == JsonValueKind.String
                ? v.Value.GetString()!
                : throw new SettingsException($"{v.File}: '{key}' must be a text");
        }
        string Address(string key, string def)
        {
            if (!values.TryGetValue(key, out var v)) return def;
            var text = Str(key, def);
            return text.Length == 0 || ExternalLinks.TryParseWebAddress(text, out _)
                ? text
                : throw new SettingsException($"{v.File}: '{key}' must be an http or https address, not \"{text}\"");
        }
        string Server(string key)
        {
            if (!values.TryGetValue(key, out var v)) return "";
            var text = Str(key, "");
            if (text.Length == 0) return "";
            if (OnlineAddress.Check(text, out var problem) is { } address) return address.AbsoluteUri;
            MeadowDash.Engine.Debug.LogWarning($"{v.File}: '{key}' ignored: {problem}; playing with the local board only");
            return "";
        }
        double Num(string key, double def, double min, double max)
        {
            if (!values.Remove(key, out var v)) return def;
            if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetDouble(out var n) || n < min || n > max)
                throw new SettingsException(string.Create(CultureInfo.InvariantCulture,
                    $"{v.File}: '{key}' must be a number from {min} to {max}"));
            return n;
        }
        bool Bool(string key, bool def)
        {
            if (!values.Remove(key, out var v)) return def;
            return v.Value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SettingsException($"{v.File}: '{key}' must be true or false"),
            };
        }

        var s = new GameSettings
        {
            ProductName = Str(nameof(ProductName), d.ProductName),
            PackageId = Str(nameof(PackageId), d.PackageId),
            Rewarded_adUnitId = Str(nameof(Rewarded_adUnitId), d.Rewarded_adUnitId),
            Meter_leaderboardId = Str(nameof(Meter_leaderboardId), d.Meter_leaderboardId),
            PrivacyPolicyUrl = Address(nameof(PrivacyPolicyUrl), d.PrivacyPolicyUrl),
            StoreAppDetailsUrl = Address(nameof(StoreAppDetailsUrl), d.StoreAppDetailsUrl),
            ShareUrl = Address(nameof(ShareUrl), d.ShareUrl),
            HomepageUrl = Address(nameof(HomepageUrl), d.HomepageUrl),
            ScreenshotBaseUrl = Address(nameof(ScreenshotBaseUrl), d.ScreenshotBaseUrl),
            AdFillRate = Num(nameof(AdFillRate), d.AdFillRate, 0, 1),
            AdVideoSeconds = Num(nameof(AdVideoSeconds), d.AdVideoSeconds, 0.5, 120),
            ConsentMode = Str(nameof(ConsentMode), d.ConsentMode),
            PlayerName = Str(nameof(PlayerName), d.PlayerName),
            DevSpaceAddsBonusScore = Bool(nameof(DevSpaceAddsBonusScore), d.DevSpaceAddsBonusScore),
            LeaderboardServer = Server(nameof(LeaderboardServer)),
        };
        if (s.ConsentMode is not ("required" or "not-required" or "region"))
            throw new SettingsException($"'ConsentMode' must be \"required\", \"not-required\" or \"region\", not \"{s.ConsentMode}\"");
        foreach (var (key, v) in values) MeadowDash.Engine.Debug.LogWarning($"{v.File}: unknown setting '{key}' ignored");
        return s;
    }
}

public sealed class SettingsException(string message) : Exception(message);
