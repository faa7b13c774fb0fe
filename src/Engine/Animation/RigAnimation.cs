namespace MeadowDash.Engine;

/// <summary>A named animation of a rig: a duration and keyed timelines on bones and slots.</summary>
public sealed class RigAnimation
{
    internal RigAnimation(string name, float duration, BoneTimeline[] bones, SlotAttachmentTimeline[] attachments,
        SlotColorTimeline[] colors)
    {
        Name = name;
        Duration = duration;
        BoneTimelines = bones;
        AttachmentTimelines = attachments;
        ColorTimelines = colors;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    internal BoneTimeline[] BoneTimelines { get; }
    internal SlotAttachmentTimeline[] AttachmentTimelines { get; }
    internal SlotColorTimeline[] ColorTimelines { get; }

    /// <summary>The rig whose bone and slot indices the timelines use.</summary>
    internal SkeletonData? Owner { get; set; }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into the animation (over what is already posed).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        if (!ReferenceEquals(skeleton.Data, Owner))
            throw new ArgumentException($"animation '{Name}' belongs to another rig than '{skeleton.Data.Name}'", nameof(skeleton));
        foreach (var t in BoneTimelines) t.Apply(skeleton, time);
        foreach (var t in AttachmentTimelines) t.Apply(skeleton, time);
        foreach (var t in ColorTimelines) t.Apply(skeleton, time);
    }

    public override string ToString() => $"RigAnimation {Name} ({Duration}s)";
}
