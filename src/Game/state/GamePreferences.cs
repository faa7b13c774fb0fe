using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Typed access to the run and settings keys. Every getter reads the store, every setter
/// writes it at once; nothing is cached.
/// </summary>
public static class GamePreferences
{
    public const string UNLOCK_LEVEL = "Unlock level";
    public const string FIRST_DASH = "First Dash";
    public const string SECOND_DASH = "Second Dash";
    public const string THIRD_DASH = "Third Dash";
    public const string BEST_METER = "Best Meter";
    public const string LIFE = "Life";
    public const string GEMS = "Gems";
    public const string VIBRATE = "Vibrate";
    public const string SOUND = "Sound";
    public const string MUSIC = "Music";
    public const string FIRST_COIN = "First Coin";
    public const string SECOND_COIN = "Second Coin";
    public const string THIRD_COIN = "Third Coin";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string SOUND_VOLUME = "SoundVolume";
    public const string REDUCE_MOTION = "ReduceMotion";
    public const string GAME_SPEED = "GameSpeed";
    public const string TEXT_SIZE = "TextSize";
    public const string FRAME_CAP = "FrameCap";
    public const string VSYNC = "VSync";
    public const string HELP_SEEN = "HelpSeen";
    public const string PLAYER_NAME = "PlayerName";
    public const string RACE_YOUR_BEST = "RaceYourBest";

    public static int UnlockLevel
    {
        get => PlayerPrefs.GetInt(UNLOCK_LEVEL, 0);
        set => PlayerPrefs.SetInt(UNLOCK_LEVEL, value);
    }

    public static int FirstDash
    {
        get => PlayerPrefs.GetInt(FIRST_DASH, 0);
        set => PlayerPrefs.SetInt(FIRST_DASH, value);
    }

    public static int SecondDash
    {
        get => PlayerPrefs.GetInt(SECOND_DASH, 0);
        set => PlayerPrefs.SetInt(SECOND_DASH, value);
    }

    public static int ThirdDash
    {
        get => PlayerPrefs.GetInt(THIRD_DASH, 0);
        set => PlayerPrefs.SetInt(THIRD_DASH, value);
    }

    public static int BestMeter
    {
        get => PlayerPrefs.GetInt(BEST_METER, 0);
        set => PlayerPrefs.SetInt(BEST_METER, value);
    }

    /// <summary>Dashes left in the current three-dash run; 3 when never stored.</summary>
    public static int Life
    {
        get => PlayerPrefs.GetInt(LIFE, 3);
        set => PlayerPrefs.SetInt(LIFE, value);
    }

    public static int Gems
    {
        get => PlayerPrefs.GetInt(GEMS, 0);
        set => PlayerPrefs.SetInt(GEMS, value);
    }

    /// <summary>0 = on, 1 = off.</summary>
    public static int Vibrate
    {
        get => PlayerPrefs.GetInt(VIBRATE, 0);
        set => PlayerPrefs.SetInt(VIBRATE, value);
    }

    /// <summary>0 = on, 1 = off.</summary>
    public static int Sound
    {
        get => PlayerPrefs.GetInt(SOUND, 0);
        set => PlayerPrefs.SetInt(SOUND, value);
    }

    /// <summary>0 = on, 1 = off.</summary>
    public static int Music
    {
        get => PlayerPrefs.GetInt(MUSIC, 0);
        set => PlayerPrefs.SetInt(MUSIC, value);
    }

    public static int Firstcoin
    {
        get => PlayerPrefs.GetInt(FIRST_COIN, 0);
        set => PlayerPrefs.SetInt(FIRST_COIN, value);
    }

    public static int SecondCoin
    {
        get => PlayerPrefs.GetInt(SECOND_COIN, 0);
        set => PlayerPrefs.SetInt(SECOND_COIN, value);
    }

    public static int ThirdCoin
    {
        get => PlayerPrefs.GetInt(THIRD_COIN, 0);
        set => PlayerPrefs.SetInt(THIRD_COIN, value);
    }

    /// <summary>Music volume in percent, 0..100; 100 when never stored.</summary>
    public static int MusicVolume
    {
        get => PlayerPrefs.GetInt(MUSIC_VOLUME, 100);
        set => PlayerPrefs.SetInt(MUSIC_VOLUME, value);
    }

    /// <summary>Effects volume in percent, 0..100; 100 when never stored.</summary>
    public static int SoundVolume
    {
        get => PlayerPrefs.GetInt(SOUND_VOLUME, 100);
        set => PlayerPrefs.SetInt(SOUND_VOLUME, value);
    }

    /// <summary>"Race your best": 0 = a ghost of the best run runs beside the horse (the default), 1 = none.</summary>
    public static int RaceYourBest
    {
        get => PlayerPrefs.GetInt(RACE_YOUR_BEST, 0);
        set => PlayerPrefs.SetInt(RACE_YOUR_BEST, value);
    }

    /// <summary>1 = no screen shake and no hit flash.</summary>
    public static int ReduceMotion
    {
        get => PlayerPrefs.GetInt(REDUCE_MOTION, 0);
        set => PlayerPrefs.SetInt(REDUCE_MOTION, value);
    }

    /// <summary>Speed of a run in percent: 100, 85 or 70.</summary>
    public static int GameSpeed
    {
        get => PlayerPrefs.GetInt(GAME_SPEED, 100);
        set => PlayerPrefs.SetInt(GAME_SPEED, value);
    }

    /// <summary>0 normal, 1 large.</summary>
    public static int TextSize
    {
        get => PlayerPrefs.GetInt(TEXT_SIZE, 0);
        set => PlayerPrefs.SetInt(TEXT_SIZE, value);
    }

    /// <summary>0 = the display's rate, else a cap in frames per second.</summary>
    public static int FrameCap
    {
        get => PlayerPrefs.GetInt(FRAME_CAP, 0);
        set => PlayerPrefs.SetInt(FRAME_CAP, value);
    }

    /// <summary>0 off, 1 on.</summary>
    public static int VSync
    {
        get => PlayerPrefs.GetInt(VSYNC, 1);
        set => PlayerPrefs.SetInt(VSYNC, value);
    }

    /// <summary>1 once the first-run help was shown and closed (or skipped); 0 before.</summary>
    public static int HelpSeen
    {
        get => PlayerPrefs.GetInt(HELP_SEEN, 0);
        set => PlayerPrefs.SetInt(HELP_SEEN, value);
    }

    /// <summary>The local player's name for the leaderboard (a string key); "" when none was set.</summary>
    public static string PlayerName
    {
        get => PlayerPrefs.GetString(PLAYER_NAME, "");
        set => PlayerPrefs.SetString(PLAYER_NAME, value);
    }
}
