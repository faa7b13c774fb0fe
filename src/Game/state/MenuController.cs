using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A menu's sound and music buttons (each a pair of on/off objects); Start shows their states and
/// does nothing else. The play, stage and back buttons are in MenuController.Levels.cs.
/// </summary>
public sealed partial class MenuController : Component
{
    /// <summary>Element 0 is shown while sound is on, element 1 while it is off.</summary>
    public GameObject[] soundButton = [];

    /// <summary>The same for music.</summary>
    public GameObject[] musicbutton = [];

    private int _shownSound = int.MinValue;
    private int _shownMusic = int.MinValue;

    protected override void Start()
    {
        ShowSettingButtons();
    }

    /// <summary>Another menu (the pause panel's, the settings') may switch them: show what the store holds.</summary>
    protected override void Update()
    {
        if (_shownSound == int.MinValue) return;
        if (GamePreferences.Sound != _shownSound || GamePreferences.Music != _shownMusic) ShowSettingButtons();
    }

    private void ShowSettingButtons()
    {
        _shownSound = GamePreferences.Sound;
        _shownMusic = GamePreferences.Music;
        ShowState(soundButton, _shownSound);
        ShowState(musicbutton, _shownMusic);
    }

    private static void ShowState(GameObject[] pair, int setting)
    {
        // A stored value other than 0 or 1 shows "off" rather than indexing past the pair.
        if (setting is 0 or 1) pair[setting].SetActive(true);
        if (setting != 0)
        {
            pair[0].SetActive(false);
            pair[1].SetActive(true);
        }
        else
        {
            pair[1].SetActive(false);
            pair[0].SetActive(true);
        }
    }

    public void SoundButtonChange()
    {
        SoundController.PlayClick();
        var value = Toggle(soundButton, GamePreferences.Sound);
        if (value < 0) return;
        GamePreferences.Sound = value;
        soundButton[value].SetActive(true);
        _shownSound = value;
    }

    public void MusicButtonChangeMenu()
    {
        SoundController.PlayClick();
        var value = Toggle(musicbutton, GamePreferences.Music);
        if (value < 0) return;
        GamePreferences.Music = value;
        musicbutton[value].SetActive(true);
        _shownMusic = value;
    }

    /// <summary>Hides the current state's object; returns the new setting, or -1 to leave it alone.</summary>
    private static int Toggle(GameObject[] pair, int setting)
    {
        switch (setting)
        {
            case 0:
                pair[0].SetActive(false);
                return 1;
            case 1:
                pair[1].SetActive(false);
                return 0;
            default:
                return -1;
        }
    }
}
