/*
 * Collects one-shot sounds in a list for tests to inspect, and passes other playback calls to a
 * silent backend that answers them.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

/// <summary>A silent device that records one-shots: which source, which clip, at what pitch and game time.</summary>
public sealed class ShotRecorder : IAudioBackend
{
    private readonly SilentAudioBackend _inner = new();

    public List<(AudioSource Source, AudioClip Clip, float Pitch, float Time)> Shots { get; } = [];

    public bool Available => false;

    public void Play(AudioSource source) => _inner.Play(source);

    public void Stop(AudioSource source) => _inner.Stop(source);

    public bool IsPlaying(AudioSource source) => _inner.IsPlaying(source);

    public void Refresh(AudioSource source) => _inner.Refresh(source);

    /// <summary>
    /// The shot is only recorded, not forwarded, and its volume is dropped. Time.time is read at
    /// the call, so the gaps between shots can be checked.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) =>
        Shots.Add((source, clip, pitch, Time.time));

    public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);
}
