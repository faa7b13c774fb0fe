namespace MeadowDash.Engine;

/// <summary>A posed slot: the attachment it shows now (from the skeleton's skin, else the default skin) and its colour.</summary>
public sealed class Slot
{
    internal string? poseAttachment;   // what the pose being built asks for

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }

    public Color Color { get; set; }

    /// <summary>The attachment name asked for; null shows nothing.</summary>
    public string? AttachmentName { get; private set; }

    /// <summary>The attachment found for <see cref="AttachmentName"/>; null when hidden or no skin has it.</summary>
    public SkinAttachment? Attachment { get; private set; }

    /// <summary>Shows the named attachment (null hides the slot).</summary>
    public void SetAttachment(string? attachmentName)
    {
        if (string.Equals(attachmentName, AttachmentName, StringComparison.Ordinal)) return;
        AttachmentName = attachmentName;
        Resolve();
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }

    internal void Resolve() =>
        Attachment = AttachmentName is null ? null : Skeleton.GetAttachment(Data.Index, AttachmentName);

    public override string ToString() => $"{Data.Name}: {AttachmentName ?? "-"}";
}
