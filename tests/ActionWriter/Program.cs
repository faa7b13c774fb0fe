using MeadowDash.Engine;
using MeadowDash.Game;

// ActionWriter PATH: opens the progress store at PATH as the game does and plays, through the
// game's own components, one short session: a fresh folder gets 100 coins, the daily bonus opens
// (its first day check) and day 1 (10 coins) is claimed, then skin 1 (50) and skin 2 (30) are
// bought. Prints "done" once the store is closed. Killed at any write, the file must still add up.
// ActionWriter PATH wheel: a free spin of the reward wheel and its "Collect" instead (WheelSession).
// ActionWriter PATH dash: the third dash of an endless run, its run put in the online outbox (DashSession).
if (args is [var dashPath, "dash"])
{
    using (var dashStore = SqlitePreferenceStore.Open(dashPath, static () => DateTimeOffset.UnixEpoch)) DashSession.Play(dashStore);
    Console.WriteLine("done");
    return 0;
}
if (args is [var wheelPath, "wheel"])
{
    using (var wheelStore = SqlitePreferenceStore.Open(wheelPath, static () => DateTimeOffset.UnixEpoch)) WheelSession.Play(wheelStore);
    Console.WriteLine("done");
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ActionWriter PATH [wheel|dash]");
    return 2;
}
using (var store = SqlitePreferenceStore.Open(args[0], static () => DateTimeOffset.UnixEpoch))
{
    if (!store.HasKey(GlobaleValue.TOTAL_COIN)) store.SetInt(GlobaleValue.TOTAL_COIN, 100);

    DailyBonusManager? bonus = null;
    Cutomize_Skin_shopmenu? shop = null;
    var home = new SceneDefinition("Home", () =>
    {
        bonus = new GameObject("DailyBonusManager").AddComponent<DailyBonusManager>();
        bonus._dailyRewards = [10, 20, 30, 40, 50, 60, 70];
        shop = new GameObject("SkinShop").AddComponent<Cutomize_Skin_shopmenu>();
        shop.pricelist = [0, 50, 30];
        shop.Txt_Skin_pricelist = new Text?[3];
        shop.img_lock = new GameObject?[3];
        shop.img_selectd = new GameObject?[3];
        shop.BtnSelect = new GameObject?[3];
        shop.BtnSelected = new GameObject?[3];
        shop.BtnPrice = new GameObject?[3];
    });
    using var host = new GameHost(new HostOptions { Store = store, Draw = false, BuildList = [home] });
    host.Start();
    host.RunFrames(2); // Start of both: the day check, item 0 of the shop owned
    bonus!.OnClaimButtonClicked();
    shop!.Buy_Skin(1);
    shop.Buy_Skin(2);
    host.RunFrames(2);
    host.Quit();
}
Console.WriteLine("done");
return 0;
