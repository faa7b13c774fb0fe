using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The game's statics as a fresh launch finds them. Call before building a new host.</summary>
public static class GameStatics
{
    /// <summary>
    /// A fresh launch: the game's statics back to their launch values, then a new host over
    /// <paramref name="options"/> (which puts the engine's back and carries the launch's services).
    /// </summary>
    public static GameHost Launch(HostOptions options)
    {
        ResetForLaunch();
        var host = new GameHost(options);
        TextSizeSetting.For(host);
        return host;
    }

    /// <summary>
    /// Puts <see cref="GlobaleValue"/>, <see cref="TheGlobals"/> and the <c>instance</c> statics back
    /// to their launch values (the stored preferences are untouched).
    /// </summary>
    public static void ResetForLaunch()
    {
        GlobaleValue.ResetForLaunch();
        TheGlobals.ResetForLaunch();
        SoundController.instance = null;
        PlayerController.instance = null;
        Horse_Animation_Script.instance = null;
        PlayerHit.instance = null;
        PlayerMegnet.isMegnet = false;
        PlatformSpawner.instance = null;
        UIController.instance = null;
        LevelManager.instance = null;
        HomeManager.instance = null;
        ADMANAGERADX.instance = null;
        VFX_Coins.Instance = null;
        DailyBonusManager.instance = null;
        RewardedVideoOverlay.instance = null;
        Spinner.Instance = null;
        Horse_custmize.instance = null;
        BackGroundChange.instance = null;
        ReplayRecorder.instance = null;
        ControlBindings.ResetForLaunch();
        ReplayWatch.ResetForLaunch();
    }
}
