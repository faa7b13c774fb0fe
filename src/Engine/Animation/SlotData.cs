namespace MeadowDash.Engine;

/// <summary>A slot of a rig: a place in the draw order on a bone, with its setup attachment and colour.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }

    /// <summary>Attachment shown in the setup pose; null shows nothing.</summary>
    public string? AttachmentName { get; internal set; }

    public Color Color { get; internal set; } = Color.white;

    public override string ToString() => Name;
}
