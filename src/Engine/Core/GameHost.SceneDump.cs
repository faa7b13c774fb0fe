/*
 * Writes a text snapshot of the active scene and the kept scene. DumpScenes picks each scene's
 * live root objects, and DumpObject writes one line for an object and then recurses into its
 * children, indenting two spaces a level. The output shows state as well as structure, such as
 * disabled components, velocities, focus and whether a button can be pressed.
 */
using System.Globalization;
using System.Text;

namespace MeadowDash.Engine;

public sealed partial class GameHost
{
    /// <summary>The loaded scenes' object trees, one object a line.</summary>
    public string DumpScenes()
    {
        var sb = new StringBuilder();
        foreach (var scene in new[] { ActiveScene, _keptScene })
        {
            if (scene is null) continue;
            sb.Append("scene ").Append(scene.name).Append(" (index ").Append(scene.buildIndex).AppendLine(")");
            // Only roots are matched by scene; children are reached through their parents, so none
            // is printed twice.
            foreach (var go in _objects)
                if (!go.destroyed && go.transform.parent is null && go.scene == scene) DumpObject(sb, go, 1);
        }
        return sb.ToString();
    }

    private void DumpObject(StringBuilder sb, GameObject go, int depth)
    {
        sb.Append(' ', depth * 2).Append(go.name)
            .Append(go.activeSelf ? " [active]" : " [inactive]");
        // Layer and tag appear only when they differ from the defaults, 0 and "Untagged".
        if (go.layer != 0) sb.Append(" layer=").Append(go.layer);
        if (go.tag != "Untagged") sb.Append(" tag=").Append(go.tag);
        sb.Append(" :");
        foreach (var c in go.components)
        {
            if (c is Transform) continue;
            sb.Append(' ').Append(c.GetType().Name);
            if (!c.enabled) sb.Append("(disabled)");
            if (c is Button b) sb.Append(CanPress(b) ? "(pressable)" : "(not pressable)");
            if (c is Image { sprite: { } picture }) sb.Append('(').Append(picture.name).Append(')');
            if (c is SkeletonAnimation { wornSkinName: { } skin }) sb.Append("(skin ").Append(skin).Append(')');
            if (c is Rigidbody2D rb)
            {
                var v = rb.velocity;
                // The invariant culture keeps the decimal point a point, so a velocity of 1.5 and
                // -2 reads "(v 1.5,-2.0)" with one comma.
                sb.Append("(v ").Append(v.X.ToString("0.0", CultureInfo.InvariantCulture)).Append(',')
                    .Append(v.Y.ToString("0.0", CultureInfo.InvariantCulture)).Append(')');
            }
        }
        if (GetSystem<FocusSystem>()?.focused == go) sb.Append(" (focused)");
        // Texts come after the component names, with line feeds escaped so the object stays on one
        // line.
        foreach (var c in go.components)
            if (c is Text t) sb.Append(" \"").Append(t.text.Replace("\n", "\\n")).Append('"');
        sb.AppendLine();
        foreach (var child in go.transform.children) DumpObject(sb, child.gameObject, depth + 1);
    }

    /// <summary>True when a real press at the button's centre would reach it and it would answer.</summary>
    private bool CanPress(Button b) =>
        b.isActiveAndEnabled && b.IsInteractable() && Pointer.CoveredBy(b.gameObject) is null;
}
