/*
 * Carries the parsed command line to the launcher and crash reporter as plain values, where null
 * means the option was not given.
 */
namespace MeadowDash.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Help { get; set; }
    public bool Version { get; set; }
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public float? Seconds { get; set; }
    public int? Seed { get; set; }
    public DateTime? Now { get; set; }
    /// <summary>
    /// Applied in list order, before the first scene starts and again after, so a later pair with
    /// the same key wins.
    /// </summary>
    public List<KeyValuePair<string, string>> Prefs { get; } = [];
    public string? DumpPrefs { get; set; }
    /// <summary>
    /// Also the stem for script snapshots: with "out.json", one labelled "a" goes to "out.json.a".
    /// </summary>
    public string? DumpScene { get; set; }
    public string? Script { get; set; }
    public string? Screenshot { get; set; }
    public string? TextReport { get; set; }
    public string? FrameLog { get; set; }
    public string? DrawLog { get; set; }
    public bool Autoplay { get; set; }
    public string? AudioCapture { get; set; }
    public string? VerifyReplay { get; set; }

    /// <summary>--replay: a replay file watched once the home screen is up.</summary>
    public string? Replay { get; set; }
}
