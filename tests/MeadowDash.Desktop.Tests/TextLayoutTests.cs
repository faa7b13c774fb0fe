/*
 * Checks how TextLayout splits text into lines and where it puts each line in a box. The wrapping
 * cases walk a text with NextLine through the Lines helper and compare the result with CountLines,
 * so drawing and measuring cannot disagree. A fake measure makes each character as wide as the
 * font size, so the widths can be worked out by hand. The placement cases call LinePosition
 * directly and need no text.
 */
using System.Numerics;
using MeadowDash.Desktop;
using MeadowDash.Engine;

namespace MeadowDash.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is as wide as the font size.</summary>
    private readonly struct Mono : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;
    }

    private static List<string> Lines(string text, float width, float size = 10f)
    {
        // The position is handed back by ref, so each call goes on where the last one stopped. An
        // empty text still gives one empty line before NextLine returns false.
        var lines = new List<string>();
        var pos = 0;
        while (TextLayout.NextLine(text, ref pos, width, size, new Mono(), out var start, out var length))
            lines.Add(text.Substring(start, length));
        return lines;
    }

    /// <summary>
    /// At size 10, "one two three" is 13 × 10 = 130 wide and "one two" is 70, hence one line at 130
    /// and two at 80. Spaces inside a line count and are kept ("one  two" is exactly 80), while
    /// those at a break are dropped.
    /// </summary>
    [Theory]
    [InlineData("Play", 1000f, new[] { "Play" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("one two three", 0f, new[] { "one two three" })] // no width: no wrapping
    [InlineData("one two three", 130f, new[] { "one two three" })] // fits exactly
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 50f, new[] { "one", "two", "three" })]
    [InlineData("unbreakable word", 40f, new[] { "unbreakable", "word" })] // a word wider than the box stays whole
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("ends\n", 1000f, new[] { "ends", "" })]
    [InlineData("one  two   three", 80f, new[] { "one  two", "three" })]
    [InlineData("aa bb\ncc dd ee", 50f, new[] { "aa bb", "cc dd", "ee" })]
    public void Breaks_at_newlines_and_between_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
        Assert.Equal(expected.Length, TextLayout.CountLines(text, width, 10f, new Mono()));
    }

    [Theory]
    // a 40-wide line in a 200×100 box at size 20 (line height 23)
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.UpperCenter, 80f, 0f)]
    [InlineData(TextAlign.UpperRight, 160f, 0f)]
    [InlineData(TextAlign.MiddleLeft, 0f, 40f)]
    [InlineData(TextAlign.MiddleCenter, 80f, 40f)]
    [InlineData(TextAlign.LowerRight, 160f, 80f)]
    public void Places_a_line_by_its_alignment(TextAlign align, float x, float y)
    {
        // The slack is 200 - 40 = 160 across and 100 - 20 = 80 down: none, half or all of it is
        // added to the box corner (10, 20). A single line counts as 20 high, without line spacing.
        var p = TextLayout.LinePosition(align, new Vector2(10f, 20f), new Vector2(200f, 100f), 40f, 0, 1, 20f);
        Assert.Equal(10f + x, p.X, 3);
        Assert.Equal(20f + y, p.Y, 3);
    }

    [Fact]
    public void Centres_a_block_of_lines_as_a_whole()
    {
        // two lines at size 20: block height 20 * 1.15 + 20 = 43, centred in 100 → first line at 28.5
        var first = TextLayout.LinePosition(TextAlign.MiddleCenter, Vector2.Zero, new Vector2(200f, 100f), 40f, 0, 2, 20f);
        var second = TextLayout.LinePosition(TextAlign.MiddleCenter, Vector2.Zero, new Vector2(200f, 100f), 40f, 1, 2, 20f);
        Assert.Equal(28.5f, first.Y, 3);
        Assert.Equal(28.5f + 20f * TextLayout.LineSpacing, second.Y, 3);
    }
}
