/*
 * Checks the coin flight: ten coins leave a start point, fly to the home screen's counter and step
 * its text as they land, while the balance itself changes at once. Each test calls Build first,
 * which launches a game at a known balance and adds the effect, then starts a flight with AddCoins
 * and steps frames. RunAndRecordLandings turns the coins' disappearance into a list of counter
 * texts. Times are exact to a frame because the host runs at 100 frames a second unless told
 * otherwise.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

public sealed class CoinFlightTests : IDisposable
{
    /// <summary>
    /// These three are filled by Build and not by a constructor, since each test picks its own
    /// balance and settings.
    /// </summary>
    private RewardsHost _w = null!;
    private VFX_Coins _fx = null!;
    private GameObject _start = null!;

    public void Dispose() => _w.Dispose();

    private void Build(int balance, int fps = 100, GameSettings? settings = null)
    {
        _w = new RewardsHost(null, null, fps, settings);
        GlobaleValue.TotalCoin = balance;
        _start = _w.Canvas.CreateUi("Start", UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10f, 10f)).gameObject;
        _fx = RewardsTemplates.BuildCoinFlight(_w.Canvas.transform);
        _w.Frames(1); // the home screen's first frame writes the balance
    }

    /// <summary>Runs until every coin has landed, noting the counter text at each landing.</summary>
    private List<string> RunAndRecordLandings(float seconds = 2f)
    {
        // Relies on Build's default of 100 frames a second: 2 seconds are 200 frames, more than
        // the roughly 1.4 seconds a whole flight takes.
        var landed = new List<string>();
        var shown = _fx.coinList.Select(c => c.activeSelf).ToArray();
        var frames = (int)(seconds * 100);
        for (var f = 0; f < frames; f++)
        {
            _w.Frames(1);
            for (var i = 0; i < shown.Length; i++)
            {
                var now = _fx.coinList[i].activeSelf;
                // A landing is a coin that was active after the previous frame and is not now.
                // Coins that have not launched yet are inactive in both and add nothing.
                if (shown[i] && !now) landed.Add(_w.CoinText.text);
                shown[i] = now;
            }
        }
        return landed;
    }

    /// <summary>
    /// The step is the amount divided by ten in whole numbers, and the last landing sets the exact
    /// balance. For 25 the step is 2: nine landings lead from 100 to 118 and the tenth jumps to
    /// 125. For 5 the step is 0, so the counter rests until the tenth. For -25 it is -2, from the
    /// capped 75 down to 59, then back to 75.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 125, "102 104 106 108 110 112 114 116 118 125")]
    [InlineData(100, 0, 100, "100 100 100 100 100 100 100 100 100 100")]
    [InlineData(100, 5, 105, "100 100 100 100 100 100 100 100 100 105")]
    // spending: the first step is capped at the new balance, then the counter steps down by 2
    [InlineData(100, -25, 75, "75 73 71 69 67 65 63 61 59 75")]
    public void The_balance_changes_at_once_and_the_counter_steps_by_a_tenth_per_landing(int old, int coins, int balance, string counter)
    {
        Build(old);
        // A text that no landing could produce, so the recorded values must have been written by
        // the effect.
        _w.CoinText.text = "before";
        _fx.AddCoins(coins, _start, _w.CoinText.gameObject, _w.CoinText);
        Assert.Equal(balance, GlobaleValue.TotalCoin);

        var landed = RunAndRecordLandings();

        Assert.Equal(counter.Split(' '), landed);
        Assert.Equal(balance, GlobaleValue.TotalCoin);
        Assert.All(_fx.coinList, c => Assert.False(c.activeSelf));
    }

    [Theory]
    [InlineData(0, 100, 40)] // the daily bonus's flight adds nothing
    [InlineData(25, 125, 75)]
    public void A_purchase_during_the_flight_is_what_every_counter_shows_once_the_coins_have_landed(int coins, int paid, int left)
    {
        Build(100);
        var badge = _w.Canvas.CreateText("Coins", UiAnchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10f, 10f),
            "", 10f, Color.white);
        // The mirror copies the counter to a second label, which stands for the other places that
        // show the balance.
        var mirror = _w.Canvas.gameObject.AddComponent<CoinTextMirror>();
        mirror.source = _w.CoinText;
        mirror.target = badge;
        _fx.AddCoins(coins, _start, _w.CoinText.gameObject, _w.CoinText);
        Assert.Equal(paid, GlobaleValue.TotalCoin);
        // The first landing comes only after 0.8 seconds, so none is missed by starting to record
        // here.
        _w.Seconds(0.5f); // every coin is in the air
        GlobaleValue.TotalCoin = left; // a purchase, as a shop makes it
        _w.CoinText.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var landed = RunAndRecordLandings();

        Assert.Equal(10, landed.Count);
        // No landing may bring back the amount from before the purchase: with 25 coins the flight
        // began towards 125, yet nothing above 75 may appear.
        Assert.All(landed, t => Assert.True(int.Parse(t, System.Globalization.CultureInfo.InvariantCulture) <= left, t));
        Assert.Equal(I(left), _w.CoinText.text);
        Assert.Equal(I(left), badge.text);
    }

    private static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_counter_never_shows_more_than_the_balance()
    {
        Build(0);
        _fx.AddCoins(30, _start, _w.CoinText.gameObject, _w.CoinText);
        // spending meanwhile lowers the cap for the coins launched after it
        _w.Seconds(0.12f);
        GlobaleValue.TotalCoin = 10;
        var landed = RunAndRecordLandings();
        Assert.Equal(10, landed.Count);
        // The step is 3, so the first landings stay at 9 or below; the fourth would read 12 and is
        // held at the new balance of 10.
        Assert.All(landed.Skip(3), t => Assert.Equal("10", t));
        Assert.Equal("10", _w.CoinText.text);
    }

    [Fact]
    public void Each_coin_plays_the_sound_a_little_higher_and_the_next_effect_goes_on_from_there()
    {
        Build(0);
        _fx.AddCoins(10, _start, _w.CoinText.gameObject, _w.CoinText);
        _w.Seconds(1.6f);
        var pitches = _w.Audio.Shots.Where(s => s.Source == _fx.auCoinMove).Select(s => s.Pitch).ToList();
        Assert.Equal(10, pitches.Count);
        // Each sound raises the pitch by 0.05 after it has played: the tenth is heard at 1.45 and
        // leaves 1.5 behind, which is where the second flight begins.
        for (var i = 0; i < 10; i++) Assert.Equal(1f + 0.05f * i, pitches[i], 3);
        Assert.All(_w.Audio.Shots, s => Assert.Same(RewardSounds.Coin, s.Clip));
        Assert.Equal(1.5f, _fx.auCoinMove!.pitch, 3);

        _fx.AddCoins(10, _start, _w.CoinText.gameObject, _w.CoinText);
        _w.Seconds(1.6f);
        Assert.Equal(20, _w.Audio.Shots.Count);
        Assert.Equal(1.5f, _w.Audio.Shots[10].Pitch, 3);
    }

    [Fact]
    public void The_effects_volume_setting_scales_the_coin_sound()
    {
        Build(0);
        GamePreferences.SoundVolume = 30;
        _fx.AddCoins(10, _start, _w.CoinText.gameObject, _w.CoinText);
        _w.Seconds(1.6f);
        Assert.Equal(10, _w.Audio.Shots.Count);
        // The setting is a percentage that goes into the source's gain, 30 becoming 0.3, and
        // leaves its volume alone.
        Assert.Equal(0.3f, _fx.auCoinMove!.gain, 4);
        Assert.Equal(0.8f, _fx.auCoinMove.volume, 4); // its own volume stays as set
    }

    [Fact]
    public void With_sound_off_the_effect_is_silent_and_the_pitch_stays()
    {
        Build(0);
        // A value of 1 turns the sound off. The pitch rises only with a sound that is played, so
        // it is still 1 at the end, while the counter runs as usual.
        GamePreferences.Sound = 1;
        _fx.AddCoins(10, _start, _w.CoinText.gameObject, _w.CoinText);
        _w.Seconds(1.6f);
        Assert.Empty(_w.Audio.Shots);
        Assert.Equal(1f, _fx.auCoinMove!.pitch);
        Assert.Equal("10", _w.CoinText.text);
    }

    [Fact]
    public void Coins_launch_every_five_hundredths_and_land_eight_tenths_later()
    {
        Build(0);
        var t0 = Time.time;
        _fx.AddCoins(10, _start, _w.CoinText.gameObject, _w.CoinText);
        var launch = new float[10];
        var land = new float[10];
        // NaN marks a launch or landing not seen yet, so only the first sighting is kept and an
        // inactive coin counts as landed only after it has launched.
        Array.Fill(launch, float.NaN);
        Array.Fill(land, float.NaN);
        for (var f = 0; f < 200; f++)
        {
            // The coins are looked at before the frame is run, so the first pass sees coin 0
            // already launched at time 0.
            for (var i = 0; i < 10; i++)
            {
                var shown = _fx.coinList[i].activeSelf;
                if (shown && float.IsNaN(launch[i])) launch[i] = Time.time - t0;
                if (!shown && !float.IsNaN(launch[i]) && float.IsNaN(land[i])) land[i] = Time.time - t0;
            }
            _w.Frames(1);
        }
        // a wait ends on the first frame after its time (here frames of 0.01 s)
        const float frame = 0.01f, eps = 0.001f;
        Assert.Equal(0f, launch[0], 3);
        for (var i = 1; i < 10; i++) Assert.InRange(launch[i] - launch[i - 1], 0.05f - eps, 0.05f + frame + eps);
        // Nine waits of 0.05 seconds may each run over by one frame, so the last coin launches
        // between 0.45 and 0.54 seconds.
        Assert.InRange(launch[9], 0.45f - eps, 0.45f + 9 * frame + eps);
        for (var i = 0; i < 10; i++) Assert.InRange(land[i] - launch[i], 0.8f - eps, 0.8f + 3 * frame + eps);
        // one sound per coin, each after that coin's 0.05 s wait
        var times = _w.Audio.Shots.Select(s => s.Time - t0).ToList();
        Assert.Equal(10, times.Count);
        for (var i = 0; i < 10; i++) Assert.InRange(times[i] - launch[i], 0.05f - eps, 0.05f + frame + eps);
    }

    [Fact]
    public void Coins_burst_out_of_the_start_point_and_end_on_the_target()
    {
        Build(0);
        var target = _w.CoinText.gameObject;
        _fx.AddCoins(10, _start, target, _w.CoinText);
        Assert.Equal(VFX_Coins.CanvasPointOf(_start), _fx.RootCanvasPoint());
        var first = _fx.coinList[0].GetComponent<RectTransform>()!;
        var reach = new List<float>();
        for (var f = 0; f < 34; f++)
        {
            _w.Frames(1);
            reach.Add(first.anchoredPosition.Length());
        }
        // the burst ends exactly 80 px out, then the flight begins
        Assert.Contains(reach, r => MathF.Abs(r - CoinScript.BurstDistance) < 0.01f);
        Assert.All(reach.TakeWhile(r => MathF.Abs(r - CoinScript.BurstDistance) >= 0.01f), r => Assert.True(r < CoinScript.BurstDistance));
        // With the 34 frames above this makes 0.79 seconds, just short of the landing at 0.8, when
        // the coin is still active and can be measured.
        _w.Seconds(0.45f);
        // in flight to the counter: nearly there
        var distance = (VFX_Coins.CanvasPointOf(first.gameObject) - VFX_Coins.CanvasPointOf(target)).Length();
        Assert.True(distance < 40f, $"coin 0 is {distance} px from the counter");
    }

    [Fact]
    public void Space_pays_the_bonus_total_again_only_with_the_developer_setting()
    {
        Build(100);
        PlayerPrefs.SetInt(DailyBonusManager.ScoreKey, 40);
        _w.Keys.Tap(Key.Space);
        // Two frames per tap: KeyScript presses the key in the first and releases it in the
        // second, so the next tap is a new press.
        _w.Frames(2);
        Assert.Equal(100, GlobaleValue.TotalCoin);

        // The first game is closed before Build replaces it; the test's own Dispose closes the
        // second.
        _w.Dispose();
        Build(100, settings: new GameSettings { DevSpaceAddsBonusScore = true });
        PlayerPrefs.SetInt(DailyBonusManager.ScoreKey, 40);
        // The space key calls no AddCoins with arguments here, so the target and the counter text
        // are set by hand, while the start point stays null.
        _fx.targetPoint = _w.CoinText.gameObject;
        _fx.currentScreenCoinText = _w.CoinText;
        _w.Keys.Tap(Key.Space);
        _w.Frames(2);
        Assert.Equal(140, GlobaleValue.TotalCoin);
        _w.Keys.Tap(Key.Space);
        _w.Frames(2);
        Assert.Equal(180, GlobaleValue.TotalCoin);
        Assert.Null(_fx.startPoint);
    }

    [Fact]
    public void The_first_live_effect_stays_registered_and_a_destroyed_one_counts_as_none()
    {
        Build(0);
        // A second effect does not take over while the first is alive. Once the first is
        // destroyed, the next one built registers itself; the second, already there, does not move
        // up.
        var second = RewardsTemplates.BuildCoinFlight(_w.Canvas.transform);
        Assert.Same(_fx, VFX_Coins.Instance);
        _w.Host.DestroyImmediate(_fx.gameObject);
        var third = RewardsTemplates.BuildCoinFlight(_w.Canvas.transform);
        Assert.Same(third, VFX_Coins.Instance);
        Assert.NotSame(second, third);
    }
}
