/*
 * Turns the text of an input script into a list of events sorted by time. Load reads the file and
 * passes its text to Parse, which cuts comments and blanks and gives each remaining line to
 * ParseLine; that splits off time and action, then checks the argument by the action's own rules.
 * The first bad line throws, so a caller gets the complete list or none. Object and scene names
 * are only carried along here; ScriptPlayer looks them up when the event runs. ScriptPlayer also
 * relies on the order, as it stops at the first event that is not yet due.
 */
using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>
/// Reads input scripts: one event a line, "#" starts a comment, blank lines are skipped.
///   T key-down KEY | T key-up KEY | T press NAME | T release NAME | T click NAME | T scene NAME | T type TEXT | T quit
///   T pad-down BUTTON | T pad-up BUTTON | T stick X Y | T dump LABEL
///   T pad-plug FAMILY (xbox, playstation, nintendo, steamdeck) | T pad-unplug
/// A line that cannot be read is a <see cref="ScriptException"/> naming its line.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// The path doubles as the source name, so a bad line is reported as "path:line: reason".
    /// </summary>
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
            // The cut is made at the first '#' wherever it stands, even inside an argument: "2
            // type a#b" types only "a".
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Trimming also drops the '\r' that splitting on '\n' leaves at the end of a Windows
            // line.
            line = line.Trim();
            if (line.Length == 0) continue;
            events.Add(ParseLine(line, n + 1, source));
        }
        // stable: equal times keep file order
        return [.. events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e)];
    }

    private static ScriptEvent ParseLine(string line, int number, string source)
    {
        // At most three parts, so the argument keeps its inner spaces: "1.5 click Play Button"
        // gives "1.5", "click" and "Play Button".
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        // Builds the exception and leaves the throw to the caller, so the compiler sees that the
        // path ends there.
        ScriptException Bad(string why) => new($"{source}:{number}: {why}: '{line}'");

        if (parts.Length < 2) throw Bad("expected 'TIME ACTION [ARGUMENT]'");
        // The invariant culture makes "1.5" read the same on every system. NaN would pass the t <
        // 0 test, so IsFinite has to refuse it.
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t) || t < 0)
            throw Bad($"'{parts[0]}' is not a time in seconds");
        var arg = parts.Length > 2 ? parts[2].Trim() : "";
        // Actions must match in exact lower case, unlike key, button and family names, whose case
        // is ignored.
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
            case "pad-down":
            case "pad-up":
                {
                    if (arg.Length == 0) throw Bad("missing pad button (A, B, X, Y, LB, RB, Start, Select, Up, Down, Left, Right)");
                    if (!TryPadButton(arg, out var b))
                        throw Bad($"unknown pad button '{arg}' (A, B, X, Y, LB, RB, Start, Select, Up, Down, Left, Right)");
                    return new ScriptEvent(number, t, parts[1] == "pad-down" ? ScriptAction.PadDown : ScriptAction.PadUp, Key.None, "", b);
                }
            case "stick":
                {
                    var xy = arg.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (xy.Length != 2) throw Bad("stick takes two numbers, X and Y, each -1..1");
                    if (!TryAxis(xy[0], out var x)) throw Bad($"'{xy[0]}' is not a stick position from -1 to 1");
                    if (!TryAxis(xy[1], out var y)) throw Bad($"'{xy[1]}' is not a stick position from -1 to 1");
                    return new ScriptEvent(number, t, ScriptAction.Stick, Key.None, "", StickX: x, StickY: y);
                }
            case "pad-plug":
                {
                    // Enum.TryParse also takes numbers, so an argument with a leading digit is
                    // refused. An empty argument already fails the parse, so arg[0] is not
                    // reached.
                    if (!Enum.TryParse<PadFamily>(arg, true, out var family) || !Enum.IsDefined(family) || char.IsDigit(arg[0]))
                        throw Bad("pad-plug takes the pad's family: xbox, playstation, nintendo or steamdeck");
                    // Stores the enum's own spelling, because ScriptPlayer parses the name back
                    // with case respected: "XBOX" would fail there if kept as typed.
                    return new ScriptEvent(number, t, ScriptAction.PadPlug, Key.None, family.ToString());
                }
            case "pad-unplug":
                if (arg.Length > 0) throw Bad("pad-unplug takes no argument");
                return new ScriptEvent(number, t, ScriptAction.PadUnplug, Key.None, "");
            case "dump":
                if (arg.Length == 0 || arg.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')))
                    throw Bad("dump takes a label of letters, digits, '-' and '_'");
                return new ScriptEvent(number, t, ScriptAction.Dump, Key.None, arg);
            case "type":
                if (arg.Length == 0) throw Bad("type takes the text to type");
                // The limit holds for one line because ScriptPlayer types a line's whole text into
                // a single frame.
                if (arg.Length > InputFrame.MaxTyped) throw Bad($"type takes at most {InputFrame.MaxTyped} characters a line");
                return new ScriptEvent(number, t, ScriptAction.Type, Key.None, arg);
            case "quit":
                if (arg.Length > 0) throw Bad("quit takes no argument");
                return new ScriptEvent(number, t, ScriptAction.Quit, Key.None, "");
            default:
                throw Bad($"unknown action '{parts[1]}'");
        }
    }

    /// <summary>
    /// Both ends are allowed, and a value outside is refused, not clamped: "1" passes, "1.01"
    /// fails.
    /// </summary>
    private static bool TryAxis(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v is >= -1f and <= 1f;

    /// <summary>The names a script gives the pad's buttons: an Xbox layout, and the D-pad's four directions.</summary>
    private static bool TryPadButton(string name, out GamepadButton button)
    {
        GamepadButton? b = name.ToUpperInvariant() switch
        {
            "A" => GamepadButton.South,
            "B" => GamepadButton.East,
            "X" => GamepadButton.West,
            "Y" => GamepadButton.North,
            "LB" => GamepadButton.LeftShoulder,
            "RB" => GamepadButton.RightShoulder,
            "START" => GamepadButton.Start,
            "SELECT" => GamepadButton.Select,
            "UP" => GamepadButton.DpadUp,
            "DOWN" => GamepadButton.DpadDown,
            "LEFT" => GamepadButton.DpadLeft,
            "RIGHT" => GamepadButton.DpadRight,
            _ => null,
        };
        // South only fills the out parameter when the name is unknown; the return value tells the
        // two cases apart.
        button = b ?? GamepadButton.South;
        return b is not null;
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        // Enum.TryParse would take "12" as a numeric value, so longer names starting with a digit
        // are refused; a single "5" goes on to become "Digit5".
        if (name.Length == 0 || char.IsDigit(name[0]) && name.Length > 1) return false;
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Digit" + name;
        if (string.Equals(name, "Return", StringComparison.OrdinalIgnoreCase)) name = "Enter";
        if (string.Equals(name, "Shift", StringComparison.OrdinalIgnoreCase)) name = "LeftShift";
        // Count must not get through: ScriptPlayer's array of held keys has Count entries, so it
        // would index past the end.
        return Enum.TryParse(name, true, out key) && key is not (Key.None or Key.Count) && Enum.IsDefined(key);
    }
}

public sealed class ScriptException(string message) : Exception(message);
