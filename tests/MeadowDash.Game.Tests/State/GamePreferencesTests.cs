/*
 * Compares each preference property with the store underneath it, using reflection so that one
 * test body can serve the whole table of names. A property is read while its key is absent,
 * written, and then read again after the store was changed directly, which shows that both use the
 * same key and that no copy is kept in between. Further tests cover the default for lives, the
 * coin total, and the reset of static fields at launch.
 */
using System.Reflection;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

public sealed class GamePreferencesTests : IDisposable
{
    private readonly InMemoryPreferenceStore _store = new();
    private readonly GameHost _host;

    public GamePreferencesTests() => _host = StateFixture.Launch(_store);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row gives the property, its constant, the stored key and the value read while the key
    /// is absent. Reflection is case-sensitive, so names must be spelled as declared, as with
    /// Firstcoin beside SecondCoin.
    /// </summary>
    public static TheoryData<string, string, string, int> Keys => new()
    {
        { "UnlockLevel", "UNLOCK_LEVEL", "Unlock level", 0 },
        { "FirstDash", "FIRST_DASH", "First Dash", 0 },
        { "SecondDash", "SECOND_DASH", "Second Dash", 0 },
        { "ThirdDash", "THIRD_DASH", "Third Dash", 0 },
        { "BestMeter", "BEST_METER", "Best Meter", 0 },
        { "Life", "LIFE", "Life", 3 },
        { "Gems", "GEMS", "Gems", 0 },
        { "Vibrate", "VIBRATE", "Vibrate", 0 },
        { "Sound", "SOUND", "Sound", 0 },
        { "Music", "MUSIC", "Music", 0 },
        { "Firstcoin", "FIRST_COIN", "First Coin", 0 },
        { "SecondCoin", "SECOND_COIN", "Second Coin", 0 },
        { "ThirdCoin", "THIRD_COIN", "Third Coin", 0 },
    };

    /// <summary>
    /// Throws with the property's name, so a renamed property gives a clear message and not a null
    /// reference further on.
    /// </summary>
    private static PropertyInfo Property(string name) =>
        typeof(GamePreferences).GetProperty(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException($"GamePreferences.{name} is missing");

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_property_reads_and_writes_its_key(string property, string constant, string key, int absentValue)
    {
        // Reads the value of a compile-time constant; a missing field gives null, which fails the
        // comparison.
        Assert.Equal(key, typeof(GamePreferences).GetField(constant)?.GetRawConstantValue());
        var p = Property(property);

        Assert.Equal(absentValue, p.GetValue(null));
        // Reading an absent preference must not write its default into the store.
        Assert.False(_store.HasKey(key));

        p.SetValue(null, 17);
        // The fallback of -1 cannot be taken for 17, so a write under another key is caught.
        Assert.Equal(17, _store.GetInt(key, -1));

        // No cache: a write behind the property's back shows on the next read.
        _store.SetInt(key, 0);
        // For Life this also shows that a stored 0 stays 0 and does not turn into the default of
        // 3; the -4 after it shows that values are not clamped.
        Assert.Equal(0, p.GetValue(null));
        _store.SetInt(key, -4);
        Assert.Equal(-4, p.GetValue(null));
    }

    [Fact]
    public void Life_is_three_only_while_absent()
    {
        Assert.Equal(3, GamePreferences.Life);
        GamePreferences.Life = 0;
        Assert.Equal(0, GamePreferences.Life);
        _store.DeleteKey("Life");
        Assert.Equal(3, GamePreferences.Life);
    }

    [Fact]
    public void TotalCoin_is_the_Total_Coin_key()
    {
        Assert.Equal("Total Coin", GlobaleValue.TOTAL_COIN);
        Assert.Equal(0, GlobaleValue.TotalCoin);
        // Reads 0 through the property, adds 25 and writes it back, so both directions are used in
        // one step.
        GlobaleValue.TotalCoin += 25;
        Assert.Equal(25, _store.GetInt("Total Coin", 0));
        _store.SetInt("Total Coin", 40);
        Assert.Equal(40, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void ResetForLaunch_restores_every_static()
    {
        GlobaleValue.Sel_skin = 3;
        GlobaleValue.Sel_hair = 4;
        GlobaleValue.Sel_horn = 5;
        GlobaleValue.Sel_part = 6;
        GlobaleValue.Sel_Bg = 2;
        GlobaleValue.isInfinity = false;
        GlobaleValue.vd_id = 2;
        TheGlobals.playingMode = TheGlobals.isPaused = TheGlobals.shieldActivated = TheGlobals.boostingEffect = true;
        StateFixture.AddSoundController();
        Assert.NotNull(SoundController.instance);
        // Set after the controller is added, because first-play seeding empties a store that has
        // no Game1 and would take the coins with it.
        GlobaleValue.TotalCoin = 9;

        GameStatics.ResetForLaunch();

        Assert.Equal([0, 0, 0, 0, 0], new[] { GlobaleValue.Sel_skin, GlobaleValue.Sel_hair, GlobaleValue.Sel_horn, GlobaleValue.Sel_part, GlobaleValue.Sel_Bg });
        Assert.True(GlobaleValue.isInfinity);
        Assert.Equal(1, GlobaleValue.vd_id);
        Assert.False(TheGlobals.playingMode || TheGlobals.isPaused || TheGlobals.shieldActivated || TheGlobals.boostingEffect);
        // Without this reset the next launch would still find the previous launch's controller.
        Assert.Null(SoundController.instance);
        Assert.Equal(9, GlobaleValue.TotalCoin); // the store is not touched
    }
}
