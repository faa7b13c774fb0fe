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
        return c;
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
