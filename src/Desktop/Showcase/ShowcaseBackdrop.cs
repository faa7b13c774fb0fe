/*
 * Adds a fixed landscape to the world draw list, the same shapes on each Emit call, with no state
 * of its own. The coordinates span x -9 to 9 and y -5 to 5, and several shapes share edges, so
 * they have to be moved together.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>Sky gradient, sun, hills and the ground line, in world units.</summary>
public sealed class ShowcaseBackdrop : Renderer
{
    protected internal override void Emit(DrawList list)
    {
        // Taken by ref so the assignments below fill the list's own entry; a plain local would
        // change only a copy.
        ref var sky = ref list.World.Add();
        sky.Kind = DrawKind.Gradient;
        sky.Position = new Vector2(-9f, -5f);
        sky.Size = new Vector2(18f, 10f);
        sky.Color = Color.Hex("#6EC1EE");
        sky.Color2 = Color.Hex("#E4F6FF");
        list.WorldCircle(new Vector2(6.2f, 3.3f), 0.9f, Color.Hex("#FFF1A6"));
        // The hills are circles centred below the view; this one peaks at -6.5 + 4.2 = -2.3.
        list.WorldCircle(new Vector2(-3f, -6.5f), 4.2f, Color.Hex("#7CCB6B"));
        list.WorldCircle(new Vector2(4.5f, -7.4f), 5f, Color.Hex("#69BD5C"));
        // Measured from its centre, the top edge is -4.3 + 0.7 = -3.6, where the ground line runs.
        list.WorldRect(new Vector2(0f, -4.3f), new Vector2(18f, 1.4f), 0f, Color.Hex("#4E9A43"));
        list.WorldLine(new Vector2(-9f, -3.6f), new Vector2(9f, -3.6f), 0.08f, Color.Hex("#3B7A33"));
        // a cloud, and a kite on its string (a turned rectangle)
        var cloud = Color.Hex("#F7FBFF");
        list.WorldCircle(new Vector2(-2.4f, 2.9f), 0.55f, cloud);
        list.WorldCircle(new Vector2(-1.7f, 3.2f), 0.75f, cloud);
        list.WorldCircle(new Vector2(-0.9f, 2.9f), 0.5f, cloud);
        list.WorldRect(new Vector2(-1.65f, 2.65f), new Vector2(1.5f, 0.5f), 0f, cloud);
        // The string ends at (0.2, 1.2), the same point the kite is placed at.
        list.WorldLine(new Vector2(-1.2f, -3.6f), new Vector2(0.2f, 1.2f), 0.03f, Color.Hex("#5B4A3A"));
        list.WorldRect(new Vector2(0.2f, 1.2f), new Vector2(0.6f, 0.6f), 30f, Color.Hex("#E8505B"));
    }
}
