/*
 * Checks the local rewarded-video service without a scene: what a load brings back, on which
 * thread, and what a loaded video then allows. A test calls the service, then Deliver waits for
 * the promised posts and runs the host frame that hands them to the callbacks, so results can be
 * read only after it. Showing goes through a presenter that merely counts, which leaves the test
 * to report playing out and closing itself.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Ads;

public sealed class LocalRewardedAdServiceTests : IDisposable
{
    /// <summary>
    /// No scene is started; the host is here because its frame is what delivers the posts to the
    /// main thread.
    /// </summary>
    private readonly GameHost _host = new(new HostOptions { Draw = false });

    public void Dispose() => _host.Dispose();

    private static LocalRewardedAdService Service(double fill, int seed = 3) => new(fill, 5.0, seed, TimeSpan.FromMilliseconds(30));

    /// <summary>Waits for the promised callbacks, then runs the frame that delivers them.</summary>
    private void Deliver()
    {
        // The wait gives up after five seconds and fails the test, so a post that never comes does
        // not hang the run.
        Assert.True(MainThread.WaitForExpected(TimeSpan.FromSeconds(5)));
        _host.Frame(GameHost.FrameLength);
    }

    [Fact]
    public void Loads_and_initialisation_are_promised_posts_delivered_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var service = Service(1.0);
        service.Initialize(() => threads.Add(Environment.CurrentManagedThreadId));
        service.Load("unit", new AdRequest(), (_, _) => threads.Add(Environment.CurrentManagedThreadId));
        Assert.True(MainThread.Expected >= 1); // the load's delay is still running
        Assert.Empty(threads); // neither runs before a frame, whatever the workers did

        Deliver();
        Assert.Equal([main, main], threads);
        Assert.Equal(0, MainThread.Expected);
    }

    [Fact]
    public void A_seeded_service_fills_the_same_loads_in_the_same_order_at_its_fill_rate()
    {
        List<bool> Outcomes(int seed)
        {
            var service = Service(0.5, seed);
            var results = new bool?[40];
            for (var i = 0; i < results.Length; i++)
            {
                // The callbacks run after the loop and would all share its variable, by then 40
                // and outside the array; the copy gives each load its own slot.
                var n = i;
                service.Load("unit", new AdRequest(), (ad, error) => results[n] = ad is not null && error is null);
            }
            Deliver();
            return [.. results.Select(r => r ?? throw new InvalidOperationException("a load never completed"))];
        }

        var first = Outcomes(11);
        Assert.Equal(first, Outcomes(11));
        // About 20 of the 40 loads should fill at a rate of 0.5; the wide range only rules out a
        // service that nearly always fills or nearly always fails.
        Assert.InRange(first.Count(x => x), 8, 32); // both outcomes happen at one half
    }

    /// <summary>
    /// A blank unit fails even at a fill rate of 1.0, and with code 1 instead of 3, so the
    /// identifier is judged apart from the fill rate.
    /// </summary>
    [Theory]
    [InlineData(0.0, "unit", "Code: 3, Message: No fill.")]
    [InlineData(1.0, "", "Code: 1, Message: Invalid request: the ad unit identifier is empty.")]
    [InlineData(1.0, "  ", "Code: 1, Message: Invalid request: the ad unit identifier is empty.")]
    public void A_failed_load_brings_an_error_and_no_video(double fill, string unit, string error)
    {
        (IRewardedAd? Ad, AdError? Error)? result = null;
        Service(fill).Load(unit, new AdRequest(), (ad, e) => result = (ad, e));
        Deliver();
        Assert.NotNull(result);
        Assert.Null(result.Value.Ad);
        Assert.Equal(error, result.Value.Error!.ToString());
    }

    [Fact]
    public void A_video_shows_once_and_a_destroyed_one_cannot_be_shown()
    {
        IRewardedAd? loaded = null;
        var service = Service(1.0);
        service.Load("unit", new AdRequest(), (ad, _) => loaded = ad);
        Deliver();
        var ad = Assert.IsType<LocalRewardedAd>(loaded);
        var presenter = new CountingPresenter();
        service.Presenter = presenter;
        var failures = new List<string>();
        ad.OnAdFullScreenContentFailed += e => failures.Add(e.ToString());
        Assert.True(ad.CanShowAd());
        ad.Show(_ => { });
        Assert.False(ad.CanShowAd());
        // The second show neither throws nor reaches the presenter; it is reported through the
        // failure event.
        ad.Show(_ => { });
        Assert.Equal(1, presenter.Presented);
        Assert.Equal(["Code: 5, Message: The ad has already been shown."], failures);

        IRewardedAd? other = null;
        service.Load("unit", new AdRequest(), (a, _) => other = a);
        Deliver();
        // This video was never shown, so only its destruction can make CanShowAd false.
        other!.Destroy();
        Assert.False(other.CanShowAd());
    }

    [Fact]
    public void The_reward_is_earned_only_once_and_only_by_playing_out_while_shown()
    {
        IRewardedAd? loaded = null;
        var service = Service(1.0);
        service.Load("unit", new AdRequest(), (a, _) => loaded = a);
        Deliver();
        var ad = (LocalRewardedAd)loaded!;
        service.Presenter = new CountingPresenter();
        var earned = 0;
        var closed = 0;
        ad.OnAdFullScreenContentClosed += () => closed++;
        // A report before the show must be ignored without using up the reward, or the count of
        // one below would not be reached.
        ad.ReportPlayedOut(); // not shown yet
        ad.Show(_ => earned++);
        ad.ReportPlayedOut();
        ad.ReportPlayedOut();
        ad.ReportClosed();
        ad.ReportClosed();
        ad.ReportPlayedOut(); // after closing
        Assert.Equal(1, earned);
        Assert.Equal(1, closed);
    }

    private sealed class CountingPresenter : IVideoPresenter
    {
        public int Presented { get; private set; }

        /// <summary>
        /// Returning true accepts the video, so the show goes on without any player behind it.
        /// </summary>
        public bool Present(LocalRewardedAd ad)
        {
            Presented++;
            return true;
        }
    }
}
