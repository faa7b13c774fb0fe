using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>
/// The clips that take long to make (the music) are made on a worker once the first frame is on
/// the screen: made earlier, they would compete with opening the window for the processor.
/// A scene that asks for one before then gets it when it is made.
/// </summary>
internal sealed class SlowSounds
{
    private readonly TaskCompletionSource _shown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The first frame is shown (or none will be): the slow clips are made from now on. Any thread; once counts.</summary>
    public void Release()
    {
        if (_shown.TrySetResult()) SoundBank.WarmUpAsync();
    }

    /// <summary>
    /// Makes every clip but the slow ones (any thread). A clip that cannot be made is left for
    /// its first use to report, as it would be without this.
    /// </summary>
    public static void MakeQuickOnes()
    {
        foreach (var name in SoundBank.Names)
        {
            if (SoundBank.IsSlow(name)) continue;
            try
            {
                SoundBank.Get(name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // told again, where it was told before, when the clip is used
            }
        }
    }

    /// <summary>The clip, made on a worker after <see cref="Release"/>; a clip that cannot be made faults the task.</summary>
    public Task<AudioClip?> Later(string name) =>
        _shown.Task.ContinueWith(static (_, n) => (AudioClip?)SoundBank.Get((string)n!), name,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}
