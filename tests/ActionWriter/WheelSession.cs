using System.Numerics;
using MeadowDash.Engine;
using MeadowDash.Game;

/// <summary>
/// A free spin of the reward wheel over a real store: 100 coins, the wheel opened and spun one
/// whole turn (back onto its 50-coin sector), the stop, then "Collect".
/// </summary>
internal static class WheelSession
{
    public const int StartCoins = 100;
    public const int Win = 50;

    public static void Play(SqlitePreferenceStore store)
    {
        if (!store.HasKey(GlobaleValue.TOTAL_COIN)) store.SetInt(GlobaleValue.TOTAL_COIN, StartCoins);
        Spinner? wheel = null;
        var home = new SceneDefinition("Home", () =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas");
            var main = canvas.CreateUi("HomeMain", UiAnchor.Stretch);
            var manager = main.gameObject.AddComponent<HomeManager>();
            manager.txt_totlecoin = main.CreateText("txt_totlecoin", UiAnchor.TopRight, Vector2.Zero, new Vector2(200f, 60f), "", 44f,
                Color.white);
            var open = RewardsTemplates.BuildWheelOpenButton(canvas.transform, UiAnchor.BottomLeft, new Vector2(200f, -200f));
            wheel = RewardsTemplates.BuildWheelScreen(canvas.transform, manager, [main.gameObject], [open]);
            wheel.MexSpeedRange = 0f;
            wheel.MexDamping = 0f;
            wheel.InitAngularVelocity = 360f / Spinner.SpinSeconds;
        });
        using var host = new GameHost(new HostOptions { Store = store, Draw = false, BuildList = [home] });
        host.Start();
        host.RunFrames(2); // the wheel's check, the pointer on its first sector
        wheel!.TurnOnSpinner();
        host.RunFrames(3);
        wheel.FreeButtonLandscape!.onClick.Invoke();
        host.RunFor(Spinner.SpinSeconds + 0.5f);
        wheel.WinClose();
        host.RunFrames(2);
        host.Quit();
    }
}
