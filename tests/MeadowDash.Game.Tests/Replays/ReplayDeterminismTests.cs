/*
 * Each test plays a run through ReplayFixture.Record, which calls the test's callback before each
 * frame and returns the replay as read back from its file bytes. ReplayRun.Verify then simulates
 * it again and gives null when both runs agree. The assertions on events, preferences or the end
 * come first: they prove that the situation under test really occurred, since a run that missed it
 * could verify too. Key presses, focus changes and video callbacks are timed by frame number, so a
 * seed gives the same run each time.
 */
using MeadowDash.Engine;
using MeadowDash.Game.Tests.Ads;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>Runs recorded on one host and re-simulated on another from the replay alone agree frame for frame.</summary>
public sealed class ReplayDeterminismTests
{
    /// <summary>
    /// Multiples of 7919, from 7919 to 395950, so the seeds lie far apart instead of being
    /// neighbours.
    /// </summary>
    public static TheoryData<int> FiftySeeds()
    {
        var seeds = new TheoryData<int>();
        for (var s = 1; s <= 50; s++) seeds.Add(s * 7919);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(FiftySeeds))]
    public void An_autoplayed_dash_verifies(int seed)
    {
        var replay = ReplayFixture.Record(ReplayFixture.Launch(seed), RunScene.Endless, 40f);
        // A run cut short after a few frames would verify without showing much, so more than 100
        // of the possible 1200 are required.
        Assert.True(replay.FrameCount > 100, replay.ToString());
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_first_run_the_bot_plays_opens_without_the_help_card_in_its_replay_too()
    {
        var replay = ReplayFixture.Record(ReplayFixture.Launch(6, helpSeen: false), RunScene.Endless, 20f);
        // The replay has to carry the unseen-help preference as 0, because the second host knows
        // the first one's settings only from the replay.
        Assert.Contains(replay.Prefs, p => p.Key == GamePreferences.HELP_SEEN && p.Value == 0);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_dash_at_game_speed_70_verifies()
    {
        var store = new InMemoryPreferenceStore();
        // Set before the launch, so the host starts with this speed already in its store.
        store.SetInt(GamePreferences.GAME_SPEED, 70);
        var replay = ReplayFixture.Record(ReplayFixture.Launch(3, store: store), RunScene.Endless, 60f);
        Assert.Equal(70, replay.GameSpeed);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_dash_no_one_plays_ends_by_itself_and_its_outcome_verifies()
    {
        var replay = ReplayFixture.Record(ReplayFixture.Launch(8, autoplay: false), RunScene.Endless, 120f);
        // Record quits the game if 3600 frames pass first; this end shows that the dash finished
        // by itself.
        Assert.Equal(ReplayEnd.DashOver, replay.End);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_dash_paused_with_the_back_key_and_resumed_verifies()
    {
        var input = new TestInput();
        ReplayFixture.Prepare();
        var host = TestSupport.TestLaunch.NewHost(services: new GameServices { Autoplay = true }, scenes: GameScenes.BuildList(), input: input,
            seed: 12, firstPlayDone: true, helpSeen: true);
        var replay = ReplayFixture.Record(host, RunScene.Endless, 30f, frame =>
        {
            // Each press is released one frame later, so the second Escape counts as a new press.
            // The run stays paused from frame 200 to 290, three seconds of frames.
            if (frame == 200) input.Press(Key.Escape);
            if (frame == 201) input.Release(Key.Escape);
            if (frame == 290) input.Press(Key.Escape);
            if (frame == 291) input.Release(Key.Escape);
        });
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Pause);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Resume);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_dash_across_a_focus_loss_verifies()
    {
        var input = new TestInput();
        var host = TestSupport.TestLaunch.NewHost(services: new GameServices { Autoplay = true }, scenes: GameScenes.BuildList(), input: input,
            seed: 13, firstPlayDone: true, helpSeen: true);
        ReplayFixture.Prepare();
        var replay = ReplayFixture.Record(host, RunScene.Endless, 30f, frame =>
        {
            // Focus is away for 110 frames. Its return alone is not relied on to resume the run;
            // the Escape at frame 300 does that.
            if (frame == 150) Application.SetFocus(false);
            if (frame == 260) Application.SetFocus(true);
            if (frame == 300) input.Press(Key.Escape);
            if (frame == 301) input.Release(Key.Escape);
        });
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Focus && e.Value == 0);
        // The pause came from the focus loss, which is recorded as a Focus event with value 0 and
        // not as a Pause as well.
        Assert.DoesNotContain(replay.Events, e => e.Kind == ReplayEventKind.Pause);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Resume);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_dash_with_uneven_frames_as_a_window_runs_them_verifies()
    {
        // Frames 5 and 18 last 0.1 s, frames 3 and 10 last 0.05 s. Frame 31 meets both conditions
        // and takes 0.1, the first one tested. Record's limit counts frames, so the 900 frames
        // cover more than 30 s of game time.
        var replay = ReplayFixture.Record(ReplayFixture.Launch(21), RunScene.Endless, 30f,
            length: frame => frame % 13 == 5 ? 0.1f : frame % 7 == 3 ? 0.05f : GameHost.FrameLength);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.FrameLength);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Fact]
    public void A_first_run_held_by_the_help_card_verifies()
    {
        var input = new TestInput();
        ReplayFixture.Prepare();
        var host = TestSupport.TestLaunch.NewHost(services: new GameServices(), scenes: GameScenes.BuildList(), input: input,
            seed: 14, firstPlayDone: true, helpSeen: false);
        var replay = ReplayFixture.Record(host, RunScene.Endless, 20f, frame =>
        {
            // No bot is asked for here, so this Enter is the only input of the run; the HelpClosed
            // event below shows that it closed the card.
            if (frame == 40) input.Press(Key.Enter);
            if (frame == 41) input.Release(Key.Enter);
        });
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.HelpClosed);
        Assert.Null(ReplayRun.Verify(replay));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continue_offer_taken_with_a_video_or_declined_verifies(bool watch)
    {
        // a dash left to itself meets an obstacle (which opens the offer) or falls into a gap first; the seeds are tried in turn
        for (var seed = 1; seed < 40; seed++)
            if (OfferRun(watch, seed)) return;
        Assert.Fail("no seed met an obstacle first");
    }

    /// <summary>
    /// Plays one seed and returns false if no offer appeared, so the caller tries the next. A
    /// failed assertion throws instead, so a replay that does not verify is never passed over for
    /// another seed.
    /// </summary>
    private static bool OfferRun(bool watch, int seed)
    {
        var videos = new FakeAdService();
        var input = new TestInput();
        ReplayFixture.Prepare();
        var host = TestSupport.TestLaunch.NewHost(services: new GameServices { Videos = videos, Autoplay = true }, scenes: GameScenes.BuildList(), input: input,
            seed: seed, firstPlayDone: true, helpSeen: true);
        // The frame at which the offer was first seen, or -1 before that; the later steps are
        // timed from it.
        var offered = -1;
        FakeAd? ad = null;
        var replay = ReplayFixture.Record(host, RunScene.Endless, 120f, frame =>
        {
            var ui = UIController.instance;
            // the bot plays a while, then lets the horse run into the next obstacle on the ground
            if (frame > 100 && offered < 0 && EngineObject.FindObjectsOfType<AutoplayBot>().FirstOrDefault() is { enabled: true } bot
                && PlayerController.instance is { isGrounded: true } pc && ObstacleAhead(pc.transform.position))
                bot.enabled = false;
            // Set once only: the check on offered keeps the first frame even while the popup stays
            // open.
            if (offered < 0 && ui.IsAlive() && ui.Savegamepopup is { activeInHierarchy: true }) offered = frame;
            if (offered < 0) return;
            if (watch)
            {
                if (frame == offered + 20)
                {
                    // The newest load is filled before the video is asked for, so there is an ad
                    // to show. The reward follows 60 frames after opening and the close 10 frames
                    // after that.
                    ad = videos.Fill(videos.Loads.Count - 1);
                    ui!.Show_Reward_SAVEGAME();
                    ad.Opened();
                }
                if (frame == offered + 80) ad!.Earn();
                if (frame == offered + 90) ad!.Closed();
            }
            else
            {
                // While the offer is open, Escape declines it, which the NoThanks event below
                // confirms.
                if (frame == offered + 20) input.Press(Key.Escape);
                if (frame == offered + 21) input.Release(Key.Escape);
            }
        });
        if (offered < 0) return false;
        if (watch)
        {
            Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.VideoEarned);
            // The ad closes at offered + 90, so an end after offered + 100 means the dash ran on
            // past it.
            Assert.True(replay.EndFrame > offered + 100, replay.ToString()); // the dash went on
        }
        else
        {
            Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.NoThanks);
        }
        Assert.Equal(ReplayEnd.DashOver, replay.End);
        Assert.Null(ReplayRun.Verify(replay));
        return true;
    }

    /// <summary>
    /// Looks at collider positions, not their edges. With the horse at X 10, an active obstacle at
    /// 13 counts if it is less than 2 units above or below; one at 12 or 16 does not, as the limits
    /// are exclusive.
    /// </summary>
    private static bool ObstacleAhead(System.Numerics.Vector2 horse)
    {
        foreach (var c in EngineObject.FindObjectsOfType<Collider2D>())
        {
            if (c.gameObject.layer != TrackTemplates.ObstacleLayer || !c.gameObject.activeInHierarchy) continue;
            var p = c.transform.position;
            if (p.X > horse.X + 2f && p.X < horse.X + 6f && MathF.Abs(p.Y - horse.Y) < 2f) return true;
        }
        return false;
    }

    [Fact]
    public void An_autoplayed_level_verifies()
    {
        var replay = ReplayFixture.Record(ReplayFixture.Launch(4), "Level1", 300f);
        // Either result will do, but not a run that Record had to quit after 9000 frames.
        Assert.Contains(replay.End, new[] { ReplayEnd.LevelComplete, ReplayEnd.LevelFailed });
        Assert.Null(ReplayRun.Verify(replay));
    }
}
