/*
 * Plays the game's sounds on Raylib's audio device. Open prepares the device and returns this
 * backend or a silent one. Play then starts a source's voice, and Update has to run regularly,
 * because it refills the looping streams and notices which voices have ended. Samples become
 * 16-bit PCM on the way: Feed converts a stream chunk by chunk, while SoundOf converts a whole
 * clip once and caches it for Play and PlayOneShot. Voices and cached sounds own native Raylib
 * resources, which Stop and Dispose give back.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MeadowDash.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace MeadowDash.Desktop;

/// <summary>
/// Sound through Raylib's audio device. Each source has one voice: a looping source streams
/// its clip (so the loop point is seamless), any other plays a sound alias of the clip.
/// One-shots overlap through a few aliases per clip, taken in turn. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream buffer (Raylib keeps two): ~90 ms at 44.1 kHz, enough for a slow frame.</summary>
    public const int StreamFrames = 4096;

    /// <summary>Overlapping copies of a one-shot clip.</summary>
    public const int OneShotVoices = 4;

    /// <summary>Channels of Raylib's mixed output (its build's default, stereo).</summary>
    public const int DeviceChannels = 2;

    /// <summary>
    /// Keyed by identity, so two clips with equal contents get a sound each. An entry stays until
    /// Dispose and keeps the samples as they were at first use.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A voice that has run out stays here, with Playing false, until its source is played again or
    /// stopped, or the backend is disposed.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _restart = [];
    /// <summary>
    /// Scratch shared by the streams: Raylib copies a chunk out before Feed builds the next.
    /// </summary>
    private readonly short[] _chunk = new short[StreamFrames];
    private bool _disposed;

    private RaylibAudioBackend() { }

    /// <summary>
    /// Opens the audio device. Without one the game runs silent: a <see cref="SilentAudioBackend"/>
    /// is returned and the log says so once.
    /// </summary>
    public static IAudioBackend Open()
    {
        // Installed before InitAudioDevice, since opening the device is when ALSA prints its
        // complaints.
        AlsaQuiet.Install();
        RaylibLog.EnsureInstalled();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("Audio: no audio device, running silent");
            return new SilentAudioBackend();
        }
        // Affects streams loaded afterwards, so it comes before any Play. Feed hands over exactly
        // this many frames, which must fit one buffer.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioBackend();
    }

    /// <summary>On the device's thread, over the whole mix: <see cref="OutputLimiter"/> instead of hard clipping.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        OutputLimiter.Process(new Span<float>(buffer, (int)frames * DeviceChannels));

    public bool Available => !_disposed;

    public void Play(AudioSource source)
    {
        if (_disposed || source.clip is not { } clip) return;
        // Released first: overwriting the source's entry in _voices would leak the old native
        // stream or alias.
        Stop(source);
        var voice = new Voice(clip);
        if (source.loop)
        {
            voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            voice.IsStream = true;
            voice.Looping = true;
            // Apply chooses between stream and alias calls by IsStream, so that is set above.
            // Feeding before the start lets playback begin with sound instead of empty buffers.
            Apply(source, voice);
            Feed(voice);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            var sound = SoundOf(clip);
            if (sound is null) return;
            // An alias shares the base sound's samples but has its own volume, pitch and playback
            // state, so sources can play one clip independently.
            voice.Alias = Raylib.LoadSoundAlias(sound.Base);
            Apply(source, voice);
            Raylib.PlaySound(voice.Alias);
        }
        voice.Playing = true;
        _voices[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice)) return;
        Release(voice);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Playing) return false;
        // An alias is asked directly, so its end shows at once; a stream's end shows after the
        // next Update.
        return v.IsStream || Raylib.IsSoundPlaying(v.Alias);
    }

    public void Refresh(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        Apply(source, v);
        // With loop switched off, the stream runs on to the clip's end. An alias needs nothing
        // here, as Update checks source.loop when it finishes.
        if (v.IsStream) v.Looping = source.loop;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        if (_disposed) return;
        var sound = SoundOf(clip);
        if (sound is null) return;
        Span<bool> busy = stackalloc bool[OneShotVoices];
        for (var i = 0; i < OneShotVoices; i++) busy[i] = Raylib.IsSoundPlaying(sound.Voices[i]);
        var pick = PickVoice(busy, sound.Next);
        sound.Next = (pick + 1) % OneShotVoices;
        var voice = sound.Voices[pick];
        // The pick may still be sounding if no voice was free. Volume and pitch are then fixed for
        // this shot: Refresh reaches source voices, not one-shots.
        Raylib.StopSound(voice);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume * source.outputVolume, 0f, 1f));
        Raylib.SetSoundPitch(voice, PitchOf(pitch));
        Raylib.PlaySound(voice);
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_disposed || _voices.Count == 0) return;
        foreach (var (source, v) in _voices)
        {
            if (!v.Playing) continue;
            if (v.IsStream)
            {
                Feed(v);
                if (v.EndQueued && Raylib.IsAudioStreamProcessed(v.Stream)) v.Playing = false;
            }
            else if (!Raylib.IsSoundPlaying(v.Alias))
            {
                v.Playing = false;
                if (source.loop) _restart.Add(source); // loop switched on while it played once
            }
        }
        if (_restart.Count == 0) return;
        // Play changes _voices, which would break the enumeration above, so restarts wait until
        // here. As loop is now set, Play opens a stream.
        foreach (var s in _restart) Play(s);
        _restart.Clear();
    }

    /// <summary>The voice for the next one-shot: the first free one from <paramref name="next"/> on, else <paramref name="next"/> (started longest ago).</summary>
    internal static int PickVoice(ReadOnlySpan<bool> busy, int next)
    {
        for (var i = 0; i < busy.Length; i++)
        {
            // With next 2 and voice 1 alone free, the order 2, 3, 0, 1 returns 1. With four busy
            // voices it returns 2, whose sound is cut.
            var k = (next + i) % busy.Length;
            if (!busy[k]) return k;
        }
        return next % busy.Length;
    }

    /// <summary>
    /// A negative pitch plays forwards at its magnitude, and 0 becomes 0.05, so the sound still
    /// advances and can end.
    /// </summary>
    private static float PitchOf(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 3f);

    private static void Apply(AudioSource source, Voice v)
    {
        var volume = source.outputVolume;
        if (v.IsStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, PitchOf(source.pitch));
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, PitchOf(source.pitch));
        }
    }

    /// <summary>Refills the stream's free buffers from the clip, wrapping at the end while it loops.</summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip.Samples;
        while (!v.EndQueued && Raylib.IsAudioStreamProcessed(v.Stream))
        {
            var n = 0;
            while (n < StreamFrames)
            {
                if (v.Position >= samples.Length)
                {
                    // Without the length test an empty looping clip would spin here for ever,
                    // since n could not grow.
                    if (!v.Looping || samples.Length == 0) break;
                    v.Position = 0;
                }
                // A looping clip of 10000 samples fills two chunks (8192); the third takes the
                // last 1808, wraps, and takes 2288 from the start.
                var take = Math.Min(StreamFrames - n, samples.Length - v.Position);
                for (var i = 0; i < take; i++) _chunk[n + i] = ToPcm(samples[v.Position + i]);
                n += take;
                v.Position += take;
            }
            // A short chunk means the clip is over. Clearing removes leftovers of an earlier
            // chunk, and EndQueued stops further feeding.
            if (n < StreamFrames)
            {
                Array.Clear(_chunk, n, StreamFrames - n);
                v.EndQueued = true;
            }
            fixed (short* p = _chunk)
                Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
        }
    }

    /// <summary>
    /// Clamped before the cast, as a louder sample would not fit a short. 0.5 gives 16383, -1 gives
    /// -32767, NaN gives 0.
    /// </summary>
    private static short ToPcm(float s) => (short)(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * 32767f);

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        // Not cached, so a clip whose samples arrive later is loaded on a later call.
        if (clip.Samples.Length == 0) return null;
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(clip.Samples[i]);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        var voices = new Sound[OneShotVoices];
        for (var i = 0; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        var cs = new ClipSound(sound, voices);
        _clips[clip] = cs;
        return cs;
    }

    /// <summary>
    /// Leaves the entry in _voices to the caller, because Dispose calls this while enumerating that
    /// map.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Playing = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before the teardown; from here on Play, PlayOneShot and Update do nothing.
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            // Aliases use the base sound's samples, so they are unloaded before it.
            foreach (var a in c.Voices)
            {
                Raylib.StopSound(a);
                Raylib.UnloadSoundAlias(a);
            }
            Raylib.UnloadSound(c.Base);
        }
        _clips.Clear();
        // The callback is detached while the device is still open.
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }

    private sealed class ClipSound(Sound baseSound, Sound[] voices)
    {
        public Sound Base { get; } = baseSound;
        public Sound[] Voices { get; } = voices;
        public int Next;
    }

    private sealed class Voice(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        public bool IsStream;
        public AudioStream Stream;
        public Sound Alias;
        /// <summary>
        /// Index in Clip.Samples of the next sample to queue, which runs ahead of what is heard.
        /// </summary>
        public int Position;
        public bool Looping;
        public bool EndQueued;
        public bool Playing;
    }
}
