using System.Diagnostics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The local rewarded-video service: a load completes after a short delay of wall time, as a
/// network service would, filling at the configured rate; completions are handed to the main
/// thread as expected posts. A shown video is presented in-game by <see cref="Presenter"/>, and
/// the reward is earned only when it has played out.
/// </summary>
public sealed class LocalRewardedAdService(double fillRate, double videoSeconds, int seed, TimeSpan? loadDelay = null)
    : IRewardedAdService
{
    private readonly Random _rng = new(seed);
    private readonly TimeSpan _delay = loadDelay ?? TimeSpan.FromMilliseconds(350);
    private int _served;

    /// <summary>Where this service's videos play: the video overlay sets itself here.</summary>
    public IVideoPresenter? Presenter { get; set; }

    public double VideoSeconds { get; } = videoSeconds;

    /// <summary>Completes on the main thread, a frame or more later.</summary>
    public void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var post = MainThread.Expect();
        Task.Run(() => post.Post(completed));
    }

    /// <summary>
    /// Decides the outcome now (so a seeded service answers the same way in the same order) and
    /// delivers it on the main thread after the load delay.
    /// </summary>
    public void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var started = Stopwatch.GetTimestamp();
        AdError? error = null;
        var n = 0;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            error = new AdError(1, "Invalid request: the ad unit identifier is empty.");
        }
        else
        {
            bool filled;
            lock (_rng) filled = _rng.NextDouble() < fillRate;
            if (filled) n = Interlocked.Increment(ref _served);
            else error = new AdError(3, "No fill.");
        }
        var post = MainThread.Expect();
        Task.Run(async () =>
        {
            try
            {
                await Task.Delay(_delay).ConfigureAwait(false);
                var ad = error is null
                    ? new LocalRewardedAd(this, new ResponseInfo($"local-{n}", "local video service", Stopwatch.GetElapsedTime(started)))
                    : null;
                post.Post(() => completed(ad, error));
            }
            finally
            {
                post.Dispose(); // withdraws the promise if the post was never made
            }
        });
    }
}
