/*
 * Checks in two ways that one launch leaves nothing behind for the next in the same process.
 * Reflection compares the executable's writable static fields with the MayPersist list, in both
 * directions. Then Launcher.Run is called on two data folders in turn, and the scene dumps show
 * whether the bot or the player name of the first launch reached the second.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using MeadowDash.Desktop;
using MeadowDash.Game;

namespace MeadowDash.Desktop.Tests.CommandLine;

/// <summary>
/// What one launch finds out (a broken picture, the services it made) lives in that launch: the
/// executable keeps no changeable static besides the few below, each with its reason.
/// </summary>
[Collection("host")]
public sealed class LaunchStateTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-launches-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The reflection test never makes this folder. Deleting a missing one throws
            // DirectoryNotFoundException, which is an IOException and so is swallowed below.
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private const string CrashRun = "the crash reporter's run around Main: set when it starts, so an unhandled error of any thread is reported for that run";

    /// <summary>
    /// Keys are the declaring type's full name, a dot and the field name, exactly as the test
    /// builds them; an auto-property appears under its backing field. The values are reasons for
    /// the reader and are not checked.
    /// </summary>
    private static readonly Dictionary<string, string> MayPersist = new(StringComparer.Ordinal)
    {
        ["MeadowDash.Desktop.Launcher.<WindowFactory>k__BackingField"] = "how this executable opens its window, set once by Main (tests set their own or none)",
        ["MeadowDash.Desktop.DesktopWindow._open"] = "one native window per process: true while it is open",
        ["MeadowDash.Desktop.GraphicsPreload._display"] = "the display check's mouse-button connection, made before a window opens and taken by that window's input",
        ["MeadowDash.Desktop.RaylibLog._installed"] = "the native log callback is installed once per process",
        ["MeadowDash.Desktop.RaylibLog._verbose"] = "what the installed native log callback passes on",
        ["MeadowDash.Desktop.CrashReporter._active"] = CrashRun,
        ["MeadowDash.Desktop.CrashReporter._dataDir"] = CrashRun,
        ["MeadowDash.Desktop.CrashReporter._recent"] = CrashRun,
        ["MeadowDash.Desktop.CrashReporter._reportPath"] = CrashRun,
        ["MeadowDash.Desktop.CrashReporter._stderr"] = CrashRun,
        ["MeadowDash.Desktop.AlsaQuiet._done"] = "the native sound library's error handler is quieted once per process",
    };

    [Fact]
    public void The_executable_keeps_no_changeable_static_but_the_listed_ones()
    {
        // Compiler-generated types, and types nested directly in them, are dropped because their
        // static caches are not the program's own state. The filter looks at types and not at
        // fields, so the backing field of an auto-property is still found. Constants and readonly
        // fields drop out as they cannot be reassigned.
        var found = typeof(Launcher).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false)
                && t.DeclaringType?.IsDefined(typeof(CompilerGeneratedAttribute), false) != true)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => f.DeclaringType!.FullName + "." + f.Name)
            .ToHashSet(StringComparer.Ordinal);
        var unlisted = found.Where(n => !MayPersist.ContainsKey(n)).Order(StringComparer.Ordinal).ToList();
        // The list must shrink too: an entry whose field was renamed or removed fails the test.
        var stale = MayPersist.Keys.Where(n => !found.Contains(n)).ToList();
        Assert.True(unlisted.Count == 0, "changeable statics a launch would share with the next: " + string.Join(", ", unlisted));
        Assert.True(stale.Count == 0, "listed but no such static field: " + string.Join(", ", stale));
    }

    [Fact]
    public void A_launch_in_the_same_process_gets_only_what_its_own_command_line_and_settings_say()
    {
        // the first launch: the bot plays, and a player name makes the board's player signed in
        var first = Path.Combine(_dir, "first");
        // Made here because settings.json must be in place before the launch; the second folder is
        // left for the launch to make.
        Directory.CreateDirectory(first);
        File.WriteAllText(Path.Combine(first, "settings.json"), "{ \"PlayerName\": \"Ann\" }");
        Assert.Equal(Launcher.ExitOk, Launch(first, "--scene", "Gameplay", "--autoplay"));
        // Read before HintAfterHome, which launches again and dumps the Home scene to the same
        // scene.txt.
        Assert.Contains("AutoplayBot", HorseLine(first));
        Assert.Equal("Finish three dashes to set a record", HintAfterHome(first));

        // the next: neither
        var second = Path.Combine(_dir, "second");
        Assert.Equal(Launcher.ExitOk, Launch(second, "--scene", "Gameplay"));
        Assert.DoesNotContain("AutoplayBot", HorseLine(second));
        Assert.Equal(TopRunsPanel.NoNameHint, HintAfterHome(second));
    }

    /// <summary>
    /// The caller's arguments come after the shared ones. Seed and length are fixed, and the dump
    /// goes into the launch's own data folder.
    /// </summary>
    private static int Launch(string dataDir, params string[] args) =>
        Launcher.Run(["--headless", "--data-dir", dataDir, "--seed", "5", "--seconds", "2", "--dump-scene", Path.Combine(dataDir, "scene.txt"), .. args],
            TextWriter.Null, TextWriter.Null);

    /// <summary>
    /// Single also fails the test when the dump has no such line or more than one.
    /// </summary>
    private static string HorseLine(string dataDir) =>
        File.ReadLines(Path.Combine(dataDir, "scene.txt")).Single(l => l.TrimStart().StartsWith("Horse [", StringComparison.Ordinal));

    /// <summary>The top-runs hint of the home screen, from a launch on the same folder.</summary>
    private static string HintAfterHome(string dataDir)
    {
        Assert.Equal(Launcher.ExitOk, Launch(dataDir, "--scene", "Home"));
        // Takes the first quoted text with the word "record" in it, so both expected hints have to
        // contain that word. First throws if no line does.
        return File.ReadLines(Path.Combine(dataDir, "scene.txt")).Select(QuotedText).First(t => t.Contains("record", StringComparison.Ordinal));
    }

    /// <summary>
    /// Cuts from the first quote to the last, so quotes inside the text stay: a "b "c" d" gives b
    /// "c" d. With no quote, or a single one where both indexes are equal, the result is empty.
    /// </summary>
    private static string QuotedText(string line)
    {
        var a = line.IndexOf('"', StringComparison.Ordinal);
        var b = line.LastIndexOf('"');
        return a >= 0 && b > a ? line[(a + 1)..b] : "";
    }
}
