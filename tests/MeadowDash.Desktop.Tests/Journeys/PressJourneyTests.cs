namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>Menus answer a key or pad button as it goes down, once: holding it or letting it go does nothing more.</summary>
[Collection("host")]
public sealed class PressJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shop_opens_while_its_key_is_held_and_that_press_buys_nothing_in_it(bool pad)
    {
        // the day's bonus claimed (510 coins), then Wardrobe held down for a second
        var play = _j.Run(FocusJourneyTests.Script(pad, 2.7,
            "press", "wait 0.5", "up", "down", "dump aimed", "press-down", "dump held", "wait 1", "dump later", "press-up", "wait 0.3",
            "dump released", "back", "wait 0.3"), "--now", "2026-05-04T10:00:00", "--pref", "Total Coin=500");
        Assert.Equal("OpenObjectSkinShop", FocusJourneyTests.Focused(play.At("aimed")));
        foreach (var label in (string[])["held", "later", "released"])
        {
            var at = play.At(label);
            Assert.True(at.Shown("SkinShop"), $"{label}: the wardrobe is open");
            Assert.Equal("Buy_Skin1", FocusJourneyTests.Focused(at)); // its first coat for sale, not bought
            Assert.Equal("510", at.Text("txt_totlecoin"));
        }
        Assert.Equal(510, play.Int("Total Coin"));
        Assert.Equal(0, play.Int("BuySkin1"));
        Assert.False(play.Shown("SkinShop")); // the back key closed it
    }
}
