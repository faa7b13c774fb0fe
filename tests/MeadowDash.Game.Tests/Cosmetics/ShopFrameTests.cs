namespace MeadowDash.Game.Tests.Cosmetics;

/// <summary>An open shop, with its animated preview horse and the still horses on its cards, costs no garbage per frame.</summary>
public sealed class ShopFrameTests
{
    [Theory]
    [InlineData("SkinShop")]
    [InlineData("ParticleShop")]
    [InlineData("WorldShop")]
    public void An_open_shop_draws_its_frames_without_allocating(string shop)
    {
        using var f = new CosmeticsFixture(coins: 100, draw: true);
        f.Open(shop);
        f.Frames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(300);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.NotEqual(0, f.Host.Draw.Ui.Count);
    }
}
