using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using MeadowDash.Engine;
using MeadowDash.Game;

namespace MeadowDash.Desktop;

/// <summary>From the command line to a running game and back to an exit code.</summary>
internal static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitCannotStart = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitComponentThrew = 3;
    public const int ExitMissingName = 4;

    /// <summary>Creates the window front end; null with an error when no display can be had.</summary>
    public static Func<LaunchOptions, string, (IFrontEnd? FrontEnd, string Error)>? WindowFactory { get; set; }

    /// <summary>What --version prints; also the first line of each session in the log.</summary>
    public static string VersionLine => "MeadowDash " + GameVersion.Number;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions o;
        IReadOnlyList<ScriptEvent> script = [];
        try
        {
            o = CommandLineParser.Parse(args);
            if (o.Help)
            {
                stdout.WriteLine(CommandLineParser.Usage);
                return ExitOk;
            }
            if (o.Version)
            {
                stdout.WriteLine(VersionLine);
                return ExitOk;
            }
            if (o.Script is not null) script = InputScript.Load(o.Script);
        }
        catch (Exception e) when (e is CommandLineException or ScriptException)
        {
            stderr.WriteLine("MeadowDash: " + e.Message);
            stderr.WriteLine("Try 'MeadowDash --help'.");
            return ExitBadCommandLine;
        }

        var scenes = GameScenes.BuildList();
        if (o.Scene is not null && scenes.All(s => s.Name != o.Scene))
        {
            stderr.WriteLine($"MeadowDash: no scene named '{o.Scene}'. Scenes: {string.Join(", ", scenes.Select(s => s.Name))}");
            return ExitBadCommandLine;
        }

        var dataDir = Path.GetFullPath(DataFolders.Data(o.DataDir));
        DataFolderLock folderLock;
        try
        {
            Directory.CreateDirectory(dataDir);
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderInUseException)
        {
            stderr.WriteLine("MeadowDash: " + e.Message);
            return ExitCannotStart;
        }

        using (folderLock)
        {
            if (o.Now is { } now) GameClock.SetNow(now);
            var console = new ConsoleLogSink();
            Debug.AddSink(console);
            using var file = new FileLogSink(Path.Combine(dataDir, "meadowdash.log"), () => GameClock.NowOffset);
            Debug.AddSink(file);
            Debug.Log($"{VersionLine} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
            try
            {
                var problem = PrepareGame(dataDir, o.Seed ?? Environment.TickCount);
                if (problem is not null)
                {
                    stderr.WriteLine("MeadowDash: " + problem);
                    return ExitCannotStart;
                }
                return RunGame(o, script, scenes, dataDir, stderr);
            }
            finally
            {
                Debug.RemoveSink(file);
                Debug.RemoveSink(console);
            }
        }
    }

    /// <summary>Settings, services and art, before any frame: a broken file stops the game here, named.</summary>
    private static string? PrepareGame(string dataDir, int seed)
    {
        try
        {
            GameSettings.Current = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"),
                Path.Combine(dataDir, "settings.json"));
        }
        catch (SettingsException e)
        {
            return "settings: " + e.Message;
        }
        GameServices.Browser = new SystemBrowser();
        SoundTemplates.Clips = SoundBank.Get;
        var s = GameSettings.Current;
        ADMANAGERADX.Service = new LocalRewardedAdService(s.AdFillRate, s.AdVideoSeconds, seed);
        LocalConsentService.Current = new LocalConsentService(Path.Combine(dataDir, "consent.json"), s.ConsentMode);
        try
        {
            GameArt.RegisterAll();
        }
        catch (ArtException e)
        {
            return "art: " + e.Message;
        }
        return null;
    }

    private static int RunGame(LaunchOptions o, IReadOnlyList<ScriptEvent> script, IReadOnlyList<SceneDefinition> scenes,
        string dataDir, TextWriter stderr)
    {
        IFrontEnd frontEnd;
        if (o.Headless)
        {
            frontEnd = new HeadlessFrontEnd();
        }
        else
        {
            var (window, error) = WindowFactory?.Invoke(o, dataDir) ?? (null, "this build has no window");
            if (window is null)
            {
                stderr.WriteLine("MeadowDash: " + error);
                stderr.WriteLine("Run with --headless to play without a window.");
                return ExitCannotStart;
            }
            frontEnd = window;
        }

        if (frontEnd is WindowFrontEnd win) ArtPipeline.Prepare = () => GuardArt(win.Art.PrepareAll());
        using (frontEnd)
        using (var store = SqlitePreferenceStore.Open(Path.Combine(dataDir, "progress.db"), () => GameClock.NowOffset))
        {
            GameStatics.ResetForLaunch();
            using var board = new SqliteLeaderboard(Path.Combine(dataDir, "progress.db"), GameSettings.Current.PlayerName,
                () => GameClock.Now);
            GameServices.Leaderboard = board;
            var player = new ScriptPlayer(script, frontEnd.Input);
            using var host = new GameHost(new HostOptions
            {
                Store = store,
                BuildList = scenes,
                Seed = o.Seed ?? Environment.TickCount,
                DataPath = dataDir,
                Input = player,
                Audio = frontEnd.Audio,
            });
            player.Attach(host);
            Debug.Log($"MeadowDash starting: data folder {dataDir}{(o.Headless ? ", headless" : "")}");
            if (o.Autoplay) GameScenes.EnableAutoplay();
            else GameScenes.DisableAutoplay();
            host.Start(o.Scene);
            foreach (var (key, value) in o.Prefs)
            {
                if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                    PlayerPrefs.SetInt(key, i);
                else
                    PlayerPrefs.SetString(key, value);
            }

            frontEnd.Run(host, o.Seconds, o.Screenshot);
            host.Quit();

            if (o.DumpPrefs is not null) WriteDump(o.DumpPrefs, PrefsJson(store), stderr);
            if (o.DumpScene is not null)
            {
                WriteDump(o.DumpScene, host.DumpScenes(), stderr);
                foreach (var (label, dump) in player.Snapshots) WriteDump(o.DumpScene + "." + label, dump, stderr);
            }

            if (_artFailed is not null)
            {
                stderr.WriteLine("MeadowDash: art: " + _artFailed);
                return ExitCannotStart;
            }
            if (o.Headless && host.ExceptionCount > 0) return ExitComponentThrew;
            if (player.MissingNames > 0) return ExitMissingName;
            return ExitOk;
        }
    }

    private static string? _artFailed;

    /// <summary>Preparation steps that turn a broken picture into a clear stop instead of a crash mid-load.</summary>
    private static IEnumerable<float> GuardArt(IEnumerable<float> steps)
    {
        using var e = steps.GetEnumerator();
        while (true)
        {
            try
            {
                if (!e.MoveNext()) yield break;
            }
            catch (ArtException ex)
            {
                _artFailed = ex.Message;
                Debug.LogError("art: " + ex.Message);
                Application.Quit();
                yield break;
            }
            yield return e.Current;
        }
    }

    private static void WriteDump(string path, string content, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"MeadowDash: cannot write {path}: {e.Message}");
        }
    }

    /// <summary>Every key to its integer or string, as one JSON object ordered by key.</summary>
    public static string PrefsJson(IPreferenceStore store)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in store.Snapshot())
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, value.ToString());
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}
