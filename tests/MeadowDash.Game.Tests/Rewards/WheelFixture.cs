using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Rewards;

/// <summary>A home screen with the reward wheel, relaunched over one store and one clock.</summary>
public sealed class WheelFixture : IDisposable
{
    public InMemoryPreferenceStore Store { get; } = new();
    public ManualTimeProvider Clock { get; } = new(RewardsHost.Morning, TimeZoneInfo.Utc);
    public RewardsHost W { get; private set; } = null!;
    public Spinner S { get; private set; } = null!;

    /// <summary>Launches build a draw list each frame, as in the window.</summary>
    public bool Draw { get; init; }

    /// <summary>A new launch: the wheel built as the scene holds it, then <paramref name="tune"/>, then its first frame.</summary>
    public Spinner Launch(Action<Spinner>? tune = null, int fps = 60, params SceneDefinition[] scenes)
    {
        W?.Dispose();
        W = new RewardsHost(Store, Clock, fps, null, Draw, scenes);
        var open = RewardsTemplates.BuildWheelOpenButton(W.Canvas.transform, UiAnchor.BottomLeft, new Vector2(200f, -200f));
        S = RewardsTemplates.BuildWheelScreen(W.Canvas.transform, W.Home, [W.Find("HomeMain")], [open]);
        S.initTime = 60f;
        tune?.Invoke(S);
        W.Frames(1);
        return S;
    }

    /// <summary>Opens the wheel screen and lets the pointer find the sector under it.</summary>
    public void Open()
    {
        W.Click("TurnOnSpinner");
        W.Frames(3);
    }

    public void FreeSpin() => W.Click(S.FreeButtonLandscape!.gameObject);

    /// <summary>The spin's five seconds, the stop and the short wait after it.</summary>
    public void RunSpin() => W.Seconds(5.3f);

    public float Rotation => S.SpinnerSprite!.rotation;

    /// <summary>Settings for spins that turn exactly one full turn (back to the sector they started on).</summary>
    public static void FullTurn(Spinner s)
    {
        s.MexSpeedRange = 0f;
        s.MexDamping = 0f;
        s.InitAngularVelocity = 360f / 5f;
    }

    public void Dispose() => W?.Dispose();
}
