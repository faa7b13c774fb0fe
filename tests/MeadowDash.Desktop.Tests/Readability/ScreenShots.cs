namespace MeadowDash.Desktop.Tests.Readability;

/// <summary>
/// Plays the game's screens in real windows once for the class, several games side by side (each
/// driven by its own script), and keeps each dump line's screenshot and text report.
/// </summary>
public sealed class ScreenShots : IDisposable
{
    private static readonly string[] Fixed = ["--now", "2026-12-24T10:00:00"];

    // the later runs of a player who has seen the first-run help
    private static readonly string[] Seen = ["--pref", "HelpSeen=1"];

    // a fresh install's first frames
    public const string LoadingScreens = """
        0.5 dump loading
        0.6 quit
        """;

    // a fresh install's home screen (straight from the start, so the times do not hang on how fast
    // the loading screen loads) through each of its pop-ups and pages, the quit question, the wheel,
    // and home again with the wheel's countdown showing
    public const string HomeScreens = """
        2.9 dump daily
        3.0 click CLoseBg_Daily_Popup
        3.4 dump home
        3.5 click OpenObjectCanvas_Setting
        3.9 dump settings
        4.0 click OpenObjectControlsPage
        4.4 dump controls
        4.5 click CloseObjectControlsPage
        4.7 click ShowConsentFromForCorrection
        5.1 dump consent
        5.2 click Decline
        5.5 click CloseObjectCanvas_Setting
        5.7 click Show_Get50Coin_reward_poup
        6.1 dump reward
        6.2 click CloseObjectReward_Popup
        6.4 click OpenObjectSkinShop
        6.8 dump wardrobe
        6.9 click Buy_Skin1
        7.3 dump not-enough-coins
        7.4 click CloseObjectCanvas_Not_enough_coin
        7.6 click CloseObjectSkinShop
        7.8 click OpenObjectParticleShop
        8.2 dump trails
        8.3 click CloseObjectParticleShop
        8.5 click OpenObjectWorldShop
        8.9 dump worlds
        9.0 click CloseObjectWorldShop
        9.2 click Stage
        9.6 dump level-map
        9.7 key-down Escape
        9.8 key-up Escape
        10.0 click OpenNameEntry
        10.4 dump name-entry
        10.5 click CloseObjectNameEntry
        10.7 click ShowHelp
        11.1 dump help
        11.2 click GotIt
        11.4 key-down Escape
        11.5 key-up Escape
        11.8 dump quit-question
        11.9 click CancelQuit
        12.1 click TurnOnSpinner
        12.5 dump wheel
        12.6 click FreeSpin
        18.3 dump wheel-win
        18.4 click WinClose
        18.8 dump wheel-timer
        18.9 click TimerPop_Close
        19.3 dump home-after-spin
        19.4 quit
        """;

    // an endless dash on a fixed track (seed 3): a hop over the opening's pit and one held jump over each
    // of its four gaps; the first rock after them brings the continue offer
    public const string RunScreens = """
        0.8 dump hud
        1.5 click PauseGame
        1.7 dump pause
        1.8 click ResumeGame
        3.5 key-down Space
        3.6 key-up Space
        7.7 key-down Space
        8.1 key-up Space
        13.1 key-down Space
        13.5 key-up Space
        17.9 key-down Space
        18.3 key-up Space
        23.2 key-down Space
        23.6 key-up Space
        27.0 dump continue
        27.1 click Nothanks
        28.2 dump dash-over
        28.3 quit
        """;

    // a fresh install's first run, as it first shows (whatever it opens with is measured)
    public const string FirstRunScreens = """
        1.0 dump first-run
        1.1 quit
        """;

    // level 1 with no input: the horse falls into the first gap
    public const string LevelFailScreens = """
        0.8 dump level-hud
        6.5 dump level-failed
        6.6 quit
        """;

    // level 1 played to its end by the bot (about 40 s; later on a busy machine, whose slow frames hold the physics back)
    public const string LevelCompleteScreens = """
        42 dump level-end-a
        46 dump level-end-b
        50 dump level-end-c
        50.1 quit
        """;




    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-readable-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, Play> _plays = [];

    public ScreenShots()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Available = true;
        if (!Available) return;
        Play[] plays =
        [
            .. Sizes("loading", LoadingScreens, ["--seed", "7"]),
            .. Sizes("home", HomeScreens, ["--seed", "7", "--scene", "Home"]),
            .. Sizes("first-run", FirstRunScreens, ["--seed", "7", "--scene", "Gameplay"]),
            .. Sizes("run", RunScreens, ["--seed", "7", "--scene", "Gameplay", .. Seen]),
            .. Sizes("level-fail", LevelFailScreens, ["--seed", "7", "--scene", "Level1", .. Seen]),
            .. Sizes("level-complete", LevelCompleteScreens, ["--seed", "13", "--scene", "Level1", "--autoplay", .. Seen]),
        ];
        var args = plays.Select(Prepare).ToArray();
        var results = OwnScreens.Run(args);
        for (var i = 0; i < plays.Length; i++)
        {
            plays[i].Result = results[i];
            _plays[plays[i].Name] = plays[i];
        }
    }

    public bool Available { get; }

    /// <summary>The window sizes and text sizes every screen is shown at: name prefix, height, large text.</summary>
    public static readonly (string Prefix, int Height, bool Large)[] Variants =
        [("", 720, false), ("tall-", 800, false), ("large-", 720, true), ("tall-large-", 800, true)];

    /// <summary>The same screens at each variant: "home", "tall-home", "large-home", "tall-large-home".</summary>
    private static IEnumerable<Play> Sizes(string name, string script, string[] extra) =>
        Variants.Select(v => new Play(v.Prefix + name, 1280, v.Height, script, v.Large ? [.. extra, "--pref", "TextSize=1"] : extra)
        {
            Variant = v.Prefix,
        });

    /// <summary>Every play, each variant of each.</summary>
    internal IEnumerable<Play> All => _plays.Values;

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    internal Play this[string name] => _plays[name];

    private IReadOnlyList<string> Prepare(Play p)
    {
        p.Dir = Path.Combine(_dir, p.Name);
        var data = Path.Combine(p.Dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "window.json"), $$"""{ "width": {{p.Width}}, "height": {{p.Height}} }""");
        var script = Path.Combine(p.Dir, "script.txt");
        File.WriteAllText(script, p.Script);
        return [.. Fixed, .. p.Extra, "--data-dir", data, "--script", script, "--seconds", "60",
            "--screenshot", Path.Combine(p.Dir, "shot.png"), "--text-report", Path.Combine(p.Dir, "texts.json")];
    }

    /// <summary>One game run and what it left: a screenshot and a text report per dump label.</summary>
    internal sealed class Play(string name, int width, int height, string script, string[] extra)
    {
        public string Name { get; } = name;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public string Script { get; } = script;
        public string[] Extra { get; } = extra;
        public string Dir { get; set; } = "";
        public ShowcaseProcess.Result? Result { get; set; }

        public string Shot(string label) => Path.Combine(Dir, $"shot.{label}.png");

        public string Report(string label) => Path.Combine(Dir, $"texts.{label}.json");

        /// <summary>Which of <see cref="Variants"/> this play shows (its name prefix).</summary>
        public string Variant { get; init; } = "";

        /// <summary>Each dump line's label and text report.</summary>
        public IEnumerable<(string Label, string Report)> Reports() =>
            Directory.GetFiles(Dir, "texts.*.json").Order(StringComparer.Ordinal)
                .Select(json => (Path.GetFileNameWithoutExtension(json)["texts.".Length..], json));

        /// <summary>The texts of every dump line's frame, measured.</summary>
        public List<MeasuredText> Measure()
        {
            Assert.True(Result is { ExitCode: 0 }, $"{Name}: exit code {Result?.ExitCode}\n{Result?.Output}\n{Result?.Errors}");
            var measured = new List<MeasuredText>();
            foreach (var json in Directory.GetFiles(Dir, "texts.*.json").Order(StringComparer.Ordinal))
            {
                var label = Path.GetFileNameWithoutExtension(json)["texts.".Length..];
                Assert.True(File.Exists(Shot(label)), $"no screenshot for '{label}'");
                measured.AddRange(TextMeasure.Measure($"{label} {Width}x{Height}{(Extra.Contains("TextSize=1") ? " large text" : "")}", json, Shot(label)));
            }
            return measured;
        }
    }
}
