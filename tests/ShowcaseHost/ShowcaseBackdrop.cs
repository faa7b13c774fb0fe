/*
 * Draws the showcase's scenery as a fixed list of world commands, added anew on each Emit. The
 * commands run from back to front: sky, sun, hills, ground, then cloud and kite, so moving one
 * changes what covers it. Shapes are matched by their numbers, so shift those that touch together.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.ShowcaseHost;

/// <summary>Sky gradient, sun, hills and the ground line, in world units.</summary>
public sealed class ShowcaseBackdrop : Renderer
{
    // colours are parsed once, not every frame
    private static readonly Color SkyTop = Color.Hex("#6EC1EE");
    private static readonly Color SkyBottom = Color.Hex("#E4F6FF");
    private static readonly Color Sun = Color.Hex("#FFF1A6");
    private static readonly Color HillNear = Color.Hex("#7CCB6B");
    private static readonly Color HillFar = Color.Hex("#69BD5C");
    private static readonly Color Ground = Color.Hex("#4E9A43");
    private static readonly Color GroundLine = Color.Hex("#3B7A33");
    private static readonly Color Cloud = Color.Hex("#F7FBFF");
    private static readonly Color KiteString = Color.Hex("#5B4A3A");
    private static readonly Color Kite = Color.Hex("#E8505B");

    protected override void Emit(DrawList list)
    {
        // The ref lets the fields below be written into the list's own command. The gradient spans
        // x -9 to 9 and y -5 to 5, the full height of a camera with half height 5.
        ref var sky = ref list.World.Add();
        sky.Kind = DrawKind.Gradient;
        sky.Position = new Vector2(-9f, -5f);
        sky.Size = new Vector2(18f, 10f);
        sky.Color = SkyTop;
        sky.Color2 = SkyBottom;
        list.WorldCircle(new Vector2(6.2f, 3.3f), 0.9f, Sun);
        list.WorldCircle(new Vector2(-3f, -6.5f), 4.2f, HillNear);
        list.WorldCircle(new Vector2(4.5f, -7.4f), 5f, HillFar);
        // Placed by its centre: -4.3 plus or minus 0.7 covers y -5 to -3.6, so its top meets the
        // ground line and it hides the lower part of the hills.
        list.WorldRect(new Vector2(0f, -4.3f), new Vector2(18f, 1.4f), 0f, Ground);
        list.WorldLine(new Vector2(-9f, -3.6f), new Vector2(9f, -3.6f), 0.08f, GroundLine);
        // a cloud, and a kite on its string (a turned rectangle)
        list.WorldCircle(new Vector2(-2.4f, 2.9f), 0.55f, Cloud);
        list.WorldCircle(new Vector2(-1.7f, 3.2f), 0.75f, Cloud);
        list.WorldCircle(new Vector2(-0.9f, 2.9f), 0.5f, Cloud);
        // Fills the gap under the three puffs: 1.5 wide around x -1.65 runs from -2.4 to -0.9, the
        // centres of the outer two.
        list.WorldRect(new Vector2(-1.65f, 2.65f), new Vector2(1.5f, 0.5f), 0f, Cloud);
        // The string ends at (0.2, 1.2), which is also the kite's centre.
        list.WorldLine(new Vector2(-1.2f, -3.6f), new Vector2(0.2f, 1.2f), 0.03f, KiteString);
        list.WorldRect(new Vector2(0.2f, 1.2f), new Vector2(0.6f, 0.6f), 30f, Kite);
    }
}
