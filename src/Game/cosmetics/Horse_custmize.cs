using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Dresses every horse of its scene (up to three sets of body, horn and hair rigs) in the
/// skins of the selected skin, horn and hair: item i is the skin "tavrin-" + (i + 1). Each
/// change re-initialises all three rigs of a set, body first, then horn, then hair. The second
/// set is dressed when it has a rig of the kind changed, the third only after the second.
/// </summary>
public sealed class Horse_custmize : Component
{
    public const string SkinPrefix = "tavrin-";

    public SkeletonAnimation? horse;
    public SkeletonAnimation? cone;
    public SkeletonAnimation? hair_trial;
    public SkeletonAnimation? horse_main;
    public SkeletonAnimation? cone_main;
    public SkeletonAnimation? hair_main;
    public SkeletonAnimation? horse_world;
    public SkeletonAnimation? cone_world;
    public SkeletonAnimation? hair_world;
    public static Horse_custmize? instance;

    /// <summary>The skin of shop item <paramref name="item"/>.</summary>
    public static string SkinName(int item) => SkinPrefix + IntText.Of(item + 1);

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void Start()
    {
        Change_Horse();
        Change_cone();
        Change_Hair_trial();
    }

    public void Change_Horse() =>
        Dress(SkinName(GlobaleValue.Sel_skin), horse, horse_main, horse_world);

    public void Change_cone() =>
        Dress(SkinName(GlobaleValue.Sel_horn), cone, cone_main, cone_world);

    public void Change_Hair_trial() =>
        Dress(SkinName(GlobaleValue.Sel_hair), hair_trial, hair_main, hair_world);

    private void Dress(string skin, SkeletonAnimation? first, SkeletonAnimation? second, SkeletonAnimation? third)
    {
        Wear(first, skin);
        Rebuild(horse, cone, hair_trial);
        if (!second.IsAlive()) return;
        Wear(second, skin);
        Rebuild(horse_main, cone_main, hair_main);
        if (!third.IsAlive()) return;
        Wear(third, skin);
        Rebuild(horse_world, cone_world, hair_world);
    }

    private static void Wear(SkeletonAnimation? rig, string skin)
    {
        if (rig.IsAlive()) rig.initialSkinName = skin;
    }

    private static void Rebuild(SkeletonAnimation? body, SkeletonAnimation? horn, SkeletonAnimation? hair)
    {
        if (body.IsAlive()) body.Initialize(true);
        if (horn.IsAlive()) horn.Initialize(true);
        if (hair.IsAlive()) hair.Initialize(true);
    }
}
