using System.Text.Json;
using MeadowDash.Engine;

namespace MeadowDash.Game.Tests.Art;

/// <summary>Finds the repository's content folder and reads what the rig files name.</summary>
internal static class HorseContent
{
    private static string? _root;

    /// <summary>The content folder of the checkout the tests were built from.</summary>
    public static string Root => _root ??= Find();

    public static readonly string[] Rigs = [HorseArt.BodyRigName, HorseArt.HairRigName, HorseArt.HornRigName];

    public static readonly string[] SharedBones = ["root", "body", "neck", "head"];

    public static SkeletonData Rig(string name) => name switch
    {
        HorseArt.BodyRigName => HorseArt.Body,
        HorseArt.HairRigName => HorseArt.Hair,
        HorseArt.HornRigName => HorseArt.Horn,
        _ => throw new ArgumentException(name),
    };

    /// <summary>Points the game at this checkout's content and registers the horse sprites.</summary>
    public static void Use()
    {
        HorseArt.RegisterSprites(Root);
    }

    /// <summary>Every (skin, slot, attachment, sprite) the rig file lists.</summary>
    public static List<(string Skin, string Slot, string Attachment, string Sprite)> Attachments(string rig)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "rigs", rig + ".json")));
        var list = new List<(string, string, string, string)>();
        foreach (var skin in doc.RootElement.GetProperty("skins").EnumerateObject())
            foreach (var slot in skin.Value.EnumerateObject())
                foreach (var att in slot.Value.EnumerateObject())
                {
                    var sprite = att.Value.TryGetProperty("sprite", out var s) ? s.GetString()! : att.Name;
                    list.Add((skin.Name, slot.Name, att.Name, sprite));
                }
        return list;
    }

    /// <summary>The rig posed by one animation at one time, from its setup pose.</summary>
    public static Skeleton Pose(SkeletonData data, string animation, float time, string? skin = null)
    {
        var skeleton = new Skeleton(data);
        if (skin is not null) skeleton.SetSkin(skin);
        var state = new AnimationState(data);
        var entry = state.SetAnimation(0, animation, false);
        entry.TrackTime = time;
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "rigs", HorseArt.BodyRigName + ".json"))) return content;
        }
        throw new DirectoryNotFoundException($"no content/rigs/{HorseArt.BodyRigName}.json above {AppContext.BaseDirectory}");
    }
}
