/*
 * Calls Launcher.Run inside the test process and judges it by its exit code, its error text and
 * the files it dumps. The Run helper adds no options, so a test that starts the game passes
 * --headless and its own --data-dir. Tests that write a script, take the lock or open the store
 * create the folder first, and the others leave that to the launcher.
 */
using System.Text.Json;
using MeadowDash.Desktop;

namespace MeadowDash.Desktop.Tests.CommandLine;

[Collection("host")]
public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "meadowdash-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Passes the arguments on unchanged and captures both output streams, so a failing test can
    /// show the launcher's error text.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void First_headless_run_on_an_empty_folder_stores_the_first_play_keys()
    {
        var dump = Path.Combine(_dir, "prefs.json");
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--seconds", "5", "--dump-prefs", dump);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        // GetProperty throws on a missing key, so the zeros must really be stored and not just be
        // defaults.
        foreach (var (key, value) in new Dictionary<string, int> { ["Game1"] = 1, ["Music"] = 0, ["Sound"] = 0, ["Unlock level"] = 1, ["Vibrate"] = 0 })
            Assert.Equal(value, root.GetProperty(key).GetInt32());
        // only the home screen's own keys (the daily bonus calendar starts) come beside them
        var others = root.EnumerateObject().Select(p => p.Name).Except(["Game1", "Music", "Sound", "Unlock level", "Vibrate"]).ToList();
        // These four keys are allowed but not required.
        Assert.All(others, k => Assert.Contains(k, new[] { "FirstTime", "LastDate", "SavedDayNumber", "ClaimedForTheDay" }));
        Assert.True(File.Exists(Path.Combine(_dir, "meadowdash.log")));
    }

    [Fact]
    public void Prefs_from_the_command_line_survive_first_play_and_keep_their_types()
    {
        var dump = Path.Combine(_dir, "prefs.json");
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--seconds", "1", "--pref", "Total Coin=250",
            "--pref", "PlayerName=Ann", "--dump-prefs", dump);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // GetInt32 throws on a JSON string and GetString on a number, so the two reads also check
        // the stored types.
        Assert.Equal(250, doc.RootElement.GetProperty("Total Coin").GetInt32());
        Assert.Equal("Ann", doc.RootElement.GetProperty("PlayerName").GetString());
    }

    [Fact]
    public void Prefs_from_the_command_line_are_read_by_the_first_scene_as_it_is_built()
    {
        var script = Path.Combine(_dir, "s.txt");
        var scene = Path.Combine(_dir, "scene.txt");
        Directory.CreateDirectory(_dir);
        // The dump action writes the scene during the run, to the --dump-scene path with the given
        // name added: here scene.txt.start. It has to come before the quit at 0.6 s.
        File.WriteAllText(script, "0.5 dump start\n0.6 quit\n");
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--scene", "Gameplay", "--pref", "HelpSeen=1",
            "--script", script, "--dump-scene", scene);
        Assert.True(code == 0, err);
        // the run was built with the help seen: it opens live, without the card
        var card = File.ReadAllLines(scene + ".start").Single(l => l.TrimStart().StartsWith("HelpCard [", StringComparison.Ordinal));
        Assert.Contains("[inactive]", card, StringComparison.Ordinal);
    }

    [Fact]
    public void Exit_codes_for_bad_input_and_missing_names()
    {
        // An unknown option or scene is refused as a bad command line. A button that is missing
        // when its click comes due gets a code of its own, below.
        Assert.Equal(Launcher.ExitBadCommandLine, Run("--nope").Code);
        Assert.Equal(Launcher.ExitBadCommandLine, Run("--headless", "--data-dir", _dir, "--scene", "Nowhere").Code);

        var script = Path.Combine(_dir, "s.txt");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(script, "0.2 click NoSuchButton\n0.5 quit\n");
        var (code, _, _) = Run("--headless", "--data-dir", _dir, "--script", script);
        Assert.Equal(Launcher.ExitMissingName, code);

        // A click without a name does not parse, so this counts as a bad command line and not as a
        // missing name.
        File.WriteAllText(script, "0.1 click\n");
        var bad = Run("--headless", "--data-dir", _dir, "--script", script);
        Assert.Equal(Launcher.ExitBadCommandLine, bad.Code);
        Assert.Contains("s.txt:1:", bad.Err);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused()
    {
        Directory.CreateDirectory(_dir);
        // Held until the test ends. The launcher is refused even though the holder is this same
        // process.
        using var held = MeadowDash.Engine.DataFolderLock.Acquire(_dir);
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--seconds", "1");
        Assert.Equal(Launcher.ExitCannotStart, code);
        Assert.Contains("in use", err);
    }

    [Fact]
    public void A_second_game_is_refused_even_with_the_lock_file_deleted()
    {
        Directory.CreateDirectory(_dir);
        var db = Path.Combine(_dir, MeadowDash.Engine.DataFolders.ProgressFileName);
        using var firstLock = MeadowDash.Engine.DataFolderLock.Acquire(_dir);
        // The open store is the second guard. Once the lock file is deleted, the locked database
        // is what must turn the other game away.
        using var firstStore = MeadowDash.Engine.SqlitePreferenceStore.Open(db, () => DateTimeOffset.UnixEpoch);
        firstStore.SetInt("Total Coin", 90);
        File.Delete(firstLock.Path);

        // The --pref would write 5 over the stored 90 if this launch got as far as the store.
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--seconds", "1", "--pref", "Total Coin=5");
        Assert.Equal(Launcher.ExitCannotStart, code);
        // The whole text is compared because it names the database as locked, which shows that the
        // store refused the launch. Trim drops the line end.
        Assert.Equal($"MeadowDash: The data folder {_dir} is in use by another MeadowDash process or another program ({db} is locked). " +
                     "Close the other game, or start this one with another --data-dir.", err.Trim());
        firstStore.SetInt("Total Coin", 80); // the first game's purchase is not undone
        // The first store must still accept writes and read them back after the refused launch.
        Assert.Equal(80, firstStore.GetInt("Total Coin", 0));
    }

    [Fact]
    public void Dump_scene_lists_objects_one_a_line()
    {
        var dump = Path.Combine(_dir, "scene.txt");
        // No --scene is given, so the game follows its own start; by 4 s the Home scene must be
        // the active one.
        Assert.Equal(0, Run("--headless", "--data-dir", _dir, "--seconds", "4", "--dump-scene", dump).Code);
        var lines = File.ReadAllLines(dump);
        Assert.Contains(lines, l => l.StartsWith("scene Home", StringComparison.Ordinal));
        // Objects may be indented in the dump, so these lines are trimmed first; the scene line is
        // matched from its first column.
        Assert.Contains(lines, l => l.Trim().StartsWith("PlayGame [active]", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Trim().StartsWith("SoundController [active]", StringComparison.Ordinal));
    }
}
