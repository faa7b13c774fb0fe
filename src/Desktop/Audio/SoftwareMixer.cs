using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Mixes what the game asks the sound device to play, in software, into mono float samples:
/// one voice per playing source (looping or once) and overlapping one-shots, with each
/// source's volume, gain, mute and pitch read as the mix goes, as the device would hear them.
/// It follows the device's rules: a source voice reads its source live; a one-shot keeps the
/// volume and pitch it started with, and a clip has at most <see cref="OneShotsPerClip"/> of
/// them at once (a new one ends the oldest). A voice started since the last block starts at
/// the next block, so a sound begins at the game time it was asked for. Every voice slot is
/// made up front: mixing never allocates. Main thread only.
/// </summary>
internal sealed class SoftwareMixer
{
    public const int MaxVoices = 64;
    public const int OneShotsPerClip = RaylibAudioBackend.OneShotVoices;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private long _started;

    public SoftwareMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        for (var i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
    }

    public int SampleRate { get; }

    /// <summary>Voices sounding or waiting to.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
                if (v.Active) n++;
            return n;
        }
    }

    public void Play(AudioSource source)
    {
        Stop(source);
        if (source.clip is null) return;
        var v = Take();
        v.Source = source;
        v.Clip = source.clip;
        v.OneShot = false;
    }

    public void Stop(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Active && !v.OneShot && ReferenceEquals(v.Source, source)) v.Clear();
    }

    /// <summary>True while the source's own voice (not its one-shots) sounds or waits for its clip.</summary>
    public bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Active && !v.OneShot && ReferenceEquals(v.Source, source)) return true;
        return false;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        Voice? oldest = null;
        var same = 0;
        foreach (var v in _voices)
        {
            if (!v.Active || !v.OneShot || !ReferenceEquals(v.Clip, clip)) continue;
            same++;
            if (oldest is null || v.Order < oldest.Order) oldest = v;
        }
        if (same >= OneShotsPerClip) oldest!.Clear();
        var s = Take();
        s.Source = source;
        s.Clip = clip;
        s.OneShot = true;
        s.Volume = Math.Clamp(volume * source.outputVolume, 0f, 1f);
        s.Pitch = PitchOf(pitch);
    }

    /// <summary>Adds the next <paramref name="output"/>.Length samples of every voice into <paramref name="output"/> (cleared first).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        foreach (var v in _voices)
        {
            if (!v.Active) continue;
            if (v.Waiting)
            {
                v.Waiting = false; // started during this block: sounds from the next one
                continue;
            }
            MixVoice(v, output);
        }
    }

    private void MixVoice(Voice v, Span<float> output)
    {
        var source = v.Source!;
        float volume, pitch;
        bool loop;
        if (v.OneShot)
        {
            volume = v.Volume;
            pitch = v.Pitch;
            loop = false;
        }
        else
        {
            // a clip whose samples are not made yet waits; the source may be given the finished one
            if (v.Clip!.Samples.Length == 0 && source.clip is { } now && now.Samples.Length > 0)
            {
                v.Clip = now;
                v.Position = 0;
            }
            volume = source.outputVolume;
            pitch = PitchOf(source.pitch);
            loop = source.loop;
        }
        var samples = v.Clip!.Samples;
        var n = samples.Length;
        if (n == 0)
        {
            if (v.OneShot) v.Clear();
            return;
        }
        var step = pitch * v.Clip.SampleRate / SampleRate;
        var pos = v.Position;
        for (var i = 0; i < output.Length; i++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    v.Clear();
                    return;
                }
                pos -= n * Math.Floor(pos / n);
            }
            var at = (int)pos;
            var frac = (float)(pos - at);
            var next = at + 1 < n ? samples[at + 1] : loop ? samples[0] : 0f;
            var s = samples[at] + (next - samples[at]) * frac;
            if (float.IsFinite(s)) output[i] += s * volume;
            pos += step;
        }
        v.Position = pos;
    }

    private static float PitchOf(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 3f);

    private Voice Take()
    {
        Voice? free = null, oldest = null;
        foreach (var v in _voices)
        {
            if (!v.Active)
            {
                free = v;
                break;
            }
            if (v.OneShot && (oldest is null || v.Order < oldest.Order)) oldest = v;
        }
        // every slot busy: the oldest one-shot gives way (sources keep theirs)
        var slot = free ?? oldest ?? _voices[0];
        slot.Clear();
        slot.Active = true;
        slot.Waiting = true;
        slot.Order = ++_started;
        return slot;
    }

    private sealed class Voice
    {
        public bool Active;
        public bool Waiting;
        public bool OneShot;
        public AudioSource? Source;
        public AudioClip? Clip;
        public double Position;
        public float Volume;
        public float Pitch;
        public long Order;

        public void Clear()
        {
            Active = false;
            Waiting = false;
            OneShot = false;
            Source = null;
            Clip = null;
            Position = 0;
            Volume = 0;
            Pitch = 1;
        }
    }
}
