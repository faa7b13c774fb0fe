using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>One flying coin: a short burst away from the root, then a flight to the counter.</summary>
public sealed class CoinScript : Component
{
    /// <summary>How far the burst throws a coin, in canvas pixels of the root's space.</summary>
    public const float BurstDistance = 80f;

    public const float BurstSeconds = 0.3f;
    public const float FlightSeconds = 0.5f;

    /// <summary>
    /// Bursts out in direction <paramref name="fpos"/>, flies to <paramref name="endPos"/> (a canvas
    /// point) and, on landing, hides and writes <paramref name="uiCoins"/> into the effect's counter.
    /// </summary>
    public void StartMoving(Vector3 fpos, Vector3 endPos, int uiCoins)
    {
        Tweens.Kill(gameObject); // an earlier flight is dropped: it never lands
        flying = false;
        if (GetComponent<RectTransform>() is not { } rt) return;
        flying = true;
        // the direction is y up; the canvas is y down
        var burst = new Vector2(fpos.X, -fpos.Y) * BurstDistance;
        Tweens.MoveAnchored(rt, burst, BurstSeconds).SetEase(Ease.OutSine)
            .OnComplete(() => FlyTo(rt, new Vector2(endPos.X, endPos.Y), uiCoins));
    }

    private void FlyTo(RectTransform rt, Vector2 end, int uiCoins)
    {
        if (!this.IsAlive()) return;
        var root = transform.parent?.gameObject.GetComponent<VFX_Coins>();
        var origin = root is null ? Vector2.Zero : root.RootCanvasPoint();
        Tweens.MoveAnchored(rt, end - origin, FlightSeconds).SetEase(Ease.OutSine).OnComplete(() => Land(uiCoins));
    }

    /// <summary>True from a launch until the coin lands.</summary>
    public bool flying { get; private set; }

    private void Land(int uiCoins)
    {
        if (!this.IsAlive()) return;
        flying = false;
        gameObject.SetActive(false);
        var effect = VFX_Coins.Instance;
        if (effect.IsAlive()) effect.CoinLanded(uiCoins);
    }
}
