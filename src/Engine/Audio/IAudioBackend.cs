namespace MeadowDash.Engine;

/// <summary>
/// The sound device. Voices are keyed by their source; one-shots overlap freely. Every call
/// comes from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no device could be opened: everything is silent.</summary>
    bool Available { get; }

    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>Volume, pitch, mute or loop of a playing source changed.</summary>
    void Refresh(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);

    /// <summary>Once per frame (streams, finished voices).</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>The running host's device (<see cref="HostOptions.Audio"/>); silent when the host was given none.</summary>
public static class AudioSystem
{
    public static IAudioBackend Backend
    {
        get => HostState.Current.Audio;
        set => HostState.Current.Audio = value ?? throw new ArgumentNullException(nameof(value));
    }
}
