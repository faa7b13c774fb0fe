using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Watching a replay in the running game: the run scene is loaded again and played by the
/// replay's events (<see cref="ReplayDriver"/>) against a store of its own (<see cref="WatchStore"/>),
/// with the recorded looks, so nothing the player has is changed; leaving puts the player's
/// store, looks and random stream back and returns to where the watch was opened.
/// </summary>
public static class ReplayWatch
{
    /// <summary>The playback speeds, as the controls offer them.</summary>
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    /// <summary>The speed labels, in the order of <see cref="Speeds"/>.</summary>
    public static readonly string[] SpeedLabels = ["0.5×", "1×", "2×", "4×"];

    /// <summary>The replay being watched; null when none is.</summary>
    public static Replay? Replay { get; private set; }

    public static bool Watching => Replay is not null;

    /// <summary>What the badge says the replay is ("This dash", "Best dash", "Level 2 best", a file name).</summary>
    public static string Label { get; private set; } = "";

    /// <summary>The scene leaving loads; with <see cref="ReturnToMap"/> the home screen opens its level map.</summary>
    public static string ReturnScene { get; private set; } = "Home";

    /// <summary>Leaving opens the home screen's level map (the watch was opened there or from a level's end).</summary>
    public static bool ReturnToMap { get; private set; }

    /// <summary>Taken by the home screen as it opens: leaving a watch for the level map opens the map.</summary>
    public static bool OpenMapOnce { get; set; }

    /// <summary>The speed chosen (an index of <see cref="Speeds"/>); kept over a restart.</summary>
    public static int SpeedIndex { get; set; } = 1;

    /// <summary>A replay file named on the command line, watched once the home screen is up.</summary>
    public static string? FileAtStart { get; set; }

    /// <summary>The last replay refused, as the player reads it, until a screen shows it.</summary>
    public static string? Refusal { get; set; }

    /// <summary>What a watch took from the player's game, put back when it stops.</summary>
    private sealed record Taken(IPreferenceStore Store, int Bg, int Skin, int Hair, int Horn, int Part, int Seed, long Draws, int FrameRate);

    private static Taken? _taken;

    /// <summary>The home screen opens: a file from the command line is watched now (or refused).</summary>
    public static void WatchFileAtStart()
    {
        if (FileAtStart is not { } path) return;
        FileAtStart = null;
        WatchFile(path, Path.GetFileName(path), "Home", toMap: false);
    }

    /// <summary>
    /// Reads and watches the replay at <paramref name="path"/>; a damaged, foreign or missing file is
    /// refused by name (a log line and <see cref="Refusal"/>) and nothing else happens. Returns whether it plays.
    /// </summary>
    public static bool WatchFile(string path, string label, string returnScene, bool toMap)
    {
        var name = Path.GetFileName(path);
        Replay r;
        try
        {
            r = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            Refuse(name, e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(name, File.Exists(path) ? "it cannot be read (" + e.Message + ")" : "it is not there");
            return false;
        }
        return Watch(r, label, returnScene, toMap, name);
    }

    /// <summary>Watches a kept replay named by the store (a file in the data folder's replays).</summary>
    public static bool WatchKept(string fileName, string label, string returnScene, bool toMap)
    {
        if (ReplayKeeper.FolderOf(Application.persistentDataPath) is not { } folder || fileName.Length == 0
            || fileName != Path.GetFileName(fileName))
        {
            Refuse(fileName.Length == 0 ? "replay" : fileName, "it is not there");
            return false;
        }
        return WatchFile(Path.Combine(folder, fileName), label, returnScene, toMap);
    }

    /// <summary>
    /// "Watch this dash" on a run's end panel: the run just recorded. After a dash the watch returns
    /// to the next dash (the panel's own way on); after a level, to the level map.
    /// </summary>
    public static void WatchThisRun()
    {
        SoundController.PlayClick();
        if (ReplayRecorder.instance is not { Finished: true } recorder || !recorder.IsAlive()) return;
        var r = recorder.Replay;
        if (r.Scene == RunScene.Endless) Watch(r, "This dash", RunScene.Endless, toMap: false);
        else Watch(r, "This run", "Home", toMap: true);
    }

    /// <summary>The level map's "Watch" of level <paramref name="level"/>: its best run kept.</summary>
    public static void WatchLevelBest(int level)
    {
        SoundController.PlayClick();
        var name = PlayerPrefs.GetString(ReplayKeeper.LevelKey + IntText.Of(level), "");
        WatchKept(name, "Level " + IntText.Of(level) + " best", "Home", toMap: true);
    }

    /// <summary>The "Best runs" panel's "Watch": the best dash kept.</summary>
    public static void WatchBestDash()
    {
        SoundController.PlayClick();
        var name = PlayerPrefs.GetString(ReplayKeeper.BestDashKey, "");
        var meters = PlayerPrefs.GetInt(ReplayKeeper.BestDashMetersKey, 0);
        WatchKept(name, "Best dash " + IntText.Of(meters) + " m", "Home", toMap: false);
    }

    /// <summary>Watches <paramref name="r"/>: loads its run scene played by its events. Returns whether it plays.</summary>
    public static bool Watch(Replay r, string label, string returnScene, bool toMap, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(r);
        var host = GameHost.Current ?? throw new InvalidOperationException("no running host");
        if (host.IndexOf(r.Scene) < 0 || !(r.Scene == RunScene.Endless || r.Scene.StartsWith("Level", StringComparison.Ordinal)))
        {
            Refuse(name ?? label, $"it names a scene this game does not have ({r.Scene})");
            return false;
        }
        if (!Watching)
        {
            _taken = new Taken(PlayerPrefs.Store, GlobaleValue.Sel_Bg, GlobaleValue.Sel_skin, GlobaleValue.Sel_hair, GlobaleValue.Sel_horn,
                GlobaleValue.Sel_part, GameRandom.seed, GameRandom.draws, Application.targetFrameRate);
            ReturnScene = returnScene;
            ReturnToMap = toMap;
        }
        Replay = r;
        Label = label;
        Begin();
        Debug.Log($"Replay watched: {name ?? label} ({r})");
        return true;
    }

    /// <summary>Plays the watched replay again from its start.</summary>
    public static void Restart()
    {
        if (Replay is null) return;
        Begin();
    }

    private static void Begin()
    {
        var r = Replay!;
        // a fresh store of its own each time, over the player's
        PlayerPrefs.Swap(new WatchStore(_taken!.Store, r));
        GlobaleValue.Sel_Bg = r.World;
        GlobaleValue.Sel_skin = r.Skin;
        GlobaleValue.Sel_hair = r.Hair;
        GlobaleValue.Sel_horn = r.Horn;
        GlobaleValue.Sel_part = r.Trail;
        Time.timeScale = 1f;
        // recorded runs start focused; from here the recording's focus changes are the ones that count
        Application.SetFocus(true);
        SceneManager.LoadScene(r.Scene);
    }

    /// <summary>The run scene of the watch is being built: its time, frame rate and step start as the recording's did.</summary>
    public static void PrepareRun(GameHost host)
    {
        if (Replay is not { } r) return;
        Application.targetFrameRate = r.TargetFrameRate;
        host.Clock.FixedDeltaTime = r.FixedDeltaTime;
        host.RestoreGameTime(r.Clock);
    }

    /// <summary>Stops watching: the player's store, looks and stream come back and the screen the watch was opened from opens.</summary>
    public static void Leave()
    {
        if (Replay is null) return;
        Stop();
        OpenMapOnce = ReturnToMap;
        SceneManager.LoadScene(ReturnScene);
    }

    /// <summary>Puts back what the watch took (also when the game closes while watching).</summary>
    public static void Stop()
    {
        if (Replay is null) return;
        Replay = null;
        var t = _taken;
        _taken = null;
        if (t is null) return;
        (GlobaleValue.Sel_Bg, GlobaleValue.Sel_skin, GlobaleValue.Sel_hair, GlobaleValue.Sel_horn, GlobaleValue.Sel_part) = (t.Bg, t.Skin, t.Hair, t.Horn, t.Part);
        if (GameHost.Current is not { } host) return;
        PlayerPrefs.Swap(t.Store);
        GameRandom.Restore(t.Seed, t.Draws);
        host.Pace = 1;
        host.FrameLengthFilter = null;
        Application.targetFrameRate = t.FrameRate;
        Time.timeScale = 1f;
    }

    private static void Refuse(string name, string reason)
    {
        Debug.LogError($"Replay {name} refused: {reason}");
        Refusal = $"Replay {name} refused: {reason}";
    }

    /// <summary>A fresh launch watches nothing.</summary>
    public static void ResetForLaunch()
    {
        Replay = null;
        Label = "";
        ReturnScene = "Home";
        ReturnToMap = false;
        OpenMapOnce = false;
        SpeedIndex = 1;
        FileAtStart = null;
        Refusal = null;
        _taken = null;
    }
}
