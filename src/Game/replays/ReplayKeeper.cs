using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Keeps replays as files in "replays" in the data folder: each written whole (a temporary file,
/// flushed to the disk, then renamed) before the results that name it are committed, in the same
/// batch as those results. Kept: the best dash, the three dashes of the best three-dash total,
/// each level's best run and the last 20 runs; every other file is pruned once the names are
/// committed, and at the next start (<see cref="CheckAtStart"/>), which also refuses, by name,
/// any kept file that is not a replay this game can read.
/// </summary>
public static class ReplayKeeper
{
    public const string Folder = "replays";
    public const int RecentCount = 20;

    // the store keys that name the kept files (names joined by ';' where there are several)
    public const string RecentKey = "ReplayRecent";
    public const string BestDashKey = "ReplayBestDash";
    public const string BestDashMetersKey = "ReplayBestDashMeters";
    public const string RunDashesKey = "ReplayRunDashes";
    public const string BestTotalKey = "ReplayBestTotal";
    public const string BestTotalMetersKey = "ReplayBestTotalMeters";
    public const string CounterKey = "ReplayCounter";

    /// <summary>"ReplayLevel" + N: the best run of level N; "ReplayLevelScore" + N its score (see <see cref="LevelScore"/>).</summary>
    public const string LevelKey = "ReplayLevel";
    public const string LevelScoreKey = "ReplayLevelScore";

    private const string TempSuffix = ".tmp";

    /// <summary>The folder the host keeps replays in; null when the host has no data folder (tests).</summary>
    public static string? FolderOf(string dataPath) => string.IsNullOrEmpty(dataPath) ? null : Path.Combine(dataPath, Folder);

    /// <summary>Keeps a finished recording of the running host (its <see cref="ReplayRecorder.finished"/>).</summary>
    public static void Keep(ReplayRecorder recorder) => Keep(recorder.Replay);

    /// <summary>Writes <paramref name="r"/> whole into the running host's replay folder and names it under the keys it earns.</summary>
    public static void Keep(Replay r)
    {
        if (FolderOf(Application.persistentDataPath) is not { } folder) return;
        var number = PlayerPrefs.GetInt(CounterKey, 0) + 1;
        var name = NameFor(r.Scene, number);
        try
        {
            WriteWhole(folder, name, ReplayFile.Write(r));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the run's results still count; the run is just not kept
            Debug.LogError($"Replay {name} could not be kept: {e.Message}");
            return;
        }
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetInt(CounterKey, number);
            Name(r, name);
            PlayerPrefs.AfterBatch(() => Prune(folder, NamedFiles(PlayerPrefs.GetString)));
        }
        Debug.Log($"Replay kept: {name} ({r.End}, {r.Meters} m)");
    }

    public static string NameFor(string scene, int number) =>
        (scene == RunScene.Endless ? "dash" : scene.ToLowerInvariant()) + "-" + number.ToString("D6", CultureInfo.InvariantCulture) + ReplayFile.Extension;

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="name"/>: a temporary file, flushed to the disk, then renamed over.</summary>
    public static void WriteWhole(string folder, string name, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        var temp = path + TempSuffix;
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Puts <paramref name="name"/> under the keys it earns (in the running batch).</summary>
    private static void Name(Replay r, string name)
    {
        var recent = Split(PlayerPrefs.GetString(RecentKey, ""));
        recent.Insert(0, name);
        if (recent.Count > RecentCount) recent.RemoveRange(RecentCount, recent.Count - RecentCount);
        PlayerPrefs.SetString(RecentKey, Join(recent));

        if (r.End == ReplayEnd.DashOver)
        {
            if (!PlayerPrefs.HasKey(BestDashKey) || r.Meters > PlayerPrefs.GetInt(BestDashMetersKey, 0))
            {
                PlayerPrefs.SetString(BestDashKey, name);
                PlayerPrefs.SetInt(BestDashMetersKey, r.Meters);
            }
            // the dashes of this three-dash run: the first (3 lives when it started) begins the list
            var life = StartingLife(r);
            var dashes = life >= 3 ? [] : Split(PlayerPrefs.GetString(RunDashesKey, ""));
            dashes.Add(name);
            PlayerPrefs.SetString(RunDashesKey, Join(dashes));
            if (life <= 1)
            {
                var total = GamePreferences.FirstDash + GamePreferences.SecondDash + GamePreferences.ThirdDash;
                if (dashes.Count == 3 && (!PlayerPrefs.HasKey(BestTotalKey) || total > PlayerPrefs.GetInt(BestTotalMetersKey, 0)))
                {
                    PlayerPrefs.SetString(BestTotalKey, Join(dashes));
                    PlayerPrefs.SetInt(BestTotalMetersKey, total);
                }
                PlayerPrefs.SetString(RunDashesKey, "");
            }
        }
        else if (r.End is ReplayEnd.LevelComplete or ReplayEnd.LevelFailed && LevelOf(r.Scene) is { } n)
        {
            var key = LevelKey + n.ToString(CultureInfo.InvariantCulture);
            var scoreKey = LevelScoreKey + n.ToString(CultureInfo.InvariantCulture);
            var score = LevelScore(r);
            if (!PlayerPrefs.HasKey(key) || score > PlayerPrefs.GetInt(scoreKey, int.MinValue))
            {
                PlayerPrefs.SetString(key, name);
                PlayerPrefs.SetInt(scoreKey, score);
            }
        }
    }

    /// <summary>A level run's rank: a completion beats any failure, and the quicker completion (fewer frames) the better; failures rank by meters.</summary>
    public static int LevelScore(Replay r) =>
        r.End == ReplayEnd.LevelComplete ? 1_000_000_000 - Math.Min(r.EndFrame, 999_999_999) : Math.Min(r.Meters, 999_999_999);

    private static int StartingLife(Replay r)
    {
        foreach (var (key, value) in r.Prefs)
            if (key == GamePreferences.LIFE) return value;
        return 3;
    }

    private static int? LevelOf(string scene) =>
        scene.StartsWith("Level", StringComparison.Ordinal)
        && int.TryParse(scene.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>Every file name the store's keys name, read through <paramref name="get"/> (key, default).</summary>
    public static HashSet<string> NamedFiles(Func<string, string, string> get)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in new[] { RecentKey, BestDashKey, RunDashesKey, BestTotalKey })
            names.UnionWith(Split(get(key, "")));
        for (var n = 1; n <= LevelCatalog.Count; n++)
            names.UnionWith(Split(get(LevelKey + n.ToString(CultureInfo.InvariantCulture), "")));
        return names;
    }

    /// <summary>Deletes every file in <paramref name="folder"/> that is not in <paramref name="keep"/> (temporary ones included). Returns how many.</summary>
    public static int Prune(string folder, HashSet<string> keep)
    {
        if (!Directory.Exists(folder)) return 0;
        var pruned = 0;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (keep.Contains(name)) continue;
            try
            {
                File.Delete(path);
                pruned++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Replay {name} could not be pruned: {e.Message}");
            }
        }
        return pruned;
    }

    /// <summary>
    /// At the start, before the game reads its progress: every kept replay that cannot be read is
    /// refused by name (a log line) and its name taken off the store's keys, and every file no key
    /// names (one written when a kill stopped its result's commit, a temporary one) is pruned.
    /// </summary>
    public static void CheckAtStart(IPreferenceStore store, string dataPath)
    {
        if (FolderOf(dataPath) is not { } folder || !Directory.Exists(folder)) return;
        string Get(string key, string fallback) => store.GetString(key, fallback);
        var named = NamedFiles(Get);
        var refused = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in named)
        {
            var path = Path.Combine(folder, name);
            if (!IsPlainName(name) || !File.Exists(path))
            {
                refused.Add(name);
                continue;
            }
            try
            {
                ReplayFile.Read(path);
            }
            catch (ReplayFileException e)
            {
                Debug.LogError($"Replay {Path.Combine(Folder, name)} refused: {e.Message}");
                refused.Add(name);
            }
        }
        if (refused.Count > 0)
        {
            foreach (var key in new[] { RecentKey, BestDashKey, RunDashesKey, BestTotalKey })
                Drop(store, key, refused);
            for (var n = 1; n <= LevelCatalog.Count; n++) Drop(store, LevelKey + n.ToString(CultureInfo.InvariantCulture), refused);
            named.ExceptWith(refused);
        }
        var pruned = Prune(folder, named);
        if (pruned > 0) Debug.Log($"Replays: {pruned} file(s) no result names pruned");
    }

    private static void Drop(IPreferenceStore store, string key, HashSet<string> refused)
    {
        var names = Split(store.GetString(key, ""));
        if (names.RemoveAll(refused.Contains) == 0) return;
        store.SetString(key, Join(names));
    }

    /// <summary>A file name of the folder itself (no folder part, nothing hidden): a name from the store never reaches outside it.</summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && !name.StartsWith('.') && name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal);

    private static List<string> Split(string s) => [.. s.Split(';', StringSplitOptions.RemoveEmptyEntries)];

    private static string Join(List<string> names) => string.Join(';', names);
}
