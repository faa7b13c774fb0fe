using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The settings pop-up (home and pause): volumes, vibration, fullscreen, reduced motion, game
/// speed, text size, frame cap, vsync, and the door to the controls page. Each change is stored
/// at once and shown at once; the choice buttons show the stored value, whoever changed it.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const int VolumeStep = 10;

    public Slider? musicVolume;
    public Slider? soundVolume;
    public Text? musicVolumeText;
    public Text? soundVolumeText;
    public GameObject? controlsPage;

    /// <summary>"Not available here" where the window cannot switch (headless).</summary>
    public Text? fullscreenNote;

    /// <summary>In a run nothing else answers the back key over the pause panel: this pop-up closes itself.</summary>
    public bool closesOnBack;

    private readonly List<ChoiceButton> _choices = [];
    private int _shownFullscreen = -1;

    private sealed record ChoiceButton(string Setting, int Value, Button Button, Image Image, Text? Label);

    /// <summary>Ties a choice button to a setting (the template calls this while building).</summary>
    public void AddChoice(string setting, int value, Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _choices.Add(new ChoiceButton(setting, value, button, button.GetComponent<Image>()!,
            button.transform.Find("Text")?.GetComponent<Text>()));
    }

    protected override void OnEnable() => ShowAll();

    protected override void Update()
    {
        var fullscreen = Window.IsFullscreen ? 1 : 0;
        if (fullscreen != _shownFullscreen) ShowChoices(); // F11 switches it too

        if (!closesOnBack || ControlBindings.Capturing || !Input.GetKeyDown(Key.Escape)) return;
        Input.Consume(Key.Escape); // the panel under it does not go back too
        if (controlsPage is not null && controlsPage.activeSelf) CloseObject(controlsPage);
        else CloseObject(gameObject);
    }

    private static IWindowMode Window => GameServices.Current.Window;

    // ---- volumes ----

    /// <summary>Bound to the music slider (0..100).</summary>
    public void SetMusicVolume(float percent)
    {
        var v = Percent(percent);
        if (v != GamePreferences.MusicVolume) GamePreferences.MusicVolume = v;
        ShowVolume(musicVolume, musicVolumeText, v);
    }

    /// <summary>Bound to the effects slider (0..100).</summary>
    public void SetSoundVolume(float percent)
    {
        var v = Percent(percent);
        if (v != GamePreferences.SoundVolume) GamePreferences.SoundVolume = v;
        ShowVolume(soundVolume, soundVolumeText, v);
    }

    public void MusicVolumeDown() => SetMusicVolume(StepDown(GamePreferences.MusicVolume));

    public void MusicVolumeUp() => SetMusicVolume(StepUp(GamePreferences.MusicVolume));

    public void SoundVolumeDown() => SetSoundVolume(StepDown(GamePreferences.SoundVolume));

    public void SoundVolumeUp() => SetSoundVolume(StepUp(GamePreferences.SoundVolume));

    private static int StepDown(int v) => (Math.Clamp(v, 0, 100) + VolumeStep - 1) / VolumeStep * VolumeStep - VolumeStep;

    private static int StepUp(int v) => Math.Clamp(v, 0, 100) / VolumeStep * VolumeStep + VolumeStep;

    private static int Percent(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 100f));

    private static void ShowVolume(Slider? slider, Text? text, int v)
    {
        slider?.SetValueWithoutNotify(v);
        if (text is not null) text.text = IntText.Of(v) + " %";
    }

    // ---- choices (buttons named after the method and the value they set) ----

    /// <summary>0 on, 1 off, as the stored "Vibrate" has it.</summary>
    public void SetVibrate(int value) => Choose(value is 0 or 1, () => GamePreferences.Vibrate = value);

    /// <summary>1 fullscreen, 0 window.</summary>
    public void SetFullscreen(int value) =>
        Choose(value is 0 or 1 && Window.CanSwitch, () => Window.SetFullscreen(value == 1));

    public void SetReduceMotion(int value) => Choose(value is 0 or 1, () => GamePreferences.ReduceMotion = value);

    /// <summary>0 on, 1 off, as the stored "RaceYourBest" has it.</summary>
    public void SetRaceYourBest(int value) => Choose(value is 0 or 1, () => GamePreferences.RaceYourBest = value);

    public void SetGameSpeed(int value) => Choose(Array.IndexOf(RunSpeed.Choices, value) >= 0, () =>
    {
        GamePreferences.GameSpeed = value;
        // a run that is live as this changes goes at the new speed at once (a paused one on resuming)
        if (UIController.instance.IsAlive() && TheGlobals.playingMode && !TheGlobals.isPaused) Time.timeScale = RunSpeed.Scale;
    });

    public void SetTextSize(int value) => Choose(value is 0 or 1, () => GamePreferences.TextSize = value);

    /// <summary>0: the display's rate; else a cap in frames per second.</summary>
    public void SetFrameCap(int value) => Choose(value is 0 or 30 or 60 or 120 or 144, () => GamePreferences.FrameCap = value);

    public void SetVSync(int value) => Choose(value is 0 or 1, () => GamePreferences.VSync = value);

    private void Choose(bool valid, Action store)
    {
        SoundController.PlayClick();
        if (!valid) return;
        store();
        ShowChoices();
    }

    /// <summary>The value a setting holds now, as its buttons name it.</summary>
    private static int Current(string setting) => setting switch
    {
        GamePreferences.VIBRATE => GamePreferences.Vibrate == 0 ? 0 : 1,
        "Fullscreen" => Window.IsFullscreen ? 1 : 0,
        GamePreferences.REDUCE_MOTION => GamePreferences.ReduceMotion == 1 ? 1 : 0,
        GamePreferences.RACE_YOUR_BEST => GamePreferences.RaceYourBest == 1 ? 1 : 0,
        GamePreferences.GAME_SPEED => RunSpeed.Percent,
        GamePreferences.TEXT_SIZE => GamePreferences.TextSize == 1 ? 1 : 0,
        GamePreferences.FRAME_CAP => GamePreferences.FrameCap,
        GamePreferences.VSYNC => GamePreferences.VSync == 0 ? 0 : 1,
        _ => int.MinValue,
    };

    private void ShowAll()
    {
        ShowVolume(musicVolume, musicVolumeText, Math.Clamp(GamePreferences.MusicVolume, 0, 100));
        ShowVolume(soundVolume, soundVolumeText, Math.Clamp(GamePreferences.SoundVolume, 0, 100));
        ShowChoices();
    }

    private void ShowChoices()
    {
        var canSwitch = Window.CanSwitch;
        _shownFullscreen = Window.IsFullscreen ? 1 : 0;
        foreach (var c in _choices)
        {
            var on = Current(c.Setting) == c.Value;
            c.Image.color = on ? Theme.Ink : Theme.PaperShade;
            if (c.Label is not null) c.Label.color = on ? Theme.White : Theme.Ink;
            if (c.Setting == "Fullscreen") c.Button.interactable = canSwitch;
        }
        if (fullscreenNote is not null) fullscreenNote.gameObject.SetActive(!canSwitch);
    }

    // ---- pages ----

    public void OpenObject(GameObject popup)
    {
        SoundController.PlayClick();
        popup.SetActive(true);
    }

    public void CloseObject(GameObject popup)
    {
        SoundController.PlayClick();
        popup.SetActive(false);
    }
}
