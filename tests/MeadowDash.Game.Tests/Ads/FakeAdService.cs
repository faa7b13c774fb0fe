namespace MeadowDash.Game.Tests.Ads;

/// <summary>A rewarded-video service the test drives: it records each load and completes it when told, on any thread.</summary>
public sealed class FakeAdService : IRewardedAdService
{
    public IVideoPresenter? Presenter { get; set; }

    public sealed record PendingLoad(string AdUnitId, AdRequest Request, Action<IRewardedAd?, AdError?> Completed);

    public List<PendingLoad> Loads { get; } = [];
    public int Initializations { get; private set; }

    public void Initialize(Action completed)
    {
        Initializations++;
        completed();
    }

    public void Load(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> completed) =>
        Loads.Add(new PendingLoad(adUnitId, request, completed));

    /// <summary>Completes load <paramref name="index"/> with a new video (on the calling thread) and returns it.</summary>
    public FakeAd Fill(int index, string? response = "fake-response")
    {
        var ad = new FakeAd(response);
        Loads[index].Completed(ad, null);
        return ad;
    }

    public void Fail(int index, AdError? error) => Loads[index].Completed(null, error);

    /// <summary>Completes load <paramref name="index"/> from a worker thread and waits until that call returned.</summary>
    public FakeAd FillFromWorker(int index)
    {
        var ad = new FakeAd("worker-response");
        OnWorker(() => Loads[index].Completed(ad, null));
        return ad;
    }

    /// <summary>Runs <paramref name="a"/> on a thread of its own (never inlined on the caller) and waits for it.</summary>
    public static void OnWorker(Action a)
    {
        Exception? failed = null;
        var t = new Thread(() =>
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        t.Start();
        t.Join();
        if (failed is not null) throw new InvalidOperationException("the worker failed", failed);
    }
}
