using System.Globalization;

namespace MeadowDash.Desktop;

/// <summary>Reads the command line; any fault is a <see cref="CommandLineException"/> (exit code 2).</summary>
public static class CommandLineParser
{
    public const string Usage = """
        Usage: MeadowDash [options]

          --help                 show this help and exit
          --version              show the game's version and exit
          --data-dir DIR         keep progress, log and lock in DIR instead of the player's data folder
          --headless             no window and no sound; frames run as fast as the machine allows,
                                 each advancing the clock by one frame at the target frame rate
          --scene NAME           start in scene NAME instead of the loading screen
          --seconds S            quit after S seconds of unscaled game time (as closing the window would)
          --seed N               seed the game's random numbers with the integer N
          --now TIME             start the game's local clock at TIME (ISO 8601, e.g. 2026-12-24T08:30:00)
          --pref KEY=VALUE       store KEY before the first frame: as an integer when VALUE is one,
                                 else as text (repeatable)
          --dump-prefs FILE      at exit, write every stored key and value to FILE as JSON
          --dump-scene FILE      at exit, write the loaded scenes' object trees to FILE (with each
                                 text in quotes and whether each button can be pressed); a
                                 script's 'dump LABEL' lines write FILE.LABEL when they run
          --script FILE          play timed input from FILE (see README)
          --autoplay             let a bot play the run
          --screenshot FILE      window mode: save a PNG of the window after --seconds, then quit

        Exit codes: 0 fine, 1 cannot start, 2 bad command line or script,
                    3 a component threw during a headless run, 4 a script named a missing object,
                    5 the game stopped on an unexpected error (a crash report is in the data folder).
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--data-dir":
                    o.DataDir = NonEmpty(arg, Value());
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--scene":
                    o.Scene = NonEmpty(arg, Value());
                    break;
                case "--seconds":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0)
                        throw new CommandLineException($"--seconds needs a positive number of seconds, not '{v}'");
                    o.Seconds = s;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        throw new CommandLineException($"--seed needs an integer, not '{v}'");
                    o.Seed = n;
                    break;
                }
                case "--now":
                {
                    var v = Value();
                    if (!DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var t)
                        || !v.Contains('-'))
                        throw new CommandLineException($"--now needs an ISO 8601 local time such as 2026-12-24T08:30:00, not '{v}'");
                    o.Now = t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : DateTime.SpecifyKind(t, DateTimeKind.Local);
                    break;
                }
                case "--pref":
                {
                    var v = Value();
                    var eq = v.IndexOf('=');
                    if (eq <= 0) throw new CommandLineException($"--pref needs KEY=VALUE, not '{v}'");
                    o.Prefs.Add(new(v[..eq], v[(eq + 1)..]));
                    break;
                }
                case "--dump-prefs":
                    o.DumpPrefs = NonEmpty(arg, Value());
                    break;
                case "--dump-scene":
                    o.DumpScene = NonEmpty(arg, Value());
                    break;
                case "--script":
                    o.Script = NonEmpty(arg, Value());
                    break;
                case "--screenshot":
                    o.Screenshot = NonEmpty(arg, Value());
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--showcase":
                    o.Showcase = true;
                    break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option '{arg}'"
                        : $"unexpected argument '{arg}'");
            }
        }
        if (o.Screenshot is not null && o.Headless)
            throw new CommandLineException("--screenshot needs the window; it cannot be combined with --headless");
        return o;
    }

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{option} needs a non-empty value") : value;
}

public sealed class CommandLineException(string message) : Exception(message);
