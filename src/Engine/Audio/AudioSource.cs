namespace MeadowDash.Engine;

/// <summary>Plays a clip (looped or once) and overlapping one-shots through the audio device.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _gain = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;

    public AudioClip? clip { get; set; }
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>
    /// A factor (0..1) applied at the output on top of <see cref="volume"/>: the player's volume
    /// setting. The game's own code sets and reads <see cref="volume"/>; this one leaves it as set.
    /// </summary>
    public float gain
    {
        get => _gain;
        set
        {
            var g = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (g == _gain) return;
            _gain = g;
            Refresh();
        }
    }

    /// <summary>What the device plays this source at: 0 when muted, else volume times gain.</summary>
    public float outputVolume => _mute ? 0f : _volume * _gain;

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
            Refresh();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            Refresh();
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            Refresh();
        }
    }

    public bool isPlaying => AudioSystem.Backend.IsPlaying(this);

    public void Play()
    {
        if (clip is null) return;
        AudioSystem.Backend.Play(this);
    }

    public void Stop() => AudioSystem.Backend.Stop(this);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioSystem.Backend.PlayOneShot(this, oneShot, Math.Clamp(volumeScale, 0f, 1f), _pitch);
    }

    private void Refresh()
    {
        if (GameHost.Current is not null && isPlaying) AudioSystem.Backend.Refresh(this);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
