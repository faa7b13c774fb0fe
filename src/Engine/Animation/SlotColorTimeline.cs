/*
 * Samples the keyed colours at a given time and writes the result straight to the posed slot,
 * replacing its colour.
 */
namespace MeadowDash.Engine;

/// <summary>Keys on a slot's colour (tint and alpha).</summary>
internal sealed class SlotColorTimeline(int slotIndex, float[] times, Color[] colors, CurveType[] curves)
{
    public readonly int SlotIndex = slotIndex;
    public readonly float[] Times = times;
    public readonly Color[] Colors = colors;
    public readonly CurveType[] Curves = curves;

    public void Apply(Skeleton skeleton, float time)
    {
        var i = CurveMath.Segment(Times, time);
        // A negative index leaves the slot's colour untouched.
        if (i < 0) return;
        var c = Colors[i];
        // The last key has no successor to blend towards, so with three keys, index 2 holds its
        // own colour.
        if (i < Times.Length - 1) c = Color.Lerp(c, Colors[i + 1], CurveMath.Fraction(Times, i, time, Curves[i]));
        skeleton.SlotArray[SlotIndex].Color = c;
    }
}
