using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>Fresh hosts and the objects the state tests need, built as a scene would build them.</summary>
public static class StateFixture
{
    public static readonly string[] EffectNames = ["click", "run", "jump", "dash", "blast", "pickUp", "count"];

    /// <summary>A new launch: statics back to launch values, a host over <paramref name="store"/>.</summary>
    public static GameHost Launch(IPreferenceStore store, RecordingAudioBackend? audio = null, params SceneDefinition[] scenes) =>
        TestLaunch.NewHost(store, scenes: scenes, audio: audio ?? new RecordingAudioBackend());

    /// <summary>A sound controller object with its eight sources (music looping, playing when created).</summary>
    public static SoundController AddSoundController(string name = "SoundController")
    {
        // Built inactive and switched on once wired, as a template is.
        var go = new GameObject(name);
        go.SetActive(false);
        var sources = new Dictionary<string, AudioSource>();
        foreach (var n in EffectNames.Append("bgMusic"))
        {
            var child = new GameObject(n);
            child.transform.SetParent(go.transform, false);
            var s = child.AddComponent<AudioSource>();
            var music = n == "bgMusic";
            s.clip = new AudioClip(name + "." + n, new float[music ? 44100 * 4 : 2205], 44100);
            s.loop = music;
            s.playOnAwake = music;
            sources[n] = s;
        }
        var c = go.AddComponent<SoundController>();
        c.click = sources["click"];
        c.run = sources["run"];
        c.jump = sources["jump"];
        c.dash = sources["dash"];
        c.blast = sources["blast"];
        c.pickUp = sources["pickUp"];
        c.count = sources["count"];
        c.bgMusic = sources["bgMusic"];
        go.SetActive(true);
        return c;
    }

    public static AudioSource[] Effects(SoundController c) => [c.click, c.run, c.jump, c.dash, c.blast, c.pickUp, c.count];
}
