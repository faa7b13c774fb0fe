namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>The home screen's Share, Rate and Privacy buttons are there only when their address is set.</summary>
[Collection("host")]
public sealed class AddressJourneyTests : IDisposable
{
    private static readonly string[] Buttons = ["share", "rate", "privicypolicy"];

    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>Claims the daily bonus with the keyboard, then moves the focus down from the main action, dumping each step.</summary>
    private Play WalkDown() => _j.Run(FocusJourneyTests.Script(false, 2.7,
        "press", "wait 0.8", "dump home", "down", "dump 1", "down", "dump 2", "down", "dump 3"), "--now", "2026-05-04T10:00:00");

    [Fact]
    public void With_no_address_set_none_of_the_three_is_shown_and_the_focus_passes_them_by()
    {
        var play = WalkDown();
        var home = play.At("home");
        Assert.Equal("PlayGame", FocusJourneyTests.Focused(home));
        foreach (var b in Buttons) Assert.False(home.Shown(b), b + " is shown without its address");
        foreach (var step in (string[])["1", "2", "3"])
            Assert.DoesNotContain(FocusJourneyTests.Focused(play.At(step)), Buttons);
    }

    [Theory]
    [InlineData("ShareUrl", "share")]
    [InlineData("StoreAppDetailsUrl", "rate")]
    [InlineData("PrivacyPolicyUrl", "privicypolicy")]
    public void A_set_address_shows_its_button_alone_and_the_keyboard_reaches_it(string key, string button)
    {
        _j.Settings($$"""{ "{{key}}": "https://meadowdash.test/{{button}}" }""");
        var play = WalkDown();
        var home = play.At("home");
        foreach (var b in Buttons) Assert.Equal(b == button, home.Shown(b));
        Assert.Contains(button, ((string[])["1", "2", "3"]).Select(s => FocusJourneyTests.Focused(play.At(s))));
    }
}
