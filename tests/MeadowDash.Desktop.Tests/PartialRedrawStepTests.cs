/*
 * Checks PartialRedraw.Step, which takes two states of a draw command and a scale in pixels a
 * unit, and gives how far the picture moved between them. Each test builds a command, changes one
 * thing in a copy and compares the two; the copy is independent because DrawCommand is a value
 * type. Changed content gives infinity instead of a distance.
 */
using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

/// <summary>How far a command moved between two pictures, in window pixels: what decides a slow animation's rate.</summary>
public sealed class PartialRedrawStepTests
{
    private const string Square = "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'/>";
    /// <summary>
    /// Same picture and size as Other, so swapping the two changes only which sprite is drawn.
    /// </summary>
    private static readonly Sprite Horse = SpriteLibrary.FromSvg("test/step/horse-" + Guid.NewGuid(), Square, 32f);
    private static readonly Sprite Other = SpriteLibrary.FromSvg("test/step/other-" + Guid.NewGuid(), Square, 32f);

    /// <summary>
    /// The size of 2 by 2 units enters the expected value of the turn in Cases.
    /// </summary>
    private static DrawCommand Sprite(Sprite s) => new()
    {
        Kind = DrawKind.Sprite,
        Sprite = s,
        Position = new Vector2(10f, 5f),
        Size = new Vector2(2f, 2f),
        Origin = new Vector2(0.5f, 0.5f),
        Color = new MeadowDash.Engine.Color(1f, 1f, 1f),
    };

    /// <summary>
    /// A shift is its length times the scale: 0.1 × 40 = 4. Growth counts in full, 0.01 × 40 = 0.4,
    /// though the origin is central. A turn is its angle in radians times the whole diagonal, 2√2
    /// units, giving about 1.97 pixels. A fade counts its levels out of 255.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // what changed, pixels a unit, the step in window pixels
        { "nothing", 40f, 0f },
        { "moved a tenth of a unit", 40f, 4f },
        { "moved a tenth of a unit, drawn smaller", 10f, 1f },
        { "grew a hundredth of a unit", 40f, 0.4f },
        { "turned a degree", 40f, 2f * 40f * MathF.PI / 180f * MathF.Sqrt(2f) },
        { "faded two levels", 40f, 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_is_measured_by_the_pixels_it_moves(string change, float scale, float pixels)
    {
        var was = Sprite(Horse);
        var now = was;
        switch (change)
        {
            case "moved a tenth of a unit":
            case "moved a tenth of a unit, drawn smaller":
                // 0.06 and 0.08 are the sides of a right triangle whose long side is 0.1, so the
                // step must be the straight distance and not the sum, 0.14.
                now.Position += new Vector2(0.06f, 0.08f);
                break;
            case "grew a hundredth of a unit":
                now.Size += new Vector2(0.01f, 0f);
                break;
            case "turned a degree":
                now.Rotation += 1f;
                break;
            case "faded two levels":
                now.Color = now.Color.WithAlpha(1f - 2f / 255f);
                break;
        }
        Assert.Equal(pixels, PartialRedraw.Step(in now, in was, scale), 3);
    }

    [Fact]
    public void Another_sprite_or_text_is_no_step()
    {
        var was = Sprite(Horse);
        var swapped = was;
        swapped.Sprite = Other;
        // Infinity is above any finite limit, so a swap can never pass for slow motion.
        Assert.Equal(float.PositiveInfinity, PartialRedraw.Step(in swapped, in was, 40f));
        var text = new DrawCommand { Kind = DrawKind.Text, Text = "12", FontSize = 20f };
        var counted = text;
        counted.Text = "13";
        Assert.Equal(float.PositiveInfinity, PartialRedraw.Step(in counted, in text, 1f));
        // The same text against itself is 0, so the infinity above comes from the changed string
        // and not from the command being text.
        Assert.Equal(0f, PartialRedraw.Step(in text, in text, 1f));
    }
}
