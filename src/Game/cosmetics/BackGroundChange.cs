using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Puts the selected world (<see cref="GlobaleValue.Sel_Bg"/>) into a run scene when it
/// starts: the main background picture, the world's backdrop (backdrop 0 keeps the scene's
/// state) and the world's platform set with its spawner, the others hidden and switched off.
/// </summary>
public sealed class BackGroundChange : Component
{
    public static BackGroundChange? instance;
    public GameObject? BG_OBJ;
    public GameObject?[] plateform = [];
    public GameObject?[] plateformspawner = [];
    public GameObject?[] Bg_backend = [];
    public Sprite?[] MainBg = [];

    protected override void Start()
    {
        if (!instance.IsAlive()) instance = this;
        Background_Selected();
        PLateform_Selected();
    }

    internal void Background_Selected()
    {
        var s = GlobaleValue.Sel_Bg;
        if (BG_OBJ?.GetComponent<SpriteRenderer>() is { } main) main.sprite = MainBg[s];
        for (var i = 1; i < Bg_backend.Length; i++) Bg_backend[i]?.SetActive(i == s);
    }

    internal void PLateform_Selected()
    {
        var s = GlobaleValue.Sel_Bg;
        for (var i = 0; i < plateform.Length; i++)
        {
            var on = i == s;
            plateform[i]?.SetActive(on);
            plateformspawner[i]?.SetActive(on);
        }
    }
}
