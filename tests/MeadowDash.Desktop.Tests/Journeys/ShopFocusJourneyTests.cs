namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>Each shop opens with the focus on its first item's button, not on its close button (keys and pad).</summary>
[Collection("host")]
public sealed class ShopFocusJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shop_opens_on_its_first_item(bool pad)
    {
        var play = _j.Run(FocusJourneyTests.Script(pad, 2.7,
            "press", "wait 0.5", "up", "down", "dump wardrobe-button", "press", "wait 0.3", "dump wardrobe", "back", "wait 0.3",
            "down", "dump trails-button", "press", "wait 0.3", "dump trails", "back", "wait 0.3",
            "down", "dump worlds-button", "press", "wait 0.3", "dump worlds", "back", "wait 0.3"), "--now", "2026-05-04T10:00:00");
        Assert.Equal("OpenObjectSkinShop", FocusJourneyTests.Focused(play.At("wardrobe-button")));
        Assert.Equal("OpenObjectParticleShop", FocusJourneyTests.Focused(play.At("trails-button")));
        Assert.Equal("OpenObjectWorldShop", FocusJourneyTests.Focused(play.At("worlds-button")));
        // a fresh install wears the first coat and the first world (no button on them); no trail is owned
        Assert.True(play.At("wardrobe").Shown("SkinShop"));
        Assert.Equal("Buy_Skin1", FocusJourneyTests.Focused(play.At("wardrobe")));
        Assert.True(play.At("trails").Shown("ParticleShop"));
        Assert.Equal("BuyButton0", FocusJourneyTests.Focused(play.At("trails")));
        Assert.True(play.At("worlds").Shown("WorldShop"));
        Assert.Equal("Buy_bg1", FocusJourneyTests.Focused(play.At("worlds")));
        Assert.False(play.Shown("WorldShop"));
    }

    [Fact]
    public void A_pad_player_pressing_twice_on_a_coat_buys_that_coat_alone_and_keeps_the_focus_on_it()
    {
        // 500 stored coins and the day's 10: the third coat (250) is bought, the second (100) must not be
        var play = _j.Run(FocusJourneyTests.Script(true, 2.7,
            "press", "wait 0.5", "up", "down", "press", "wait 0.3", "right", "dump aimed",
            "press", "press", "wait 0.1", "dump twice", "wait 0.6", "press", "wait 0.3", "dump later", "back", "wait 0.3"),
            "--now", "2026-05-04T10:00:00", "--pref", "Total Coin=500");
        Assert.Equal("Buy_Skin2", FocusJourneyTests.Focused(play.At("aimed")));
        var twice = play.At("twice");
        Assert.Equal("Selected2", FocusJourneyTests.Focused(twice));
        Assert.Equal("260", twice.Text("txt_totlecoin"));
        Assert.True(twice.Shown("Buy_Skin1"), "the second coat is still for sale");
        // a press well after the purchase lands on the worn coat's badge: nothing happens
        Assert.Equal("Selected2", FocusJourneyTests.Focused(play.At("later")));
        Assert.Equal(260, play.Int("Total Coin"));
        Assert.Equal((1, 0, 1), (play.Int("BuySkin0"), play.Int("BuySkin1"), play.Int("BuySkin2")));
        Assert.Equal(2, play.Int("SelSkin"));
        Assert.Equal("OpenObjectSkinShop", FocusJourneyTests.Focused(play));
    }
}
