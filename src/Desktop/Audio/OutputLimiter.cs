namespace MeadowDash.Desktop;

/// <summary>
/// The last step of the mix: samples up to <see cref="Knee"/> pass unchanged, louder ones bend
/// smoothly towards full scale instead of clipping, so sounds that pile up (two blasts over the
/// hooves and the music) never crackle. Stateless, so the device's audio thread may use it.
/// </summary>
internal static class OutputLimiter
{
    public const float Knee = 0.8f;

    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        if (!float.IsFinite(a)) return float.IsNaN(x) ? 0f : MathF.CopySign(1f, x);
        return MathF.CopySign(Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee)), x);
    }

    public static void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] = Limit(samples[i]);
    }
}
