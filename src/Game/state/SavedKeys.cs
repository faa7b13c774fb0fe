/*
 * Declares one table of whole-number keys with their lowest and highest values, built once and
 * held in a read-only field. Most names come from the classes that read and write them, so a
 * changed constant carries over, while the two keys written here as literals have to be kept in
 * step by hand. PlayerName is left out because its value is a string.
 */
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The stored keys that hold whole numbers, and what each may hold: any 32-bit integer, except
/// the coin balance, which is never below 0. The progress file is opened with them (an entry
/// that does not fit is set aside alone) and <c>--pref</c> checks its values against them.
/// </summary>
public static class SavedKeys
{
    /// <summary>
    /// Used as a lower bound, this means no lower limit, so with int.MaxValue a row accepts the
    /// full int range and says nothing about which values make sense as a setting.
    /// </summary>
    private const int Any = int.MinValue;

    /// <summary>
    /// A wide row leaves odd values to the reader: a MusicVolume of 250 fits, and
    /// SoundController.GainOf holds it to 100, a factor of 1. The coin row starts at 0 to match the
    /// clamp in GlobaleValue.TotalCoin. "Game1" has to equal the literal SoundController looks for,
    /// since it empties the store when that key is missing. The second list takes Prefix constants,
    /// not whole keys.
    /// </summary>
    public static readonly IntegerKeys Integers = new(
        [
            ("Game1", Any, int.MaxValue),
            (GamePreferences.SOUND, Any, int.MaxValue),
            (GamePreferences.MUSIC, Any, int.MaxValue),
            (GamePreferences.VIBRATE, Any, int.MaxValue),
            (GamePreferences.UNLOCK_LEVEL, Any, int.MaxValue),
            (GamePreferences.LIFE, Any, int.MaxValue),
            (GamePreferences.FIRST_DASH, Any, int.MaxValue),
            (GamePreferences.SECOND_DASH, Any, int.MaxValue),
            (GamePreferences.THIRD_DASH, Any, int.MaxValue),
            (GamePreferences.FIRST_COIN, Any, int.MaxValue),
            (GamePreferences.SECOND_COIN, Any, int.MaxValue),
            (GamePreferences.THIRD_COIN, Any, int.MaxValue),
            (GamePreferences.BEST_METER, Any, int.MaxValue),
            (GamePreferences.GEMS, Any, int.MaxValue),
            (GlobaleValue.TOTAL_COIN, 0, int.MaxValue),
            (DailyBonusManager.FirstTimeKey, Any, int.MaxValue),
            (DailyBonusManager.SavedDayNumberKey, Any, int.MaxValue),
            (DailyBonusManager.ClaimedKey, Any, int.MaxValue),
            (DailyBonusManager.ScoreKey, Any, int.MaxValue),
            ("Level_Number", Any, int.MaxValue),
            (GamePreferences.MUSIC_VOLUME, Any, int.MaxValue),
            (GamePreferences.SOUND_VOLUME, Any, int.MaxValue),
            (GamePreferences.REDUCE_MOTION, Any, int.MaxValue),
            (GamePreferences.GAME_SPEED, Any, int.MaxValue),
            (GamePreferences.TEXT_SIZE, Any, int.MaxValue),
            (GamePreferences.FRAME_CAP, Any, int.MaxValue),
            (GamePreferences.VSYNC, Any, int.MaxValue),
            (GamePreferences.HELP_SEEN, Any, int.MaxValue),
            (Cutomize_Skin_shopmenu.WornKey, Any, int.MaxValue),
            (Cutomize_Hair_shopmenu.WornKey, Any, int.MaxValue),
            (Cutomize_Horn_shopmenu.WornKey, Any, int.MaxValue),
            (Cutomize_Particale_shopmenu.WornKey, Any, int.MaxValue),
            (World_Customize.WornKey, Any, int.MaxValue),
        ],
        [
            (Cutomize_Skin_shopmenu.Prefix, Any, int.MaxValue),
            (Cutomize_Hair_shopmenu.Prefix, Any, int.MaxValue),
            (Cutomize_Horn_shopmenu.Prefix, Any, int.MaxValue),
            (Cutomize_Particale_shopmenu.Prefix, Any, int.MaxValue),
            (World_Customize.Prefix, Any, int.MaxValue),
        ]);
}
