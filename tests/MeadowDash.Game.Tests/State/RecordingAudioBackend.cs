/*
 * Lets tests see which sources were started, and whether they were muted then, by noting Play
 * calls before handing them to a silent backend that keeps the playing state.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.State;

/// <summary>A silent device that also records every Play, with the source's mute flag at that moment.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend _inner = new();

    public List<(AudioSource Source, bool Muted)> Plays { get; } = [];

    public bool Available => false;

    public void Play(AudioSource source)
    {
        // The flag is copied now because the source's own mute changes later.
        Plays.Add((source, source.mute));
        _inner.Play(source);
    }

    public int PlaysOf(AudioSource source) => Plays.Count(p => p.Source == source);

    public void Stop(AudioSource source) => _inner.Stop(source);

    public bool IsPlaying(AudioSource source) => _inner.IsPlaying(source);

    public void Refresh(AudioSource source) => _inner.Refresh(source);

    /// <summary>
    /// Passed on without being noted, so one-shots do not show up in Plays or PlaysOf.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) =>
        _inner.PlayOneShot(source, clip, volume, pitch);

    public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);
}
