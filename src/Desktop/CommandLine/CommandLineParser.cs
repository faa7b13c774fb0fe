/*
 * Turns the program's arguments into one LaunchOptions, or throws a CommandLineException whose
 * message says what was wrong. A single static Declaration holds the syntax and an Option object
 * for each switch; its constructor registers each one with its help text and, where the text needs
 * converting, a converter that checks the range. Parse runs that syntax over the arguments, reads
 * the values back through the same Option objects, and then refuses combinations that contradict
 * each other. A new option therefore needs a field, a registration in the constructor and a line
 * in Parse's initializer.
 */
using System.CommandLine;
using System.Globalization;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>Reads the command line; any fault is a <see cref="CommandLineException"/> (exit code 2).</summary>
public static class CommandLineParser
{
    /// <summary>The longest run --seconds may ask for: a day.</summary>
    public const float MaxSeconds = 86400f;

    /// <summary>
    /// Built once and shared by Usage and Parse. The Option objects in it are the keys under which
    /// Parse looks up values, so the syntax that parses and the options that are read must come
    /// from the same instance.
    /// </summary>
    private static readonly Declaration Line = new();

    /// <summary>The help text, as --help prints it.</summary>
    public static string Usage => Line.Syntax.HelpText;

    /// <summary>
    /// Converters judge one value by itself; rules that involve two options belong here, after all
    /// of them are read.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // The result, the help request and the fault come back together, and the order of the next
        // two tests decides which wins: a line that asks for help gets it even if it also has a
        // fault.
        var (r, help, error) = Line.Syntax.Parse(args);
        if (help) return new LaunchOptions { Help = true };
        if (error is not null) throw new CommandLineException(error);
        var o = new LaunchOptions
        {
            Version = r.GetValue(Line.Version),
            DataDir = r.GetValue(Line.DataDir),
            Headless = r.GetValue(Line.Headless),
            Scene = r.GetValue(Line.Scene),
            Seconds = r.GetValue(Line.Seconds),
            Seed = r.GetValue(Line.Seed),
            Now = r.GetValue(Line.Now),
            DumpPrefs = r.GetValue(Line.DumpPrefs),
            DumpScene = r.GetValue(Line.DumpScene),
            Script = r.GetValue(Line.Script),
            Autoplay = r.GetValue(Line.Autoplay),
            Screenshot = r.GetValue(Line.Screenshot),
            AudioCapture = r.GetValue(Line.AudioCapture),
            TextReport = r.GetValue(Line.TextReport),
            FrameLog = r.GetValue(Line.FrameLog),
            DrawLog = r.GetValue(Line.DrawLog),
            VerifyReplay = r.GetValue(Line.VerifyReplay),
            Replay = r.GetValue(Line.Replay),
        };
        // The pairs are added in the order the option returns them, and a key given twice stays in
        // the list twice; nothing here merges them. A null list adds nothing.
        o.Prefs.AddRange(r.GetValue(Line.Prefs) ?? []);
        // The combination checks run top to bottom and the first that fails supplies the message,
        // so a line with several conflicts reports just one.
        if (o.VerifyReplay is not null && (o.Script is not null || o.Autoplay || o.Scene is not null || o.Screenshot is not null))
            throw new CommandLineException("--verify-replay plays the replay alone; it cannot be combined with --script, --autoplay, --scene or --screenshot");
        // The check above leaves Replay out, so this one is what catches the two replay options
        // given together. Script and Screenshot are not tested, so either may accompany --replay.
        if (o.Replay is not null && (o.VerifyReplay is not null || o.Autoplay || o.Scene is not null))
            throw new CommandLineException("--replay plays the replay from the home screen; it cannot be combined with --verify-replay, --autoplay or --scene");
        if (o.Screenshot is not null && o.Headless)
            throw new CommandLineException("--screenshot needs the window; it cannot be combined with --headless");
        if (o.TextReport is not null && o.Screenshot is null)
            throw new CommandLineException("--text-report describes a screenshot; give --screenshot FILE with it");
        // Without --seconds the comparison with null is false and the line passes; the capture
        // then stops itself at its own limit. Exactly 3600 is accepted, 3601 is refused.
        if (o.AudioCapture is not null && o.Seconds > CapturingAudioBackend.MaxSeconds)
            throw new CommandLineException(string.Create(CultureInfo.InvariantCulture,
                $"--audio-capture records at most {CapturingAudioBackend.MaxSeconds:0} seconds (an hour); --seconds asks for {o.Seconds}"));
        return o;
    }

    /// <summary>The game's options, in the order the help lists them.</summary>
    private sealed class Declaration
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the syntax exists by the time
        /// the options below register with it. The exit codes are plain text here: a code changed
        /// elsewhere must be changed in this text too.
        /// </summary>
        public readonly CommandLineSyntax Syntax = new("MeadowDash",
            "MeadowDash, a side-scrolling runner. Without options it opens the window on the loading screen.",
            """
            Exit codes: 0 fine, 1 cannot start, 2 bad command line or script,
                        3 a component threw during a headless run, 4 a script named a missing object,
                        5 the game stopped on an unexpected error (a crash report is in the data folder).
            With --verify-replay: 0 the replay verified, 1 it differs (the first frame that does is named),
                        6 the file is not a replay this game can read (damaged, cut short, foreign or too new).
            """);

        /// <summary>
        /// The value types below are nullable so that an option left out can be told from a real
        /// value, such as a seed of 0.
        /// </summary>
        public readonly Option<string?> DataDir, Scene, DumpPrefs, DumpScene, Script, Screenshot, AudioCapture, TextReport, FrameLog, DrawLog, VerifyReplay, Replay;
        public readonly Option<bool> Version, Headless, Autoplay;
        public readonly Option<float?> Seconds;
        public readonly Option<int?> Seed;
        public readonly Option<DateTime?> Now;
        public readonly Option<List<KeyValuePair<string, string>>> Prefs;

        public Declaration()
        {
            Version = Syntax.Flag("--version", "show the game's version and exit");
            DataDir = Syntax.Text("--data-dir", "DIR", "keep progress, log and lock in DIR instead of the player's data folder");
            Headless = Syntax.Flag("--headless",
                "no window and no sound; frames run as fast as the machine allows, each advancing the clock by one frame at the target frame rate");
            Scene = Syntax.Text("--scene", "NAME", "start in scene NAME instead of the loading screen");
            // Three outcomes: 1e3 gives 1000; 0, -5, NaN, infinity and plain words get the
            // "positive number" message; 90000 gets the "at most" message. 86400 itself is
            // accepted. The help spells that limit out, so it must change along with MaxSeconds.
            Seconds = Syntax.Value<float?>("--seconds", "S", "quit after S seconds of unscaled game time (as closing the window would; at most 86400, a day)",
                v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0
                    ? s <= MaxSeconds
                        ? s
                        : throw new CommandLineException($"--seconds can be at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (a day), not '{v}'")
                    : throw new CommandLineException($"--seconds needs a positive number of seconds, not '{v}'"));
            // A sign is allowed, so -7 is a valid seed; 1.5, 1e3 and 2147483648 (one past the
            // largest int) are refused.
            Seed = Syntax.Value<int?>("--seed", "N", "seed the game's random numbers with the integer N",
                v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
                    ? n
                    : throw new CommandLineException($"--seed needs an integer, not '{v}'"));
            Now = Syntax.Value<DateTime?>("--now", "TIME", "start the game's local clock at TIME (ISO 8601, e.g. 2026-12-24T08:30:00)",
                ReadNow);
            Prefs = Syntax.Values("--pref", "KEY=VALUE",
                "store KEY before the first frame: as an integer when VALUE is one, else as text; a key the game keeps a whole "
                + "number in takes only one that fits it (repeatable)", ReadPref);
            DumpPrefs = Syntax.Text("--dump-prefs", "FILE", "at exit, write every stored key and value to FILE as JSON");
            DumpScene = Syntax.Text("--dump-scene", "FILE",
                "at exit, write the loaded scenes' object trees to FILE (with each text in quotes, each image's picture and "
                + "whether each button can be pressed); a script's 'dump LABEL' lines write FILE.LABEL");
            Script = Syntax.Text("--script", "FILE", "play timed input from FILE (see README)");
            Autoplay = Syntax.Flag("--autoplay", "let a bot play the run");
            Screenshot = Syntax.Text("--screenshot", "FILE", "window mode: save a PNG of the window after --seconds, then quit; "
                + "a script's 'dump LABEL' lines also save FILE with .LABEL before its extension");
            AudioCapture = Syntax.Text("--audio-capture", "FILE",
                "write the game's mixed sound (music and effects, after volumes and mutes) to FILE as a WAV "
                + "(16-bit mono, 44.1 kHz) on the game's unscaled time; works with --headless and without a sound device");
            TextReport = Syntax.Text("--text-report", "FILE",
                "with --screenshot: write every text drawn in the screenshot's frame (object, size and box in window pixels, colour) "
                + "to FILE as JSON, and one per 'dump LABEL' line as FILE with .LABEL before its extension");
            FrameLog = Syntax.Text("--frame-log", "FILE",
                "window mode: write a line per presented frame to FILE: milliseconds since start, the frame's length in ms, "
                + "and how many game frames ran in it (after a '#' header)");
            DrawLog = Syntax.Text("--draw-log", "FILE",
                "window mode: write a line per presented frame to FILE: the latest game frame's number, and the main camera's x "
                + "as drawn and as the game has it (checks the smoothing between game frames)");
            VerifyReplay = Syntax.Text("--verify-replay", "FILE",
                "headless: re-simulate the replay FILE from its seed and events and compare the outcome and the horse's track "
                + "frame for frame; one line says the result (exit 0 the same, 1 different, 6 not a readable replay)");
            Replay = Syntax.Text("--replay", "FILE",
                "watch the replay FILE in the game's run scene (with its controls: pause, speed, restart, leave); leaving opens "
                + "the home screen. A file that is not a readable replay is refused on screen and in the log, and the game goes on");
        }

        /// <summary>
        /// Gives a time of kind Local, whatever form the text had.
        /// </summary>
        private static DateTime? ReadNow(string v)
        {
            // The hyphen test refuses text that parses but has no ISO date: 08:30 alone would take
            // today's date and so mean something different each day, and 12/24/2026 would depend
            // on knowing the order of month and day. A date alone, 2026-12-24, passes and means
            // midnight.
            if (!DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var t) || !v.Contains('-'))
                throw new CommandLineException($"--now needs an ISO 8601 local time such as 2026-12-24T08:30:00, not '{v}'");
            // Text with an offset has already been converted to this machine's zone by the parse:
            // 08:30+02:00 becomes 07:30 where local time is UTC+1. Text without one comes back
            // unspecified and is only marked as local, its digits unchanged.
            var now = t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);
            // Compared after the conversion, so the limits apply to local time; both ends are
            // accepted.
            if (now < GameClock.Earliest || now > GameClock.Latest) // the last day whole, to its last tick
                throw new CommandLineException(
                    $"--now must lie from {GameClock.Earliest:yyyy-MM-dd} to {GameClock.Latest:yyyy-MM-dd}, so the clock can run on from it; not '{v}'");
            return now;
        }

        /// <summary>
        /// Splits and checks only; the value stays text in the pair, even for a key that holds an
        /// integer.
        /// </summary>
        private static KeyValuePair<string, string> ReadPref(string v)
        {
            // The first equals sign splits, so a=b=c is key a with value b=c, and a= is key a with
            // empty text. Neither side is trimmed. An index of 0 means an empty key and -1 no sign
            // at all; both are refused.
            var eq = v.IndexOf('=');
            if (eq <= 0) throw new CommandLineException($"--pref needs KEY=VALUE, not '{v}'");
            var (key, value) = (v[..eq], v[(eq + 1)..]);
            // Only keys listed with an integer range are held to it, ends included; any other key
            // passes with whatever text it has. The range found here also words the message.
            if (SavedKeys.Integers.TryGetRange(key, out var min, out var max)
                && !(IntegerKeys.TryParse(value, out var n) && n >= min && n <= max))
                throw new CommandLineException($"--pref {key} needs a whole number {IntegerKeys.RangeText(min, max)}, not '{value}'");
            return new(key, value);
        }
    }
}

/// <summary>
/// The checks above put the option's name in the message, and the refused value where there is one,
/// so the text can be shown as it stands.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
