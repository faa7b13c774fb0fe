using System.Collections;
using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public sealed partial class Spinner
{
    // ---- spinning ----

    private void FreeSpin()
    {
        Speed = GameRandom.Range(0f, MexSpeedRange);
        SpeedDown(coinType.free);
        if (FreeButton is not null) FreeButton.interactable = false;
        OnSpinClick();
    }

    private void AdsOnSpin()
    {
        TurnOnOffSpiner(true);
        Speed = GameRandom.Range(0f, MexSpeedRange);
        SpeedDown(coinType.ads);
    }

    private void SpeedDown(coinType kind)
    {
        if (CloseButton is not null) CloseButton.interactable = false;
        MexAngularVelocity = GameRandom.Range(800, 1000);
        damping = 0f;
        angularVelocity = InitAngularVelocity + StartSpeedShare(Speed);
        if (SpinnerSprite.IsAlive()) SpinnerSprite.angularVelocity = angularVelocity;
        _spinKind = kind;
        _spinSteps = 0;
        _clock.Kill();
        _clock = Tweens.Value(MexAngularVelocity, 0f, SpinSeconds, v => MexAngularVelocity = v)
            .SetTarget(this)
            .OnComplete(EndSpin);
        _spinning = true;
    }

    /// <summary>
    /// The start speed the random draw <paramref name="speed"/> adds (degrees per second): from
    /// 0 at none to one whole extra turn of the spin at <see cref="MexSpeedRange"/>, so the stop
    /// falls evenly on every angle of the wheel.
    /// </summary>
    public float StartSpeedShare(float speed)
    {
        if (MexSpeedRange <= 0f) return 0f;
        var turnPerSpeed = Travel(MexDamping, Time.fixedDeltaTime);
        return turnPerSpeed > 1e-3 ? (float)(speed / MexSpeedRange * 360.0 / turnPerSpeed) : 0f;
    }

    /// <summary>The spin's damping <paramref name="seconds"/> into it: rising out-quad to <paramref name="mexDamping"/> at the end.</summary>
    public static float DampingAt(float mexDamping, float seconds)
    {
        var left = 1f - Math.Clamp(seconds / SpinSeconds, 0f, 1f);
        return mexDamping * (1f - left * left);
    }

    /// <summary>
    /// Degrees a spin turns per degree-per-second of start speed, with the steps of
    /// <see cref="FixedUpdate"/>: the speed is multiplied by (1 − damping × step) before each step.
    /// </summary>
    public static double Travel(float mexDamping, float fixedStep)
    {
        var steps = SpinSteps(fixedStep);
        double speed = 1, turned = 0;
        for (var n = 1; n <= steps; n++)
        {
            speed *= StepFactor(mexDamping, n, fixedStep);
            turned += speed * fixedStep;
        }
        return turned;
    }

    private static int SpinSteps(float fixedStep) => (int)MathF.Round(SpinSeconds / fixedStep);

    private static float StepFactor(float mexDamping, int step, float fixedStep) =>
        MathF.Max(0f, 1f - DampingAt(mexDamping, step * fixedStep) * fixedStep);

    // The spin's slow-down runs on the physics steps, before each one moves the wheel: its five
    // seconds are always the same steps, whatever the frame rate; after the last the wheel stands.
    protected override void FixedUpdate()
    {
        if (!_spinning) return;
        _spinSteps++;
        var dt = Time.fixedDeltaTime;
        damping = DampingAt(MexDamping, _spinSteps * dt);
        angularVelocity = _spinSteps > SpinSteps(dt) ? 0f : angularVelocity * StepFactor(MexDamping, _spinSteps, dt);
        if (SpinnerSprite.IsAlive()) SpinnerSprite.angularVelocity = angularVelocity;
    }

    private void EndSpin()
    {
        if (!this.IsAlive()) return;
        _spinning = false;
        OnSpinCompleted(_spinKind);
        angularVelocity = 0f;
        if (SpinnerSprite.IsAlive()) SpinnerSprite.angularVelocity = 0f;
    }

#pragma warning disable IDE0060 // the kind of spin is handed on by name and changes nothing
    public void OnSpinCompleted(coinType kind)
#pragma warning restore IDE0060
    {
        var a = WonAmount;
        RecordSpin(a);
        _toDouble = a;
        RefreshHomeCoins();
        if (NumberCoinText is not null) NumberCoinText.text = "You Have Won " + a.ToString(CultureInfo.InvariantCulture) + " Coins";
        if (Number2xCoinText is not null)
            Number2xCoinText.text = string.Format(CultureInfo.InvariantCulture, "{0} x 2 = {1} coins ", a, 2 * a);
        winpop?.SetActive(true);
        OnWinOpen?.Invoke();
        TurnOnOffSpiner(false);
        StartCoroutine(OnSpinCompleted());
    }

    private IEnumerator OnSpinCompleted()
    {
        yield return new WaitForSeconds(0.1f);
        // freed after every spin, also one during which the cool-down ran out
        if (CloseButton is not null) CloseButton.interactable = true;
        if (spinTime == 0f) yield break;
        FreeButton?.gameObject.SetActive(false);
        if (Coin >= 0 && Coin < winParticle.Count && winParticle[Coin].particle is { } won) HideHighlight(won);
    }

    /// <summary>
    /// Hides a won sector's look but keeps its object (and trigger) in place, so a later spin
    /// that stops on it is still reported and paid.
    /// </summary>
    private static void HideHighlight(GameObject sector)
    {
        var t = sector.transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
    }

    private int WonAmount => Coin >= 0 && Coin < winParticle.Count ? winParticle[Coin].amount : 0;
}
