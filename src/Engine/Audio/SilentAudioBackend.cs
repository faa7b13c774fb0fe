namespace MeadowDash.Engine;

/// <summary>
/// No device: nothing is heard, but playing state follows the clips' lengths so game logic
/// that asks whether a sound is playing behaves as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, float> _remaining = [];

    public bool Available => false;

    public int OneShotCount { get; private set; }

    public void Play(AudioSource source)
    {
        if (source.clip is null) return;
        _remaining[source] = source.loop ? float.PositiveInfinity : source.clip.length / Math.Max(0.01f, Math.Abs(source.pitch));
    }

    public void Stop(AudioSource source) => _remaining.Remove(source);

    public bool IsPlaying(AudioSource source) => _remaining.ContainsKey(source);

    public void Refresh(AudioSource source)
    {
        if (_remaining.ContainsKey(source) && source.loop) _remaining[source] = float.PositiveInfinity;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => OneShotCount++;

    public void Update(float unscaledDeltaTime)
    {
        if (_remaining.Count == 0) return;
        _keys.Clear();
        _keys.AddRange(_remaining.Keys);
        foreach (var k in _keys)
        {
            var left = _remaining[k] - unscaledDeltaTime;
            if (left <= 0f) _remaining.Remove(k);
            else _remaining[k] = left;
        }
    }

    private readonly List<AudioSource> _keys = [];
}
