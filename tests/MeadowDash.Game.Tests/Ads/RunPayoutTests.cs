/*
 * Checks what an earned rewarded video pays into a run: continuing after a hit, and doubling the
 * level's coins. The constructor adds a broker to a run whose video service completes loads only
 * when told. Watch then takes one video from request to reward, and the tests read the result from
 * the run's UI, PlayerHit and the coin balance. One test drives the video step by step instead, to
 * see that the payout waits for the close.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Flow;

namespace MeadowDash.Game.Tests.Ads;

/// <summary>The payouts whose targets live in a run: the continue offer and the doubled level coins.</summary>
public sealed class RunPayoutTests : IDisposable
{
    private readonly FakeAdService _service = new();
    private readonly RunFixture _run;
    private readonly ADMANAGERADX _broker;

    public RunPayoutTests()
    {
        _run = new RunFixture(videos: _service);
        _broker = new GameObject("ADMANAGERADX").AddComponent<ADMANAGERADX>();
        _run.Frames(2);
    }

    public void Dispose() => _run.Dispose();

    private void Watch(string rewardName)
    {
        _broker.RequestRewardAd();
        // The newest load is the one just requested; a fixed index would pick an old one when a
        // test watches several videos.
        var ad = _service.Fill(_service.Loads.Count - 1);
        _broker.ShowRewardVideo(rewardName);
        Assert.Equal(1, ad.Shows);
        // Earned without Opened or Closed, so the payout happens within this call and the tests
        // need no further frame.
        ad.Earn();
        Assert.Equal("", _broker.rewardVideoName);
    }

    [Fact]
    public void SaveGame_lets_the_run_go_on_through_Continuegame()
    {
        var hit = PlayerHit.instance!;
        // Each value differs from the one expected afterwards, for example 3.5 against 10, so
        // every check proves a change.
        hit.timerIsRunning = true;
        hit.timeRemaining = 3.5f;
        hit.collidedOnceWithObs = true;
        TheGlobals.playingMode = false;
        _run.Ui.Savegamepopup!.SetActive(true); // the continue offer is up

        Watch("SaveGame");

        Assert.False(_run.Ui.Savegamepopup.activeSelf);
        Assert.True(TheGlobals.playingMode);
        Assert.False(hit.timerIsRunning);
        Assert.Equal(10f, hit.timeRemaining);
        Assert.False(hit.collidedOnceWithObs);
    }

    [Fact]
    public void SaveGame_earned_while_its_video_shows_continues_the_dash_only_once_the_video_has_closed()
    {
        var hit = PlayerHit.instance!;
        hit.timerIsRunning = true;
        hit.timeRemaining = 3.5f;
        hit.collidedOnceWithObs = true;
        TheGlobals.playingMode = false;
        _run.Ui.Savegamepopup!.SetActive(true);
        // The video has to be loaded before the UI asks for it, as the fake fills nothing by
        // itself.
        _broker.RequestRewardAd();
        var ad = _service.Fill(_service.Loads.Count - 1);

        _run.Ui.Show_Reward_SAVEGAME();
        ad.Opened();
        Assert.True(_broker.IsShowingVideo);
        // Thirty frames before and thirty after the reward would eat into the 3.5 seconds if time
        // were running.
        _run.Frames(30);
        ad.Earn();
        _run.Frames(30);
        // The reward is earned by now, but the offer stays up until the video closes.
        Assert.True(_run.Ui.Savegamepopup.activeSelf);
        Assert.False(TheGlobals.playingMode);
        Assert.Equal(3.5f, hit.timeRemaining); // the countdown stood still throughout
        Assert.Equal(0f, Time.timeScale);

        ad.Closed();
        // The payout and the restored time scale are expected within one frame of the close.
        _run.Frames(1);
        Assert.False(_broker.IsShowingVideo);
        Assert.False(_run.Ui.Savegamepopup.activeSelf);
        Assert.True(TheGlobals.playingMode);
        Assert.False(hit.timerIsRunning);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// With 7 coins the text is 2 x 7 = 14 and the balance 100 + 14 = 114.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 100)]
    [InlineData(7, "14", 114)]
    public void Win2xReward_writes_twice_the_run_coins_into_the_level_coin_text_and_adds_them(int runCoins, string text, int balance)
    {
        GlobaleValue.TotalCoin = 100;
        PlayerHit.instance!.TempCoin = runCoins;
        // A marker text, so that the zero case shows the text really was written.
        _run.Ui.txt_lvl_coin!.text = "before";

        Watch("Win2xReward");

        Assert.Equal(text, _run.Ui.txt_lvl_coin.text);
        Assert.Equal(balance, GlobaleValue.TotalCoin);
    }

    [Fact]
    public void Win2xReward_pays_once_per_run_and_the_button_then_shows_it_was_used()
    {
        GlobaleValue.TotalCoin = 100;
        PlayerHit.instance!.TempCoin = 7;
        var canvas = UiFactory.CreateCanvas("panel");
        var button = canvas.CreateButton("ShowRewardVideoWin2xReward", UiAnchor.Center, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(10, 10), Color.white, label: UIController.DoubleCoinsText);
        _run.Ui.btn_double_coins = button;
        _run.Ui.txt_double_coins = button.GetComponentInChildren<Text>();

        // All three videos play and are earned, but only the first pays: 100 + 14 = 114, not 142.
        Watch("Win2xReward");
        Watch("Win2xReward");
        Watch("Win2xReward");

        Assert.Equal("14", _run.Ui.txt_lvl_coin!.text);
        Assert.Equal(114, GlobaleValue.TotalCoin);
        Assert.False(button.interactable);
        Assert.Equal(UIController.CoinsDoubledText, _run.Ui.txt_double_coins!.text);
    }

    [Fact]
    public void Win2xReward_doubles_the_run_coins_also_when_the_horse_is_gone()
    {
        GlobaleValue.TotalCoin = 100;
        PlayerHit.instance!.TempCoin = 6;
        EngineObject.Destroy(_run.Horse);
        // The frame lets the destruction take effect. The PlayerHit reference can still be read
        // afterwards, and its 6 coins give 12 and a balance of 112.
        _run.Frames(1);
        Assert.False(PlayerHit.instance.IsAlive());

        Watch("Win2xReward");

        Assert.Equal("12", _run.Ui.txt_lvl_coin!.text);
        Assert.Equal(112, GlobaleValue.TotalCoin);
    }
}
