namespace MeadowDash.Engine;

/// <summary>
/// A rig as loaded from its JSON file (see <see cref="SkeletonJson"/>): bones, slots in draw
/// order, skins and named animations. Shared by every <see cref="Skeleton"/> made from it.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RigAnimation> _animations = new(StringComparer.Ordinal);

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
    }

    /// <summary>The rig's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>Bones, each after its parent.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in draw order (first drawn first).</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyCollection<Skin> Skins => _skins.Values;

    public IReadOnlyCollection<RigAnimation> Animations => _animations.Values;

    /// <summary>The skin named "default", used for any attachment the current skin lacks.</summary>
    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones)
            if (string.Equals(b.Name, name, StringComparison.Ordinal)) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public Skin? FindSkin(string name) => _skins.GetValueOrDefault(name);

    public RigAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    internal void AddSkin(Skin skin) => _skins.Add(skin.Name, skin);

    internal void AddAnimation(RigAnimation animation)
    {
        animation.Owner = this;
        _animations.Add(animation.Name, animation);
    }

    /// <summary>Loads a rig file; see <see cref="SkeletonJson"/> for the format.</summary>
    public static SkeletonData FromFile(string path) => SkeletonJson.ReadFile(path);

    public override string ToString() => $"SkeletonData {Name}";
}
