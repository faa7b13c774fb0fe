using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// The horse's pictures and rigs. The horse is three rigs laid over each other — body, hair
/// (mane, forelock, tail) and horn — that share the bones root, body, neck and head with the
/// same setup pose and keys, so played together the hair and horn stay on the body. Each rig
/// has the skins "tavrin-1" … "tavrin-6" (plus "default", dressed as "tavrin-1") and the
/// animations in <see cref="AnimationNames"/>. The root bone sits on the ground between the
/// hooves; the horse faces +x and is about 4 units long and 3.2 tall.
/// Sprites are the SVG files under content/art/horse/, named by their path from content/art
/// without the extension ("horse/body/torso"); tools/art/make_horse.py writes them and the rigs.
/// </summary>
public static class HorseArt
{
    public const float PixelsPerUnit = 100f;
    public const string BodyRigName = "horse_body";
    public const string HornRigName = "horse_horn";
    public const string HairRigName = "horse_hair";
    public const string SkinPrefix = "tavrin-";
    public const int SkinCount = 6;

    public const string Idle = "1-idle";
    public const string Run = "2-run";
    public const string JumpShort = "3-jump short";
    public const string JumpLong = "4-jump long";
    public const string Dash = "5-dash";
    public const string LevelFail = "6-level fail";

    public static readonly IReadOnlyList<string> AnimationNames = [Idle, Run, JumpShort, JumpLong, Dash, LevelFail];

    private static readonly Lock Gate = new();
    private static string _contentRoot = GameContent.Locate(AppContext.BaseDirectory);
    private static SkeletonData? _body, _horn, _hair;

    /// <summary>
    /// The content folder (holding art/ and rigs/) the rigs are read from; set by
    /// <see cref="RegisterSprites"/>. Changing it drops the rigs read so far.
    /// </summary>
    public static string ContentRoot
    {
        get
        {
            lock (Gate) return _contentRoot;
        }
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            var full = Path.GetFullPath(value);
            lock (Gate)
            {
                if (string.Equals(full, _contentRoot, StringComparison.Ordinal)) return;
                _contentRoot = full;
                _body = _horn = _hair = null;
            }
        }
    }

    /// <summary>The body rig (coat, legs, head, eyes, ears).</summary>
    public static SkeletonData Body => Load(ref _body, BodyRigName);

    /// <summary>The horn rig.</summary>
    public static SkeletonData Horn => Load(ref _horn, HornRigName);

    /// <summary>The hair rig (mane, forelock, tail).</summary>
    public static SkeletonData Hair => Load(ref _hair, HairRigName);

    /// <summary>The skin name of shop item <paramref name="index"/> (0 → "tavrin-1").</summary>
    public static string SkinName(int index) => SkinPrefix + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Registers every horse sprite (each SVG under <paramref name="contentRoot"/>/art/horse) with
    /// the sprite library at <see cref="PixelsPerUnit"/>, pivot at the centre, and makes
    /// <paramref name="contentRoot"/> the folder the rigs are read from. Returns how many sprites
    /// the folder holds.
    /// </summary>
    /// <exception cref="ArtException">the folder is missing or a picture is not a usable SVG</exception>
    public static int RegisterSprites(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        var artRoot = Path.Combine(contentRoot, "art");
        var folder = Path.Combine(artRoot, "horse");
        if (!Directory.Exists(folder)) throw new ArtException(folder, "folder not found");
        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        if (files.Length == 0) throw new ArtException(folder, "no SVG pictures in the folder");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files) SpriteLibrary.FromFile(SpriteName(artRoot, file), file, PixelsPerUnit);
        ContentRoot = contentRoot;
        return files.Length;
    }

    /// <summary>
    /// Creates the horse under <paramref name="parent"/>: three children at its origin, "HorseBody",
    /// "HorseHair" and "HorseHorn", each a <see cref="SkeletonAnimation"/> wearing "tavrin-1" and
    /// looping "1-idle". All three take <paramref name="sortingOrder"/> and are created in draw
    /// order, so the hair draws over the body and the horn over both.
    /// </summary>
    public static HorseRigs CreateHorseRigs(Transform parent, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var body = Piece("HorseBody", Body, parent, sortingOrder);
        var hair = Piece("HorseHair", Hair, parent, sortingOrder);
        var horn = Piece("HorseHorn", Horn, parent, sortingOrder);
        return new HorseRigs(body, hair, horn);
    }

    /// <summary>The horn rig alone, "HorseHorn", as <see cref="CreateHorseRigs"/> makes it: a horn shown by itself.</summary>
    public static SkeletonAnimation CreateHornRig(Transform parent, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Piece("HorseHorn", Horn, parent, sortingOrder);
    }

    private static SkeletonAnimation Piece(string name, SkeletonData data, Transform parent, int sortingOrder)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var piece = go.AddComponent<SkeletonAnimation>();
        piece.sortingOrder = sortingOrder;
        piece.skeletonDataAsset = data;
        piece.initialSkinName = SkinName(0);
        piece.loop = true;
        piece.AnimationName = Idle;
        return piece;
    }

    private static SkeletonData Load(ref SkeletonData? cache, string rig)
    {
        lock (Gate)
        {
            return cache ??= SkeletonJson.ReadFile(Path.Combine(_contentRoot, "rigs", rig + ".json"));
        }
    }

    private static string SpriteName(string artRoot, string file)
    {
        var relative = Path.GetRelativePath(artRoot, file).Replace('\\', '/');
        return relative[..^".svg".Length];
    }
}
