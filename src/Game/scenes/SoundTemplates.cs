/*
 * Puts a SoundController and its audio sources on one object, with clips from the current
 * GameServices, which must be set up before Create runs. A clip may be null; for the music alone,
 * a missing one can follow from a task, and Arrives hands it over on the main thread.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The sound controller object with its eight sources on the synthesised clips.</summary>
public static class SoundTemplates
{
    public static SoundController Create()
    {
        var clips = GameServices.Current.Sounds;
        var go = new GameObject("SoundController");
        var c = go.AddComponent<SoundController>();
        c.click = Source(go, clips("click"), 0.7f);
        c.run = Source(go, clips("run"), 0.55f, loop: true);
        c.jump = Source(go, clips("jump"), 0.7f);
        c.dash = Source(go, clips("dash"), 0.8f);
        c.blast = Source(go, clips("blast"), 0.85f);
        c.pickUp = Source(go, clips("pickUp"), 0.7f);
        c.count = Source(go, clips("count"), 0.5f);
        c.bgMusic = Source(go, clips("bgMusic"), 0.45f, loop: true, playOnAwake: true);
        if (c.bgMusic.clip is null && GameServices.Current.SoundsLater is { } later) Arrives(c.bgMusic, later("bgMusic"));
        return c;
    }

    /// <summary>Gives <paramref name="source"/> its clip once made (on the main thread), and starts it if it plays on its own.</summary>
    private static void Arrives(AudioSource source, Task<AudioClip?> making)
    {
        // Taken before the continuation is attached; each path then uses it, by Dispose without a
        // clip or by Post with one.
        var promise = MainThread.Expect();
        making.ContinueWith(t =>
        {
            // Result would throw for a failed or cancelled task. A cancelled one has no Exception,
            // so it ends without a log line.
            var clip = t.IsCompletedSuccessfully ? t.Result : null;
            if (clip is null)
            {
                if (t.Exception is { } e) Debug.LogError($"Sound: the clip for '{source.name}' could not be made: {e.GetBaseException().Message}");
                promise.Dispose();
                return;
            }
            promise.Post(() =>
            {
                // By now the source may be gone or have another clip.
                if (!source.IsAlive() || source.clip is not null) return;
                source.clip = clip;
                // With no clip at creation, playOnAwake had nothing to play, so the start happens
                // here.
                if (source.playOnAwake && source.isActiveAndEnabled) source.Play();
            });
        }, TaskScheduler.Default);
    }

    private static AudioSource Source(GameObject go, AudioClip? clip, float volume, bool loop = false, bool playOnAwake = false)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        return s;
    }
}
