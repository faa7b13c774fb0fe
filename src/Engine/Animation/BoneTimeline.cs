/*
 * Samples one bone's keys at a given time and writes the result to that bone's local pose.
 * CurveMath finds and weights the key pair; the skeleton-space transform stays stale until
 * Skeleton.UpdateWorldTransform runs.
 */
namespace MeadowDash.Engine;

/// <summary>Keys on one bone's rotation, position or scale, relative to the setup pose.</summary>
internal sealed class BoneTimeline(int boneIndex, BoneTimelineKind kind, float[] times, float[] x, float[] y, CurveType[] curves)
{
    public readonly int BoneIndex = boneIndex;
    public readonly BoneTimelineKind Kind = kind;
    public readonly float[] Times = times;
    public readonly float[] X = x;
    public readonly float[] Y = y;
    public readonly CurveType[] Curves = curves;

    public void Apply(Skeleton skeleton, float time)
    {
        var i = CurveMath.Segment(Times, time);
        // Ahead of the first key the bone keeps whatever pose it already has.
        if (i < 0) return;
        float x = X[i], y = Y[i];
        // The last key has no successor, so its value holds unblended.
        if (i < Times.Length - 1)
        {
            var f = CurveMath.Fraction(Times, i, time, Curves[i]);
            x = CurveMath.Lerp(x, X[i + 1], f);
            y = CurveMath.Lerp(y, Y[i + 1], f);
        }
        var bone = skeleton.BoneArray[BoneIndex];
        var d = bone.Data;
        switch (Kind)
        {
            case BoneTimelineKind.Rotate:
                bone.Rotation = d.Rotation + x;
                break;
            case BoneTimelineKind.Translate:
                bone.X = d.X + x;
                bone.Y = d.Y + y;
                break;
            case BoneTimelineKind.Scale:
                // Computed from setup, not the current pose, so repeated calls never accumulate:
                // setup 2 times key 1.5 gives 3.
                bone.ScaleX = d.ScaleX * x;
                bone.ScaleY = d.ScaleY * y;
                break;
        }
    }
}
