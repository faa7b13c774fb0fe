using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Breaks text into lines (at newlines, and between words where a line would be wider than
/// its rectangle) and places each line by the alignment. A word wider than the rectangle
/// stays whole and overflows. Allocation-free: lines are ranges of the string.
/// </summary>
public static class TextLayout
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>
    /// Finds the line that starts at <paramref name="pos"/> (0 for the first) and moves
    /// <paramref name="pos"/> to the next one (-1 after the last). False when there is none.
    /// </summary>
    public static bool NextLine<TMeasure>(string text, ref int pos, float maxWidth, float fontSize, TMeasure measure,
        out int start, out int length) where TMeasure : ITextMeasure
    {
        start = Math.Max(pos, 0);
        length = 0;
        if (pos < 0 || pos > text.Length) return false;

        var newline = text.IndexOf('\n', pos);
        var paragraphEnd = newline < 0 ? text.Length : newline;
        var span = text.AsSpan(pos, paragraphEnd - pos);
        var take = span.Length;
        if (maxWidth > 0f && measure.Width(span, fontSize) > maxWidth)
        {
            // wrap: whole words while they fit; the first word always goes, even when too wide
            take = 0;
            var i = 0;
            while (true)
            {
                var wordStart = i;
                while (wordStart < span.Length && span[wordStart] == ' ') wordStart++;
                if (wordStart == span.Length) break;
                var wordEnd = wordStart;
                while (wordEnd < span.Length && span[wordEnd] != ' ') wordEnd++;
                if (take > 0 && measure.Width(span[..wordEnd], fontSize) > maxWidth) break;
                take = wordEnd;
                i = wordEnd;
            }
        }
        length = take;

        var next = pos + take;
        while (next < paragraphEnd && text[next] == ' ') next++;
        if (next < paragraphEnd) pos = next;
        else pos = newline < 0 ? -1 : newline + 1;
        return true;
    }

    /// <summary>How many lines <paramref name="text"/> takes in a rectangle of that width.</summary>
    public static int CountLines<TMeasure>(string text, float maxWidth, float fontSize, TMeasure measure) where TMeasure : ITextMeasure
    {
        var n = 0;
        var pos = 0;
        while (NextLine(text, ref pos, maxWidth, fontSize, measure, out _, out _)) n++;
        return n;
    }

    /// <summary>Top left of a line of <paramref name="lineWidth"/> in the rectangle at <paramref name="topLeft"/>.</summary>
    public static Vector2 LinePosition(TextAlign align, Vector2 topLeft, Vector2 size, float lineWidth, int lineIndex,
        int lineCount, float fontSize)
    {
        var lineHeight = fontSize * LineSpacing;
        var blockHeight = (lineCount - 1) * lineHeight + fontSize;
        var column = (int)align % 3;
        var row = (int)align / 3;
        var x = column switch
        {
            0 => topLeft.X,
            1 => topLeft.X + (size.X - lineWidth) * 0.5f,
            _ => topLeft.X + size.X - lineWidth,
        };
        var y = row switch
        {
            0 => topLeft.Y,
            1 => topLeft.Y + (size.Y - blockHeight) * 0.5f,
            _ => topLeft.Y + size.Y - blockHeight,
        };
        return new Vector2(x, y + lineIndex * lineHeight);
    }
}
