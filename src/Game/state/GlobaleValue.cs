using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Values shared across scenes for as long as the game runs; only the coin balance is stored.</summary>
public static class GlobaleValue
{
    public const string TOTAL_COIN = "Total Coin";

    public static int Sel_skin;
    public static int Sel_hair;
    public static int Sel_horn;
    public static int Sel_part;
    public static int Sel_Bg;

    /// <summary>True for endless mode, false after the player chose level mode.</summary>
    public static bool isInfinity = true;

    /// <summary>What the home screen's reward popup offers: 1 = another wheel spin, 2 = free coins.</summary>
    public static int vd_id = 1;

    /// <summary>
    /// The coin balance, read from and written to the store on every access. It is never below 0:
    /// a negative balance reads, and is written, as 0.
    /// </summary>
    public static int TotalCoin
    {
        get => Math.Max(0, PlayerPrefs.GetInt(TOTAL_COIN, 0));
        set => PlayerPrefs.SetInt(TOTAL_COIN, Math.Max(0, value));
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) to the balance and returns the new one;
    /// the balance holds at 0 and at the integer limit instead of going below or wrapping round.
    /// </summary>
    public static int AddToTotalCoin(int amount)
    {
        var sum = (int)Math.Clamp((long)TotalCoin + amount, 0, int.MaxValue);
        TotalCoin = sum;
        return sum;
    }

    internal static void ResetForLaunch()
    {
        Sel_skin = 0;
        Sel_hair = 0;
        Sel_horn = 0;
        Sel_part = 0;
        Sel_Bg = 0;
        isInfinity = true;
        vd_id = 1;
    }
}
