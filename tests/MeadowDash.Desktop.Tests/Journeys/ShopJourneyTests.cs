/*
 * Buys a coat and a trail through scripted clicks, then checks them in the shops, in the run and
 * after a second start on the same Journey. The shops and the horses reuse object names, so Within
 * first narrows a dump to one object's subtree and the checks read lines only from there.
 * WearsInTheRun holds the checks that both starts must pass on the scene at quit, which therefore
 * has to be the run.
 */
namespace MeadowDash.Desktop.Tests.Journeys;

[Collection("host")]
public sealed class ShopJourneyTests : IDisposable
{
    private readonly Journey _j = new();

    public void Dispose() => _j.Dispose();

    /// <summary>The part of the dump under the first object called <paramref name="name"/> (the shops share button names).</summary>
    private static Play Within(Play play, string name)
    {
        // The " [" after the name demands a whole-name match, so asking for "Trail" would not stop
        // at "Trails".
        var start = Array.FindIndex(play.Scene, l => l.TrimStart().StartsWith(name + " [", StringComparison.Ordinal));
        Assert.True(start >= 0, "no " + name + " in the dump");
        var depth = play.Scene[start].Length - play.Scene[start].TrimStart().Length;
        // Takes in every following line indented deeper than the object and stops at the first
        // sibling or parent, or at the end of the dump.
        var end = start + 1;
        while (end < play.Scene.Length && play.Scene[end].Length - play.Scene[end].TrimStart().Length > depth) end++;
        // Only the scene is narrowed: saved values and the log still belong to the whole play. The
        // object's own line stays first in the slice.
        return play with { Scene = play.Scene[start..end] };
    }

    private static void WearsInTheRun(Play run, string coat, string trail)
    {
        Assert.StartsWith("scene Gameplay", run.Scene[0]);
        var horse = Within(run, "Horse");
        Assert.Equal($"HorseBody [active] : SkeletonAnimation(skin {coat})", horse.Line("HorseBody"));
        // A coat changes the body's skin alone; hair and horn stay on tavrin-1 whichever coat is
        // passed.
        Assert.Equal("HorseHair [active] : SkeletonAnimation(skin tavrin-1)", horse.Line("HorseHair"));
        Assert.Equal("HorseHorn [active] : SkeletonAnimation(skin tavrin-1)", horse.Line("HorseHorn"));
        var trails = Within(horse, "Trails");
        // Skips the line of Trails itself, then keeps the active lines beginning with "Trail ".
        var shown = trails.Scene.Skip(1).Select(l => l.Trim()).Where(l => l.StartsWith("Trail ", StringComparison.Ordinal)
            && l.Contains("[active]", StringComparison.Ordinal)).ToList();
        // Comparing the whole list also fails when a second trail is active beside the expected
        // one.
        Assert.Equal([trail + " [active] : ParticleSystem"], shown);
    }

    [Fact]
    public void A_coat_and_a_trail_bought_in_the_shops_are_worn_in_the_run_and_still_worn_after_a_restart()
    {
        // the coins come from the day's bonus (10) and the free spin, which wins 200 with this seed
        var first = _j.Run("""
            2.7 click OnClaimButtonClicked
            4.6 click TurnOnSpinner
            4.8 click FreeSpin
            10.1 click WinClose
            10.3 click TimerPop_Close
            10.4 dump paid
            10.5 click OpenObjectSkinShop
            10.7 click Buy_Skin1
            10.9 dump wardrobe
            11.0 click CloseObjectSkinShop
            11.2 click OpenObjectParticleShop
            11.3 dump trails
            11.4 click BuyButton0
            11.5 dump trail
            11.6 click CloseObjectParticleShop
            11.8 click PlayGame
            14 quit
            """, "--seed", "1", "--now", "2026-05-04T10:00:00");
        // 10 from the bonus plus 200 from the spin; checked first, so that a changed payout is
        // reported here and not as a failed purchase.
        Assert.True(first.At("paid").Text("txt_totlecoin") == "210", "the day's bonus and this seed's free spin should pay 210");

        // the coat is put on as it is bought: on the wardrobe's preview horse too
        var wardrobe = Within(first.At("wardrobe"), "SkinShop");
        Assert.True(wardrobe.Shown("Selected1"));
        Assert.False(wardrobe.Shown("Selected0"));
        Assert.Contains("Button(pressable)", wardrobe.Line("Select_Skin0"));
        Assert.Equal("HorseBody [active] : SkeletonAnimation(skin tavrin-2) RectTransform SkeletonGraphic",
            Within(wardrobe, "PreviewHorse").Line("HorseBody"));

        // a new player owns no trail: every one is for sale, "Sparkles" at 50, none selected
        var trails = Within(first.At("trails"), "ParticleShop");
        for (var i = 0; i < 5; i++)
        {
            Assert.Contains("Button(pressable)", trails.Line("BuyButton" + i));
            Assert.False(trails.Shown("Selected" + i), "trail " + i + " shows as selected");
        }
        Assert.Equal("50", Within(trails, "BuyButton0").Text("Price"));
        var trail = Within(first.At("trail"), "ParticleShop");
        Assert.True(trail.Shown("Selected0"));
        // Once bought, the trail's buy button is gone while the next trail is still for sale.
        Assert.False(trail.Shown("BuyButton0"));
        Assert.Contains("Button(pressable)", trail.Line("BuyButton1"));

        WearsInTheRun(first, "tavrin-2", "Trail sparkles");
        Assert.Equal((1, 1), (first.Int("BuySkin1"), first.Int("BuyParti0")));

        // the game is started again: the home horse and the run's horse wear the same
        var again = _j.Run("""
            2.9 dump home
            3.0 click PlayGame
            5 quit
            """, "--seed", "4", "--now", "2026-05-04T10:05:00");
        // The same day's bonus was already claimed, so this script goes straight to play with no
        // pop-up step. Another seed shows that the outfit comes from the saved progress.
        Assert.Equal("HorseBody [active] : SkeletonAnimation(skin tavrin-2)", Within(again.At("home"), "HorseSpot").Line("HorseBody"));
        WearsInTheRun(again, "tavrin-2", "Trail sparkles");
    }
}
