using System.Globalization;
using System.Text;

namespace MeadowDash.Desktop;

/// <summary>
/// Text from outside (a script's line, an option's value, a file name) made safe to print on a
/// terminal: control characters (escape sequences, bells, carriage returns, line breaks) are
/// written as \xNN or \uNNNN, so a message stays one line and cannot drive the terminal.
/// </summary>
internal static class TerminalText
{
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c)) b.Append(c);
            else if (c <= 0xff) b.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}");
            else b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
        }
        return b.ToString();
    }

    /// <summary>C0 and C1 controls, DEL, and the line and paragraph separators and bidi controls a terminal may act on.</summary>
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069';
}
