using System.Diagnostics.CodeAnalysis;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The game's one sound controller: its sources play every effect and the music, it keeps them
/// muted or not from the settings, and it vibrates. The first one created survives every scene
/// load; later copies remove themselves. Creating one also runs the first-play setup.
/// </summary>
public sealed class SoundController : Component
{
    public static SoundController? instance;

    // Set by the scene, with their clips, volumes and looping.
    public AudioSource click = null!;
    public AudioSource run = null!;
    public AudioSource jump = null!;
    public AudioSource dash = null!;
    public AudioSource blast = null!;
    public AudioSource pickUp = null!;
    public AudioSource count = null!;
    public AudioSource bgMusic = null!;

    /// <summary>The motor <see cref="VibrateManage"/> drives: the platform's, from the host's services.</summary>
    public IVibration vibration = GameServices.Current.Vibration;

    /// <summary>Plays the button click, when a controller exists.</summary>
    public static void PlayClick()
    {
        if (TryGet(out var s)) s.click?.Play();
    }

    /// <summary>The live controller, if any: <c>if (SoundController.TryGet(out var s)) s.click.Play();</c></summary>
    public static bool TryGet([NotNullWhen(true)] out SoundController? controller)
    {
        controller = instance;
        return instance.IsAlive();
    }

    protected override void Awake()
    {
        var first = !instance.IsAlive();
        MakeSingleTone();
        InitializeGameForFirstPlay();
        // once a launch, on a store the first-play setup has seen: the looks the player wore last time
        if (first) WornLooks.Restore();
    }

    private void MakeSingleTone()
    {
        if (instance.IsAlive() && instance != this)
        {
            // Hidden now so the copy never plays or steps; the object itself goes at the frame's end.
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>On the very first launch: empties the store and seeds the settings.</summary>
    public void InitializeGameForFirstPlay()
    {
        if (PlayerPrefs.HasKey("Game1")) return;
        PlayerPrefs.DeleteAll();
        GamePreferences.Sound = 0;
        GamePreferences.Music = 0;
        GamePreferences.Vibrate = 0;
        GamePreferences.UnlockLevel = 1;
        PlayerPrefs.SetInt("Game1", 1);
    }

    // A changed setting takes effect at the next physics step, whichever screen changed it.
    // The volume settings scale the sources at the output, so the volumes the run code sets stay as set.
    protected override void FixedUpdate()
    {
        var effectsOff = GamePreferences.Sound != 0;
        var effects = EffectsGain;
        Apply(click, effectsOff, effects);
        Apply(run, effectsOff, effects);
        Apply(jump, effectsOff, effects);
        Apply(dash, effectsOff, effects);
        Apply(blast, effectsOff, effects);
        Apply(pickUp, effectsOff, effects);
        Apply(count, effectsOff, effects);
        Apply(bgMusic, GamePreferences.Music != 0, GainOf(GamePreferences.MusicVolume));
    }

    /// <summary>The effects volume setting as a factor 0..1, for any effect played outside the controller too.</summary>
    public static float EffectsGain => GainOf(GamePreferences.SoundVolume);

    /// <summary>A volume setting in percent as a factor; values outside 0..100 are held to it.</summary>
    public static float GainOf(int percent) => Math.Clamp(percent, 0, 100) / 100f;

    private static void Apply(AudioSource? source, bool off, float gain)
    {
        if (source is null) return;
        source.mute = off;
        source.gain = gain;
    }

    /// <summary>One short vibration, unless vibration is off.</summary>
    public void VibrateManage()
    {
        if (GamePreferences.Vibrate == 0) vibration.Vibrate();
    }
}
