/*
 * Checks which addresses GameSettings.Load accepts, by writing a settings file with a single key
 * and loading it. Refused values must raise a SettingsException with an exact message, while
 * accepted ones must come back unchanged. xUnit makes a new instance for each case, so each has
 * its own temporary folder, created in the constructor and deleted in Dispose.
 */
namespace MeadowDash.Game.Tests.State;

/// <summary>The addresses in the settings are http or https only; anything else stops the game at start, named.</summary>
public sealed class SettingsAddressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsAddressTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The first path is never created, so the value can come only from the file written here.
    /// Serializing, instead of joining strings, keeps characters such as quotes and angle brackets
    /// valid in JSON.
    /// </summary>
    private GameSettings Load(string key, string value)
    {
        var file = Path.Combine(_dir, "settings.json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [key] = value }));
        return GameSettings.Load(Path.Combine(_dir, "missing.json"), file);
    }

    [Theory]
    [InlineData("ShareUrl", "javascript:alert(1)")]
    [InlineData("ShareUrl", "file:///etc/passwd")]
    [InlineData("ShareUrl", "ftp://meadowdash.example.org/game")]
    [InlineData("ShareUrl", "meadowdash.example.org")]
    [InlineData("PrivacyPolicyUrl", "data:text/html,<b>hi</b>")]
    [InlineData("StoreAppDetailsUrl", "https://")]
    [InlineData("HomepageUrl", "meadowdash.example.org")]
    public void An_address_that_is_not_http_or_https_is_refused_naming_file_and_key(string key, string value)
    {
        var e = Assert.Throws<SettingsException>(() => Load(key, value));
        // The whole text is compared, so rewording the message in the game means changing it here
        // too.
        Assert.Equal($"{Path.Combine(_dir, "settings.json")}: '{key}' must be an http or https address, not \"{value}\"", e.Message);
    }

    [Theory]
    [InlineData("ShareUrl", "https://meadowdash.example.org/download?from=share")]
    [InlineData("PrivacyPolicyUrl", "http://localhost:8080/privacy")]
    [InlineData("StoreAppDetailsUrl", "https://store.test/apps/details")]
    [InlineData("HomepageUrl", "https://meadowdash.test/")]
    [InlineData("ScreenshotBaseUrl", "https://meadowdash.test/media/1.0")]
    [InlineData("ShareUrl", "")]
    [InlineData("PrivacyPolicyUrl", "")]
    public void Web_addresses_are_taken_and_an_empty_one_is_not_set(string key, string value)
    {
        var s = Load(key, value);
        Assert.Equal(value, Address(s, key));
    }

    /// <summary>
    /// The last arm takes every other key as HomepageUrl. A new address key needs an arm of its
    /// own, or its cases would read the wrong property.
    /// </summary>
    private static string Address(GameSettings s, string key) => key switch
    {
        "ShareUrl" => s.ShareUrl,
        "PrivacyPolicyUrl" => s.PrivacyPolicyUrl,
        "StoreAppDetailsUrl" => s.StoreAppDetailsUrl,
        "ScreenshotBaseUrl" => s.ScreenshotBaseUrl,
        _ => s.HomepageUrl,
    };

    [Theory]
    [InlineData("ShareUrl")]
    [InlineData("PrivacyPolicyUrl")]
    [InlineData("StoreAppDetailsUrl")]
    [InlineData("HomepageUrl")]
    [InlineData("ScreenshotBaseUrl")]
    public void No_address_is_set_unless_the_settings_give_one(string key)
    {
        Assert.Equal("", Address(new GameSettings(), key));
        // A missing file is not an error: loading it must give the same empty address as a new
        // GameSettings.
        Assert.Equal("", Address(GameSettings.Load(Path.Combine(_dir, "missing.json")), key));
    }
}
