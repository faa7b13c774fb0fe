using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Replays;

/// <summary>"Race your best": a ghost runs the best dash's track beside the horse, touches nothing and costs no allocation.</summary>
public sealed class GhostTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "meadowdash-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>A game whose data folder keeps <paramref name="best"/> as its best dash.</summary>
    private GameHost WithBest(Replay best, bool raceYourBest = true, int seed = 77, bool draw = false, bool autoplay = true)
    {
        ReplayFixture.Prepare();
        var store = new InMemoryPreferenceStore();
        var host = GameStatics.Launch(new HostOptions
        {
            Store = store,
            Services = new GameServices { Autoplay = autoplay },
            BuildList = GameScenes.BuildList(),
            Seed = seed,
            DataPath = _data,
            Draw = draw,
        });
        store.SetInt(TestLaunch.FirstPlayKey, 1);
        store.SetInt(GamePreferences.HELP_SEEN, 1);
        store.SetInt(GamePreferences.RACE_YOUR_BEST, raceYourBest ? 0 : 1);
        ReplayKeeper.WriteWhole(Path.Combine(_data, ReplayKeeper.Folder), "dash-000001.mdreplay", ReplayFile.Write(best));
        store.SetString(ReplayKeeper.BestDashKey, "dash-000001.mdreplay");
        return host;
    }

    private static GhostRunner? Ghost() => EngineObject.FindObjectsOfType<GhostRunner>().FirstOrDefault();

    [Theory]
    [InlineData(12, "+12 m")]
    [InlineData(-5, "\u22125 m")]
    [InlineData(0, "0 m")]
    [InlineData(1234, "+1234 m")]
    [InlineData(999_999, "+5000 m")]
    [InlineData(-999_999, "\u22125000 m")]
    public void The_distance_reads_ahead_with_a_plus_and_behind_with_a_minus(int meters, string text) =>
        Assert.Equal(text, GhostRunner.DistanceText(meters));

    [Fact]
    public void The_ghost_runs_the_best_dash_track_and_the_HUD_shows_the_distance_changing()
    {
        var best = ReplayFixture.Record(ReplayFixture.Launch(5151), RunScene.Endless, 30f);
        using var host = WithBest(best, autoplay: false);
        host.Start(RunScene.Endless);
        var ghost = Ghost();
        Assert.NotNull(ghost);
        var seen = new HashSet<string>();
        var text = host.FindAllByName("GhostDistance").Single().GetComponent<Text>()!;
        for (var i = 0; i < 200; i++)
        {
            host.Frame(GameHost.FrameLength);
            seen.Add(text.text);
            // its pose is the track's at the frame it shows (the two runs start together)
            var f = ghost!.Frame;
            var (x, y, _) = best.Track.Pose(f);
            var (x2, y2, _) = best.Track.Pose(Math.Min(f + 1, best.FrameCount - 1));
            var p = ghost.transform.position;
            Assert.InRange(p.X, Math.Min(x, x2) - 0.001f, Math.Max(x, x2) + 0.001f);
            Assert.InRange(p.Y, Math.Min(y, y2) - 0.001f, Math.Max(y, y2) + 0.001f);
        }
        Assert.True(ghost!.Frame > 90, $"frame {ghost.Frame}");
        // the horse here ran without presses: it falls behind the best dash's boost
        Assert.True(seen.Count >= 2, string.Join(", ", seen));
        Assert.Contains(seen, t => t.StartsWith('\u2212'));
    }

    [Fact]
    public void The_ghost_touches_nothing_a_run_with_it_plays_as_one_without_it()
    {
        var best = WatchTests.EndedDash(5152);
        Replay Run(bool race)
        {
            var host = WithBest(best, race, seed: 31);
            var r = ReplayFixture.Record(host, RunScene.Endless, 30f);
            return r;
        }
        var with = Run(true);
        var without = Run(false);
        Assert.Null(ReplayRun.Compare(without, with));

        using var host = WithBest(best, seed: 31);
        host.Start(RunScene.Endless);
        var ghost = Ghost()!;
        foreach (var c in ghost.gameObject.GetComponentsInChildren<Component>(includeInactive: true))
            Assert.False(c is Rigidbody2D or Collider2D or AudioSource, $"the ghost carries a {c.GetType().Name}");
    }

    [Fact]
    public void Without_race_your_best_there_is_no_ghost_and_no_distance()
    {
        using var host = WithBest(WatchTests.EndedDash(5153), raceYourBest: false);
        host.Start(RunScene.Endless);
        host.RunFrames(5);
        Assert.Null(Ghost());
        Assert.Empty(host.FindAllByName("GhostDistance"));
    }

    /// <summary>
    /// Bytes allocated by frames of drawing a run the bot has played for a second, standing still
    /// meanwhile; with the ghost each of those frames also moves it on a frame of the best dash
    /// (its pose, animations and the distance text). The two must allocate the same.
    /// </summary>
    private long Allocated(Replay best, bool race)
    {
        using var host = WithBest(best, race, seed: 33, draw: true);
        host.Start(RunScene.Endless);
        host.RunFrames(30);
        var ghost = Ghost();
        Assert.Equal(race, ghost is not null);
        for (var i = 0; i < 60; i++)
        {
            ghost?.Step(GameHost.FrameLength);
            host.Present(1f);
        }
        var text = race ? host.FindAllByName("GhostDistance").Single().GetComponent<Text>() : null;
        string? last = null;
        var changes = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < best.FrameCount; i++)
        {
            ghost?.Step(GameHost.FrameLength);
            host.Present(1f);
            if (text is null || ReferenceEquals(text.text, last)) continue;
            last = text.text;
            changes++;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (ghost is null) return bytes;
        Assert.True(ghost.Frame > best.FrameCount - 100, $"frame {ghost.Frame} of {best.FrameCount}");
        Assert.True(changes > 3, $"{changes} distances shown");
        return bytes;
    }

    [Fact]
    public void The_ghost_allocates_nothing_per_frame_moving_animating_drawing_and_showing_the_distance()
    {
        // a long best with jumps and boosts: the ghost changes animation and the distance text often
        var best = ReplayFixture.Record(ReplayFixture.Launch(5154), RunScene.Endless, 60f);
        Allocated(best, false); // the first runs pay for one-off set-up
        Allocated(best, true);
        var without = Allocated(best, false);
        var with = Allocated(best, true);
        Assert.Equal(without, with);
    }
}
