using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using MeadowDash.Engine;
using MeadowDash.Game;
using Microsoft.Data.Sqlite;

namespace MeadowDash.Desktop;

/// <summary>From the command line to a running game and back to an exit code.</summary>
internal static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitCannotStart = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitComponentThrew = 3;
    public const int ExitMissingName = 4;

    /// <summary>--verify-replay: the replay re-simulated differently.</summary>
    public const int ExitReplayDiffers = 1;

    /// <summary>--verify-replay: the file is not a replay this game can read.</summary>
    public const int ExitNotAReplay = 6;

    /// <summary>
    /// Creates the window front end; null with an error when no display can be had. The data
    /// folder is null when the game was refused it: the window then keeps nothing on disk.
    /// </summary>
    public static Func<LaunchOptions, string?, (IFrontEnd? FrontEnd, string Error)>? WindowFactory { get; set; }

    /// <summary>What --version prints; also the first line of each session in the log.</summary>
    public static string VersionLine => "MeadowDash " + GameVersion.Number;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="signals">The quit signals Main started listening for first thing (null: listen from here).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, QuitSignals? signals)
    {
        using var ownSignals = signals is null ? new QuitSignals() : null;
        signals ??= ownSignals!;
        LaunchOptions o;
        IReadOnlyList<ScriptEvent> script = [];
        try
        {
            o = CommandLineParser.Parse(args);
            if (o.Help) return Print(stdout, stderr, "--help", CommandLineParser.Usage);
            if (o.Version) return Print(stdout, stderr, "--version", VersionLine);
            if (o.Script is not null) script = InputScript.Load(o.Script);
            CheckOutputFile("--dump-prefs", o.DumpPrefs);
            CheckOutputFile("--dump-scene", o.DumpScene);
            CheckOutputFile("--audio-capture", o.AudioCapture);
            CheckOutputFolder("--audio-capture", o.AudioCapture);
            CheckLogFile("--frame-log", o.FrameLog, p => FrameLog.Open(p).Dispose());
            CheckLogFile("--draw-log", o.DrawLog, p => DrawLog.Open(p).Dispose());
        }
        catch (Exception e) when (e is CommandLineException or ScriptException)
        {
            Say(stderr, e.Message); // one line, as every failure
            return ExitBadCommandLine;
        }

        if (o.VerifyReplay is not null) return VerifyReplay(o.VerifyReplay, stdout, stderr);

        // the process's start time is read now, on a worker, rather than when the first frame is timed
        _ = Task.Run(static () => ProcessClock.MillisecondsSinceStart);
        var slowSounds = new SlowSounds();
        // with no window the music is made from the start and a scene that asks for it waits for
        // it, so a headless run (a script, a capture) hears the same thing every time
        if (o.Headless) slowSounds.Release();
        var scenes = GameScenes.BuildList();
        if (o.Scene is not null && scenes.All(s => s.Name != o.Scene))
        {
            Say(stderr, $"no scene named '{o.Scene}'. Scenes: {string.Join(", ", scenes.Select(s => s.Name))}");
            return ExitBadCommandLine;
        }

        // nothing is opened or written in the data folder before a signal would quit the game cleanly
        signals.WaitUntilListening();
        string? dataDir = null;
        string logDir;
        DataFolderLock folderLock;
        try
        {
            dataDir = Path.GetFullPath(DataFolders.Data(o.DataDir));
            logDir = Path.GetFullPath(DataFolders.Log(o.DataDir));
            if (FileInTheWay(dataDir) is { } problem) return CannotStart(o, script, null, stderr, null, problem);
            Directory.CreateDirectory(dataDir);
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFolderInUseException or InvalidOperationException
                                      or ArgumentException or NotSupportedException)
        {
            // no data folder is there for the window to keep anything in
            return CannotStart(o, script, null, stderr, null, e switch
            {
                DataFolderInUseException or InvalidOperationException => e.Message,
                UnauthorizedAccessException => $"The data folder {dataDir} cannot be written: {e.Message}",
                _ => $"The data folder {dataDir ?? o.DataDir} cannot be made: {e.Message}",
            });
        }

        using (folderLock)
        {
            var clock = o.Now is { } now ? GameClock.StartingAt(now) : new GameClock();
            var logPath = Path.Combine(logDir, "meadowdash.log");
            FileLogSink file;
            try
            {
                Directory.CreateDirectory(logDir); // the data folder, or apart from it on Windows
                file = new FileLogSink(logPath, () => clock.NowOffset);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CannotStart(o, script, dataDir, stderr, null, $"The log file {logPath} cannot be opened: {e.Message}");
            }
            var console = new ConsoleLogSink();
            Debug.AddSink(console);
            Debug.AddSink(file);
            Debug.Log($"{VersionLine} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
            if (signals.First is { } early) Debug.Log($"{early} received before the start: quitting"); // said when no log could hear it
            try
            {
                // the window opens on this thread while a worker registers the art, checks the
                // content and opens the saved progress; any problem is still told as before
                var ready = Task.Run(() => PrepareAndOpenStore(dataDir, o.Seed ?? Environment.TickCount, clock, o.Headless ? null : slowSounds.Later));
                // the short sound effects the first scene takes are made meanwhile too (the music waits, see SlowSounds)
                _ = Task.Run(SlowSounds.MakeQuickOnes);
                // and SQLite's libraries are loaded beside the art and content checks the saved progress waits for
                _ = Task.Run(WarmUpSqlite);
                IFrontEnd? window = null;
                var windowError = "";
                System.Runtime.ExceptionServices.ExceptionDispatchInfo? windowFailed = null;
                try
                {
                    if (!o.Headless) (window, windowError, windowFailed) = OpenWindow(o, dataDir);
                }
                catch
                {
                    _ = ready.ContinueWith(static t =>
                    {
                        if (t.IsCompletedSuccessfully) t.Result.Close();
                    }, TaskScheduler.Default);
                    throw;
                }
                try
                {
                    var game = ready.GetAwaiter().GetResult();
                    var shown = window;
                    window = null; // from here on the called method owns it
                    if (game.Problem is not null) return CannotStart(o, script, dataDir, stderr, file, game.Problem, shown, windowTried: true);
                    if (windowFailed is not null)
                    {
                        game.Close();
                        windowFailed.Throw();
                    }
                    using (game.Store)
                    using (game.Board)
                    using (game.Services.Online as IDisposable)
                        return RunGame(o, script, scenes, dataDir, game.Store!, game.Services with { Leaderboard = game.Board! }, signals, stderr, shown, windowError,
                            slowSounds);
                }
                finally
                {
                    window?.Dispose();
                }
            }
            // under the crash reporter an unexpected error goes on to it, for a report and exit 5
            catch (Exception e) when (e is not OutOfMemoryException && !CrashReporter.Active)
            {
                // the details go to the log file; the player gets one line
                file.Write(LogLevel.Error, "MeadowDash stopped: " + e);
                Say(stderr, $"stopped by an unexpected {e.GetType().Name}: {e.Message} (details in {logPath})");
                return ExitCannotStart;
            }
            finally
            {
                Debug.RemoveSink(file);
                Debug.RemoveSink(console);
                file.Dispose();
                if (file.LostLines > 0)
                    Say(stderr, $"{file.LostLines} log line(s) could not be written to {logPath} ({file.WriteError}).");
            }
        }
    }

    /// <summary>
    /// Loads SQLite (its assemblies and native library) with a connection to nothing on disk; any
    /// fault is left for the saved progress's own opening to report.
    /// </summary>
    private static void WarmUpSqlite()
    {
        try
        {
            using var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // told, in its own words, when the saved progress is opened
        }
    }

    /// <summary>A file the run is to write must not name a folder; found now rather than after the whole run.</summary>
    private static void CheckOutputFile(string option, string? path)
    {
        if (path is not null && Directory.Exists(path))
            throw new CommandLineException($"{option} names the folder '{path}'; give the name of a file to write");
    }

    /// <summary>A file written from the first frame on needs its folder to be there already.</summary>
    private static void CheckOutputFolder(string option, string? path)
    {
        if (path is null) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
            throw new CommandLineException($"{option}: the folder '{folder}' does not exist");
    }

    /// <summary>A log written while the game runs must be writable before it starts (it is created empty but for its header).</summary>
    private static void CheckLogFile(string option, string? path, Action<string> create)
    {
        if (path is null) return;
        CheckOutputFile(option, path);
        try
        {
            create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{option} cannot write '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// Writes what --help or --version asked for: exit 0, or, when the output takes nothing (a
    /// full disk, a closed descriptor), one line on the error output and exit 1.
    /// </summary>
    private static int Print(TextWriter stdout, TextWriter stderr, string option, string text)
    {
        try
        {
            stdout.WriteLine(text);
            stdout.Flush();
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a closed descriptor comes as "access denied" around the system's own words
            var reason = e is UnauthorizedAccessException { InnerException: IOException inner } ? inner.Message : e.Message;
            try
            {
                Say(stderr, $"{option}: cannot write to the standard output: {reason}");
            }
            catch (Exception lost) when (lost is IOException or UnauthorizedAccessException)
            {
                // the error output is gone too: the exit code is all that is left to tell
            }
            return ExitCannotStart;
        }
    }

    /// <summary>One line on the error output, whatever the message holds (control characters escaped).</summary>
    private static void Say(TextWriter stderr, string message) => stderr.WriteLine("MeadowDash: " + TerminalText.Escape(message));

    /// <summary>
    /// The sentence for a data folder that is a file, or lies inside one, or null: said in words
    /// rather than as the runtime's "already exists" or "could not find a part of the path".
    /// </summary>
    private static string? FileInTheWay(string dataDir)
    {
        for (var p = dataDir; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p))
                return p == dataDir
                    ? $"The data folder {dataDir} is a file, not a folder; give --data-dir a folder."
                    : $"The data folder {dataDir} cannot be made: {p} is a file, not a folder.";
        }
        return null;
    }

    /// <summary>The message as one sentence.</summary>
    private static string Sentence(string message)
    {
        message = message.Trim();
        return message.EndsWith('.') ? message : message + ".";
    }

    /// <summary>Where <paramref name="path"/> points when it is a link to nothing (an unplugged drive), else null.</summary>
    private static string? DanglingLink(string path)
    {
        try
        {
            var link = new FileInfo(path);
            if (link.LinkTarget is null) return null;
            var target = link.ResolveLinkTarget(returnFinalTarget: true);
            return target is null || target.Exists || Directory.Exists(target.FullName) ? null : target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The game cannot start: one sentence on stderr and, when a window can be had, the same words
    /// in the window until the player closes it. Exit code 1.
    /// </summary>
    /// <remarks><paramref name="open"/>: the window opened already (shown in, then closed); <paramref name="windowTried"/>: none could be had.</remarks>
    private static int CannotStart(LaunchOptions o, IReadOnlyList<ScriptEvent> script, string? dataDir, TextWriter stderr, FileLogSink? log,
        string problem, IFrontEnd? open = null, bool windowTried = false)
    {
        log?.Write(LogLevel.Error, problem);
        Say(stderr, problem);
        if (!o.Headless && (open is not null || !windowTried)) ShowInWindow(o, script, dataDir, problem, open);
        else open?.Dispose();
        return ExitCannotStart;
    }

    /// <summary>
    /// Shows <paramref name="problem"/> on the start-up error screen (no display: nothing), with
    /// the script's input (its quit closes the screen).
    /// </summary>
    private static void ShowInWindow(LaunchOptions o, IReadOnlyList<ScriptEvent> script, string? dataDir, string problem, IFrontEnd? open)
    {
        var window = open;
        if (window is null)
        {
            if (WindowFactory is null) return;
            try
            {
                (window, _) = WindowFactory(o, dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                return;
            }
        }
        if (window is null) return;
        using (window)
        {
            var player = new ScriptPlayer(script, window.Input);
            using var host = new GameHost(new HostOptions
            {
                Store = new InMemoryPreferenceStore(),
                BuildList = [StartupErrorScene.Definition(problem)],
                Input = player,
                Audio = window.Audio,
            });
            player.Attach(host);
            host.Start();
            window.Run(host, o.Seconds, o.Screenshot);
            host.Quit();
            if (o.DumpScene is not null) WriteDump(o.DumpScene, host.DumpScenes(), TextWriter.Null);
        }
    }

    /// <summary>What the game needs before its first scene, or the one sentence saying why it cannot start.</summary>
    private sealed record Prepared(GameServices Services, SqlitePreferenceStore? Store, SqliteLeaderboard? Board, string? Problem)
    {
        public void Close()
        {
            Board?.Dispose();
            Store?.Dispose();
        }
    }

    /// <summary>Settings, services, art, content, the saved progress and the leaderboard (any thread).</summary>
    private static Prepared PrepareAndOpenStore(string dataDir, int seed, GameClock clock, Func<string, Task<AudioClip?>>? soundsLater)
    {
        var (services, problem) = PrepareGame(dataDir, seed, clock, soundsLater);
        if (problem is not null) return new Prepared(services, null, null, problem);

        var progress = Path.Combine(dataDir, DataFolders.ProgressFileName);
        if (DanglingLink(progress) is { } target)
            return new Prepared(services, null, null, $"The saved progress {progress} is a link to {target}, which does not exist.");
        SqlitePreferenceStore store;
        try
        {
            store = SqlitePreferenceStore.Open(progress, () => clock.NowOffset, SavedKeys.Integers);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
        {
            return new Prepared(services, null, null, e is DataFolderInUseException || e.Message.Contains("saved progress", StringComparison.Ordinal)
                ? Sentence(e.Message)
                : Sentence($"The saved progress {progress} cannot be opened: {e.Message}"));
        }
        try
        {
            // the kept replays: a damaged one is refused by name, a stray one pruned; neither stops the game
            ReplayKeeper.CheckAtStart(store, dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Replays could not be checked: " + e.Message);
        }
        try
        {
            return new Prepared(services, store, new SqliteLeaderboard(store, services.Settings.PlayerName, () => clock.Now), null);
        }
        catch (LeaderboardException e)
        {
            store.Dispose();
            return new Prepared(services, null, null, e.Message);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The game's window, or null and the reason there is none; a file error is kept to be thrown
    /// once it is known the game could start (a start-up problem is told instead).
    /// </summary>
    private static (IFrontEnd? Window, string Error, System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failed) OpenWindow(LaunchOptions o, string dataDir)
    {
        try
        {
            var (window, error) = WindowFactory?.Invoke(o, dataDir) ?? (null, "this build has no window");
            return (window, error, null);
        }
        catch (InvalidOperationException e) // no folder for the window's settings
        {
            return (null, e.Message, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>Settings, services, art and content, before any frame: a broken file stops the game here, named.</summary>
    private static (GameServices Services, string? Problem) PrepareGame(string dataDir, int seed, GameClock clock,
        Func<string, Task<AudioClip?>>? soundsLater)
    {
        GameSettings s;
        try
        {
            s = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), Path.Combine(dataDir, "settings.json"));
        }
        catch (SettingsException e)
        {
            return (GameServices.None, "settings: " + e.Message);
        }
        var services = new GameServices
        {
            Clock = clock,
            Settings = s,
            Videos = new LocalRewardedAdService(s.AdFillRate, s.AdVideoSeconds, seed),
            Consent = new LocalConsentService(Path.Combine(dataDir, "consent.json"), s.ConsentMode),
            Browser = new SystemBrowser(),
            Vibration = new DesktopVibration(),
            // in a window the music takes a while to make: it is made on a worker and starts when ready
            Sounds = soundsLater is null ? SoundBank.Get : static n => SoundBank.IsSlow(n) ? SoundBank.GetIfMade(n) : SoundBank.Get(n),
            SoundsLater = soundsLater,
            // the address was checked as the settings were read (https, or http to this machine)
            Online = s.LeaderboardServer.Length > 0 ? new OnlineLeaderboard(new Uri(s.LeaderboardServer), dataDir) : null,
        };
        try
        {
            GameArt.RegisterAll();
        }
        catch (ArtException e)
        {
            return (services, "art: " + e.Message);
        }
        try
        {
            GameContent.CheckAll();
        }
        catch (Exception e) when (e is TrackDataException or SkeletonDataException)
        {
            return (services, "content: " + e.Message);
        }
        return (services, null);
    }

    private static int RunGame(LaunchOptions o, IReadOnlyList<ScriptEvent> script, IReadOnlyList<SceneDefinition> scenes,
        string dataDir, SqlitePreferenceStore store, GameServices services, QuitSignals signals, TextWriter stderr,
        IFrontEnd? window, string error, SlowSounds slowSounds)
    {
        IFrontEnd frontEnd;
        if (o.Headless)
        {
            frontEnd = new HeadlessFrontEnd();
        }
        else
        {
            if (window is null)
            {
                // the reason says how to play without a window
                Say(stderr, error.Contains("--headless", StringComparison.Ordinal) ? error : Sentence(error) + " Use --headless to run without a window.");
                return ExitCannotStart;
            }
            frontEnd = window;
        }

        string? artFailed = null; // this launch's: the window's art could not be prepared
        if (((frontEnd as IWrapsFrontEnd)?.Inner ?? frontEnd) is WindowFrontEnd win)
        {
            services = services with
            {
                Clipboard = win.Clipboard,
                Window = win.WindowMode,
                PrepareArt = () => GuardArt(win.Art.PrepareAll(), problem => artFailed = problem),
            };
            // the game's vibration (when "Vibrate" lets it) rumbles the pad
            if (services.Vibration is DesktopVibration vibration) vibration.Vibrated += win.Rumble;
            win.FirstFrameShown = slowSounds.Release;
        }
        else
        {
            slowSounds.Release(); // nothing is drawn: nothing to wait for
        }
        services = services with { Autoplay = o.Autoplay };
        using (frontEnd)
        {
            CapturingAudioBackend? capture = null;
            if (o.AudioCapture is not null)
            {
                try
                {
                    capture = CapturingAudioBackend.Create(frontEnd.Audio, o.AudioCapture);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Say(stderr, $"cannot write --audio-capture {o.AudioCapture}: {e.Message}");
                    return ExitBadCommandLine;
                }
            }
            using var captureFile = capture;
            var player = new ScriptPlayer(script, frontEnd.Input);
            using var host = GameStatics.Launch(new HostOptions
            {
                Store = store,
                BuildList = scenes,
                Seed = o.Seed ?? Environment.TickCount,
                DataPath = dataDir,
                Input = player,
                Audio = capture ?? frontEnd.Audio,
                Services = services,
            });
            player.Attach(host);
            host.BetweenScenes = new SceneMemory().Collect;
            (((frontEnd as IWrapsFrontEnd)?.Inner ?? frontEnd) as WindowFrontEnd)?.ShareScreenSize();
            Debug.Log($"MeadowDash starting: data folder {dataDir}{(o.Headless ? ", headless" : "")}");
            // before the first scene is built (it reads them), and again after it started, over what a first play writes
            SetPrefs(o.Prefs);
            if (o.Replay is not null) ReplayWatch.FileAtStart = Path.GetFullPath(o.Replay);
            host.Start(o.Scene);
            SetPrefs(o.Prefs);
            if (signals.Received) Application.Quit(); // a signal before the host could hear it

            var frontEndCode = frontEnd.Run(host, o.Seconds, o.Screenshot);
            host.Quit();

            var dumped = true;
            if (capture is not null)
            {
                var complete = capture.Close();
                Debug.Log(string.Create(CultureInfo.InvariantCulture,
                    $"Audio capture: {capture.SamplesWritten / (double)CapturingAudioBackend.SampleRate:0.00} s written to {capture.Path}, peak {capture.Peak:0.000} before the limiter, {capture.ClippedSamples} sample(s) past full scale softened"));
                if (!complete)
                {
                    Say(stderr, $"cannot write --audio-capture {o.AudioCapture}: {capture.Error}");
                    dumped = false;
                }
            }
            if (o.DumpPrefs is not null) dumped &= WriteDump(o.DumpPrefs, PrefsJson(store), stderr);
            if (o.DumpScene is not null)
            {
                dumped &= WriteDump(o.DumpScene, host.DumpScenes(), stderr);
                foreach (var (label, dump) in player.Snapshots) dumped &= WriteDump(o.DumpScene + "." + label, dump, stderr);
            }

            if (artFailed is not null)
            {
                Say(stderr, "art: " + artFailed);
                return ExitCannotStart;
            }
            if (frontEndCode != ExitOk) return frontEndCode;
            if (o.Headless && host.ExceptionCount > 0) return ExitComponentThrew;
            if (player.MissingNames > 0) return ExitMissingName;
            if (!dumped) return ExitBadCommandLine;
            return ExitOk;
        }
    }

    /// <summary>--verify-replay: re-simulates the file headless and says in one line whether it agrees.</summary>
    private static int VerifyReplay(string path, TextWriter stdout, TextWriter stderr)
    {
        var name = path;
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            Say(stderr, $"replay {name} refused: {e.Message}");
            return ExitNotAReplay;
        }
        try
        {
            GameArt.RegisterAll();
            GameContent.CheckAll();
        }
        catch (Exception e) when (e is ArtException or TrackDataException or SkeletonDataException)
        {
            Say(stderr, "content: " + e.Message);
            return ExitCannotStart;
        }
        string? difference;
        try
        {
            difference = ReplayRun.Verify(replay);
        }
        catch (ReplayFileException e)
        {
            Say(stderr, $"replay {name} refused: {e.Message}");
            return ExitNotAReplay;
        }
        if (difference is not null)
        {
            Say(stderr, $"replay {name}: {difference}");
            return ExitReplayDiffers;
        }
        return Print(stdout, stderr, "--verify-replay",
            $"replay {TerminalText.Escape(name)} verified: {replay.Scene}, seed {replay.Seed.ToString(CultureInfo.InvariantCulture)}, {replay.End} at frame {replay.EndFrame.ToString(CultureInfo.InvariantCulture)}, "
            + $"{replay.Meters.ToString(CultureInfo.InvariantCulture)} m, {replay.Coins.ToString(CultureInfo.InvariantCulture)} coins, {replay.FrameCount.ToString(CultureInfo.InvariantCulture)} frames");
    }

    /// <summary>
    /// Preparation steps that turn a broken picture into a clear stop instead of a crash mid-load:
    /// <paramref name="failed"/> hears what broke, and the game quits.
    /// </summary>
    private static IEnumerable<float> GuardArt(IEnumerable<float> steps, Action<string> failed)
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
                failed(ex.Message);
                Debug.LogError("art: " + ex.Message);
                Application.Quit();
                yield break;
            }
            yield return e.Current;
        }
    }

    private static bool WriteDump(string path, string content, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content, new UTF8Encoding(false));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(stderr, $"cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Stores each --pref: an integer key as its number (the command line checked it fits), any
    /// other key as an integer when the value is one, else as text.
    /// </summary>
    private static void SetPrefs(List<KeyValuePair<string, string>> prefs)
    {
        foreach (var (key, value) in prefs)
        {
            if (SavedKeys.Integers.TryGetRange(key, out _, out _) && IntegerKeys.TryParse(value, out var n))
                PlayerPrefs.SetInt(key, checked((int)n));
            else if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                PlayerPrefs.SetInt(key, i);
            else
                PlayerPrefs.SetString(key, value);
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
