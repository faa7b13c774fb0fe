using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The "progress is not being saved" banner, placed by the home screen and the end-of-run panels.</summary>
public static class SaveBannerTemplates
{
    public const float Height = 100f;

    /// <summary>
    /// A banner under <paramref name="parent"/>, its top centre at <paramref name="position"/> from
    /// the parent's top. Made last in its parent it draws over what lies under it, and lets clicks through.
    /// </summary>
    public static SaveProblemBanner Build(Component parent, Vector2 position, float width)
    {
        var root = parent.CreateUi("SaveProblemBanner", UiAnchor.Top, position, new Vector2(width, Height));
        root.pivot = new Vector2(0.5f, 0f);
        var banner = root.gameObject.AddComponent<SaveProblemBanner>();

        var body = root.CreateUi("Body", UiAnchor.Stretch);
        var shadow = body.CreateImage("Shadow", UiAnchor.Stretch, new Vector2(0f, 8f), Vector2.Zero, Theme.Shadow, cornerRadius: Theme.Radius);
        var plate = body.CreateImage("Plate", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Danger, cornerRadius: Theme.Radius);
        shadow.raycastTarget = false;
        plate.raycastTarget = false;
        banner.title = UiKit.Body(plate, "SaveProblemTitle", "", UiAnchor.StretchTop, new Vector2(0f, 12f), new Vector2(-50f, 42f),
            Theme.White, 34f, bold: true);
        banner.detail = UiKit.Body(plate, "SaveProblemText", "", UiAnchor.StretchTop, new Vector2(0f, 58f), new Vector2(-50f, 30f),
            Theme.White, 24f);
        banner.body = body.gameObject;
        body.gameObject.SetActive(false);
        return banner;
    }
}
