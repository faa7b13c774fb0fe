using System.Text.Json;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// A player's journey: the whole game run headless from the loading screen on a fresh data
/// folder, driven only by an input script, then read back as the player and the store see it.
/// Several plays can share one folder (a restart of the game).
/// </summary>
public sealed class Journey : IDisposable
{
    private readonly string? _workDir;

    public Journey() => Directory.CreateDirectory(DataDir);

    /// <summary>
    /// Plays whose scripts and dumps go to a folder of their own, beside the data folder (a data
    /// folder on a disk the test fills or makes read-only).
    /// </summary>
    public Journey(bool separateWorkDir) : this()
    {
        if (!separateWorkDir) return;
        _workDir = DataDir + "-work";
        Directory.CreateDirectory(_workDir);
    }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "meadowdash-journey-" + Guid.NewGuid().ToString("N"));

    /// <summary>Where each play's script and dumps are written.</summary>
    public string WorkDir => _workDir ?? DataDir;

    public void Dispose()
    {
        foreach (var dir in new[] { DataDir, _workDir })
        {
            try
            {
                if (dir is not null) Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Writes the data folder's settings.json (before the first play).</summary>
    public void Settings(string json) => File.WriteAllText(Path.Combine(DataDir, "settings.json"), json);

    /// <summary>Plays <paramref name="script"/> from the loading screen; the run must exit 0.</summary>
    public Play Run(string script, params string[] extra)
    {
        var play = TryRun(script, extra);
        Assert.True(play.Code == Launcher.ExitOk, $"exit {play.Code}: {play.Err}\n{play.LogErrors}");
        return play;
    }

    /// <summary>Plays <paramref name="script"/> and returns whatever the game exited with.</summary>
    public Play TryRun(string script, params string[] extra)
    {
        var n = Directory.GetFiles(WorkDir, "script-*.txt").Length;
        var scriptFile = Path.Combine(WorkDir, $"script-{n}.txt");
        var prefs = Path.Combine(WorkDir, $"prefs-{n}.json");
        var scene = Path.Combine(WorkDir, $"scene-{n}.txt");
        File.WriteAllText(scriptFile, script);
        var logFile = Path.Combine(DataDir, "meadowdash.log");
        var logStart = File.Exists(logFile) ? new FileInfo(logFile).Length : 0;
        var err = new StringWriter();
        var code = Launcher.Run(
            [.. extra, "--headless", "--data-dir", DataDir, "--script", scriptFile, "--dump-prefs", prefs, "--dump-scene", scene],
            new StringWriter(), err);
        var log = "";
        if (File.Exists(logFile))
        {
            using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            f.Seek(Math.Min(logStart, f.Length), SeekOrigin.Begin);
            log = new StreamReader(f).ReadToEnd();
        }
        JsonElement? p = null;
        if (File.Exists(prefs))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
            p = doc.RootElement.Clone();
        }
        var snaps = new Dictionary<string, string[]>();
        foreach (var f in Directory.GetFiles(WorkDir, $"scene-{n}.txt.*"))
            if (f.StartsWith(scene + ".", StringComparison.Ordinal) && f.Length > scene.Length + 1)
                snaps[f[(scene.Length + 1)..]] = File.ReadAllLines(f);
        return new Play(code, err.ToString(), log, p, File.Exists(scene) ? File.ReadAllLines(scene) : [], snaps);
    }
}

/// <summary>What one play left behind: exit code, error output, its log lines, the stored prefs and the final scene dump.</summary>
public sealed record Play(int Code, string Err, string Log, JsonElement? PrefsOrNull, string[] Scene,
    IReadOnlyDictionary<string, string[]> Snapshots)
{
    /// <summary>The scene as the script's 'dump LABEL' line saw it, read like the final one.</summary>
    public Play At(string label) =>
        this with { Scene = Snapshots.TryGetValue(label, out var s) ? s : throw new KeyNotFoundException("no dump labelled " + label) };

    public JsonElement Prefs => PrefsOrNull ?? throw new InvalidOperationException("no prefs were dumped");

    public string LogErrors => string.Join('\n', Log.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)));

    public int Int(string key) => Prefs.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    /// <summary>The dump line of the first object called <paramref name="name"/> (trimmed), or null.</summary>
    public string? Line(string name) =>
        Scene.Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(name + " [", StringComparison.Ordinal));

    /// <summary>The text shown by the object called <paramref name="name"/>, or null when it has none.</summary>
    public string? Text(string name)
    {
        var line = Line(name);
        if (line is null) return null;
        var q = line.IndexOf(" \"", StringComparison.Ordinal);
        return q < 0 ? null : line[(q + 2)..^1];
    }

    /// <summary>True when the object and every ancestor are active in the final dump.</summary>
    public bool Shown(string name)
    {
        for (var i = 0; i < Scene.Length; i++)
        {
            var l = Scene[i];
            var t = l.TrimStart();
            if (!t.StartsWith(name + " [", StringComparison.Ordinal)) continue;
            if (!t.StartsWith(name + " [active]", StringComparison.Ordinal)) return false;
            var depth = l.Length - t.Length;
            for (var j = i - 1; j >= 0 && depth > 2; j--)
            {
                var pl = Scene[j];
                var pt = pl.TrimStart();
                var pd = pl.Length - pt.Length;
                if (pd >= depth || pt.StartsWith("scene ", StringComparison.Ordinal)) continue;
                if (pt.Contains("[inactive]", StringComparison.Ordinal)) return false;
                depth = pd;
            }
            return true;
        }
        return false;
    }
}
