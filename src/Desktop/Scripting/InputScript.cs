using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Reads input scripts: one event a line, "#" starts a comment, blank lines are skipped.
///   T key-down KEY | T key-up KEY | T press NAME | T release NAME | T click NAME | T scene NAME | T type TEXT | T quit
/// A line that cannot be read is a <see cref="ScriptException"/> naming its line.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string source = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            events.Add(ParseLine(line, n + 1, source));
        }
        // stable: equal times keep file order
        return [.. events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e)];
    }

    private static ScriptEvent ParseLine(string line, int number, string source)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        ScriptException Bad(string why) => new($"{source}:{number}: {why}: '{line}'");

        if (parts.Length < 2) throw Bad("expected 'TIME ACTION [ARGUMENT]'");
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t < 0)
            throw Bad($"'{parts[0]}' is not a time in seconds");
        var arg = parts.Length > 2 ? parts[2].Trim() : "";
        switch (parts[1])
        {
            case "key-down":
            case "key-up":
                {
                    if (arg.Length == 0) throw Bad("missing key name");
                    if (!TryKey(arg, out var key)) throw Bad($"unknown key '{arg}'");
                    return new ScriptEvent(number, t, parts[1] == "key-down" ? ScriptAction.KeyDown : ScriptAction.KeyUp, key, "");
                }
            case "press":
            case "release":
            case "click":
            case "scene":
                {
                    if (arg.Length == 0) throw Bad("missing name");
                    var action = parts[1] switch
                    {
                        "press" => ScriptAction.Press,
                        "release" => ScriptAction.Release,
                        "click" => ScriptAction.Click,
                        _ => ScriptAction.Scene,
                    };
                    return new ScriptEvent(number, t, action, Key.None, arg);
                }
            case "dump":
                if (arg.Length == 0 || arg.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')))
                    throw Bad("dump takes a label of letters, digits, '-' and '_'");
                return new ScriptEvent(number, t, ScriptAction.Dump, Key.None, arg);
            case "type":
                if (arg.Length == 0) throw Bad("type takes the text to type");
                if (arg.Length > InputFrame.MaxTyped) throw Bad($"type takes at most {InputFrame.MaxTyped} characters a line");
                return new ScriptEvent(number, t, ScriptAction.Type, Key.None, arg);
            case "quit":
                if (arg.Length > 0) throw Bad("quit takes no argument");
                return new ScriptEvent(number, t, ScriptAction.Quit, Key.None, "");
            default:
                throw Bad($"unknown action '{parts[1]}'");
        }
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || char.IsDigit(name[0]) && name.Length > 1) return false;
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Digit" + name;
        if (string.Equals(name, "Return", StringComparison.OrdinalIgnoreCase)) name = "Enter";
        if (string.Equals(name, "Shift", StringComparison.OrdinalIgnoreCase)) name = "LeftShift";
        return Enum.TryParse(name, true, out key) && key is not (Key.None or Key.Count) && Enum.IsDefined(key);
    }
}

public sealed class ScriptException(string message) : Exception(message);
