namespace MeadowDash.Engine;

/// <summary>Switches a slot's attachment at key times (null hides the slot).</summary>
internal sealed class SlotAttachmentTimeline(int slotIndex, float[] times, string?[] names)
{
    public readonly int SlotIndex = slotIndex;
    public readonly float[] Times = times;
    public readonly string?[] Names = names;

    public void Apply(Skeleton skeleton, float time)
    {
        var i = CurveMath.Segment(Times, time);
        if (i < 0) return;
        skeleton.SlotArray[SlotIndex].poseAttachment = Names[i];
    }
}
