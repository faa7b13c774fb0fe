namespace MeadowDash.Engine;

/// <summary>
/// A posed instance of a rig: bones with world transforms, slots showing the attachments of
/// the current skin (falling back to the "default" skin). Space is the owning object's local
/// space; <see cref="X"/>/<see cref="Y"/>/<see cref="ScaleX"/>/<see cref="ScaleY"/> place the root.
/// </summary>
public sealed class Skeleton
{
    internal readonly Bone[] BoneArray;
    internal readonly Slot[] SlotArray;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        BoneArray = new Bone[data.Bones.Count];
        for (var i = 0; i < BoneArray.Length; i++)
        {
            var bd = data.Bones[i];
            BoneArray[i] = new Bone(bd, bd.Parent is null ? null : BoneArray[bd.Parent.Index]);
        }
        SlotArray = new Slot[data.Slots.Count];
        for (var i = 0; i < SlotArray.Length; i++)
        {
            var sd = data.Slots[i];
            SlotArray[i] = new Slot(sd, BoneArray[sd.Bone.Index], this);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Bones, each after its parent.</summary>
    public IReadOnlyList<Bone> Bones => BoneArray;

    /// <summary>Slots in draw order.</summary>
    public IReadOnlyList<Slot> Slots => SlotArray;

    public Bone? RootBone => BoneArray.Length > 0 ? BoneArray[0] : null;

    /// <summary>The skin worn; null wears only the default skin.</summary>
    public Skin? Skin { get; private set; }

    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>Tint over every slot.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>Wears the named skin; null or empty wears only the default skin.</summary>
    /// <exception cref="ArgumentException">the rig has no skin of that name</exception>
    public void SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            SetSkin((Skin?)null);
            return;
        }
        var skin = Data.FindSkin(skinName)
            ?? throw new ArgumentException($"rig '{Data.Name}' has no skin named '{skinName}'", nameof(skinName));
        SetSkin(skin);
    }

    public void SetSkin(Skin? skin)
    {
        if (skin is not null && Data.FindSkin(skin.Name) != skin)
            throw new ArgumentException($"skin '{skin.Name}' is not a skin of rig '{Data.Name}'", nameof(skin));
        Skin = skin;
        foreach (var s in SlotArray) s.Resolve();
    }

    /// <summary>The attachment the current skin (else the default skin) has for that slot and name.</summary>
    public SkinAttachment? GetAttachment(int slotIndex, string attachmentName)
    {
        var a = Skin?.GetAttachment(slotIndex, attachmentName);
        if (a is not null) return a;
        return Data.DefaultSkin is { } d && d != Skin ? d.GetAttachment(slotIndex, attachmentName) : null;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in BoneArray) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in SlotArray) s.SetToSetupPose();
    }

    /// <summary>Computes every bone's skeleton-space transform from the local poses.</summary>
    public void UpdateWorldTransform()
    {
        var root = Affine2.FromPose(X, Y, 0f, ScaleX, ScaleY);
        foreach (var b in BoneArray) b.UpdateWorldTransform(root);
    }

    public Bone? FindBone(string boneName)
    {
        foreach (var b in BoneArray)
            if (string.Equals(b.Data.Name, boneName, StringComparison.Ordinal)) return b;
        return null;
    }

    public Slot? FindSlot(string slotName)
    {
        foreach (var s in SlotArray)
            if (string.Equals(s.Data.Name, slotName, StringComparison.Ordinal)) return s;
        return null;
    }

    public override string ToString() => $"Skeleton {Data.Name} ({Skin?.Name ?? SkeletonData.DefaultSkinName})";
}
