using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The sound controller object with its eight sources on the synthesised clips.</summary>
public static class SoundTemplates
{
    /// <summary>Clips by name ("click", "run", …); the art code fills it at start.</summary>
    public static Func<string, AudioClip?> Clips { get; set; } = static _ => null;

    public static SoundController Create()
    {
        var go = new GameObject("SoundController");
        var c = go.AddComponent<SoundController>();
        c.click = Source(go, "click", 0.7f);
        c.run = Source(go, "run", 0.55f, loop: true);
        c.jump = Source(go, "jump", 0.7f);
        c.dash = Source(go, "dash", 0.8f);
        c.blast = Source(go, "blast", 0.85f);
        c.pickUp = Source(go, "pickUp", 0.7f);
        c.count = Source(go, "count", 0.5f);
        c.bgMusic = Source(go, "bgMusic", 0.45f, loop: true, playOnAwake: true);
        return c;
    }

    private static AudioSource Source(GameObject go, string clip, float volume, bool loop = false, bool playOnAwake = false)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = Clips(clip);
        s.volume = volume;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        return s;
    }
}
