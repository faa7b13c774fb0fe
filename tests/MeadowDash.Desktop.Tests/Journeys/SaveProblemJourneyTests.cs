/*
 * Plays the game on a small data disk that each test fills, frees or makes read-only, and checks
 * the screen, the log and the stored progress. Each test starts with MountDisk and ends early when
 * it returns false. The runs within a test share one data folder, so a later run starts from
 * whatever an earlier one managed to store. The log is kept in the work folder, so it can still be
 * written and read while the data disk is full.
 */
using MeadowDash.Engine;
using MeadowDash.Engine.Tests.Storage;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests.Journeys;

/// <summary>
/// Playing with a data folder on a disk that fills up: the game plays on, says on screen that
/// progress is not being saved and where, keeps what it had, and saves everything once it can.
/// </summary>
[Collection("host")]
public sealed class SaveProblemJourneyTests(ITestOutputHelper output) : IDisposable
{
    private const string Now = "2026-12-23T10:00:00";
    private readonly Journey _j = new(separateWorkDir: true);
    /// <summary>
    /// Stays null until MountDisk succeeds, which is why Dispose uses a null check and the tests
    /// use it only after MountDisk returned true.
    /// </summary>
    private FaultDisk? _disk;

    public void Dispose()
    {
        // The disk is mounted on a folder of the journey, so it has to go before the journey does.
        _disk?.Dispose();
        _j.Dispose();
    }

    private string Db => Path.Combine(_j.DataDir, DataFolders.ProgressFileName);

    /// <summary>The journey's data folder becomes a small RAM disk; its log goes beside it, where there is room.</summary>
    private bool MountDisk()
    {
        _disk = FaultDisk.TryMount(output, 4096, _j.DataDir);
        if (_disk is null) return false;
        // Made after the mount, which would hide anything placed in the folder earlier, and before
        // a test fills the disk, when there is still room for the link.
        File.CreateSymbolicLink(Path.Combine(_j.DataDir, "meadowdash.log"), Path.Combine(_j.WorkDir, "meadowdash.log"));
        return true;
    }

    /// <summary>
    /// The dash gets no jump input, so the horse runs into something and the dash is expected to be
    /// over by the dump at 14 s.
    /// </summary>
    private const string EndlessDashThenHome = """
        3.2 click CLoseBg_Daily_Popup
        3.5 click PlayGame
        14 dump over
        14.5 click Menu
        17 dump home
        18 quit
        """;

    [Fact]
    public void On_a_full_disk_the_game_plays_on_says_so_and_keeps_the_progress_it_had()
    {
        if (!MountDisk()) return;
        var first = _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now);
        Assert.False(first.Shown("SaveProblemTitle"));
        // Values are kept as text so that numbers and strings can be compared in the same way
        // after the last run.
        var saved = first.Prefs.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());

        _disk!.Fill();
        var full = _j.Run(EndlessDashThenHome, "--now", Now, "--pref", "HelpSeen=1");
        foreach (var label in new[] { "over", "home" })
        {
            var at = full.At(label);
            Assert.True(at.Shown("SaveProblemTitle"), label);
            Assert.Equal("Progress is not being saved: the disk is full", at.Text("SaveProblemTitle"));
            Assert.Equal(Db + ". The game keeps trying and saves as soon as it can.", at.Text("SaveProblemText"));
        }
        Assert.True(full.At("over").Shown("gameoverpanel"));
        // Read from the values the session held at quit, not from the database, which could not
        // take them.
        Assert.True(full.Int("Total Coin") > 0, "the run's coins are kept for the session");
        Assert.Contains($"Progress is not being saved to {Db}: The disk is full", full.Log);
        Assert.Empty(Directory.GetFiles(_j.DataDir, "*.damaged-*"));

        _disk.Free();
        // The expected values are those of the first run: what the full run earned lived only in
        // its own session.
        var after = _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now);
        Assert.False(after.Shown("SaveProblemTitle"));
        // nothing moved aside or reset: what was saved before the disk filled is all there
        foreach (var (key, value) in saved) Assert.Equal(value, after.Prefs.GetProperty(key).ToString());
        Assert.Empty(Directory.GetFiles(_j.DataDir, "*.damaged-*"));
    }

    [Fact]
    public void A_new_data_folder_on_a_full_disk_plays_from_memory_with_the_banner()
    {
        if (!MountDisk()) return;
        _disk!.Fill(); // before the game ever ran here: no lock file, no progress yet

        // TryRun hands back the exit code and error output, so the test can assert on both and
        // show the error when the code is wrong.
        var full = _j.TryRun(EndlessDashThenHome, "--now", Now, "--pref", "HelpSeen=1");
        Assert.True(full.Code == Launcher.ExitOk, $"exit {full.Code}: {full.Err}");
        Assert.True(full.At("over").Shown("gameoverpanel"));
        Assert.True(full.At("home").Shown("SaveProblemTitle"));
        Assert.Equal("Progress is not being saved: the disk is full", full.At("home").Text("SaveProblemTitle"));
        Assert.True(full.Int("Total Coin") > 0, "the run's coins are kept for the session");
        Assert.DoesNotContain("unexpected error", full.Err, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_j.DataDir, "crash-*"));
    }

    [Fact]
    public void Space_freed_during_play_clears_the_banner_and_nothing_is_lost()
    {
        if (!MountDisk()) return;
        _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now);
        _disk!.Fill();

        // Frees the disk as soon as the game reports the first refused write (the game runs on meanwhile).
        var log = Path.Combine(_j.WorkDir, "meadowdash.log");
        // The earlier run has already written to this log. Reading from its present end means that
        // only a refusal in the coming run can trigger the watcher.
        var start = new FileInfo(log).Length;
        using var stop = new ManualResetEventSlim();
        var freed = false;
        var watcher = new Thread(() =>
        {
            while (!stop.IsSet)
            {
                // Opened afresh on each turn and shared for writing, so the game can go on
                // logging. Each turn rereads from the start offset, so a message caught half
                // written is found on a later turn.
                using (var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                {
                    f.Seek(start, SeekOrigin.Begin);
                    if (new StreamReader(f).ReadToEnd().Contains("Progress is not being saved", StringComparison.Ordinal))
                    {
                        _disk.Free();
                        freed = true;
                        return;
                    }
                }
                // Waits 2 ms between reads, but wakes at once when the test sets the event.
                stop.Wait(2);
            }
        });
        watcher.Start();
        // a longer stay at home: room for the watcher and the retry
        var play = _j.Run("""
            3.2 click CLoseBg_Daily_Popup
            3.5 click PlayGame
            14 dump over
            14.5 click Menu
            28 dump home
            30 quit
            """, "--now", Now, "--pref", "HelpSeen=1");
        // Ends the watcher even if the message never came; after the join, the flag it set can be
        // read without a race.
        stop.Set();
        watcher.Join();
        Assert.True(freed, "a write was refused");

        Assert.Contains("Progress is saved again to " + Db + ".", play.Log);
        // Proves the banner is in the dump, so the next check means hidden rather than missing.
        Assert.NotNull(play.At("home").Line("SaveProblemTitle"));
        Assert.False(play.At("home").Shown("SaveProblemTitle"));
        Assert.DoesNotContain("are lost", play.Log);
        // every value the session ended with is in the file
        using var store = SqlitePreferenceStore.Open(Db, () => DateTimeOffset.UnixEpoch);
        var session = play.Prefs.EnumerateObject().Select(p => p.Name + "=" + p.Value).ToList();
        var stored = store.Snapshot().Select(kv => kv.Key + "=" + kv.Value).ToList();
        // Compares whole key=value texts, so a changed value counts as lost too: "Total Coin=40"
        // in the session against "Total Coin=33" in the file would be listed. Extra rows in the
        // file are ignored.
        var lost = session.Except(stored).ToList();
        output.WriteLine($"full disk freed mid-play: {session.Count} values at quit, {lost.Count} lost");
        Assert.Empty(lost);
        Assert.True(play.Int("Total Coin") > 0);
    }

    [Fact]
    public void Progress_that_cannot_be_read_now_stops_the_start_with_one_sentence_and_is_left_as_it_is()
    {
        if (!MountDisk()) return;
        _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now);
        // a game killed with its last commits in the write-ahead log, then the disk turns read-only
        using (var store = SqlitePreferenceStore.Open(Db, () => DateTimeOffset.UnixEpoch))
        {
            store.SetInt("Total Coin", 33);
            // Copied while the store is open, because SQLite normally folds the write-ahead log
            // into the database and deletes it when the last connection closes.
            File.Copy(Db, Db + ".crash");
            File.Copy(Db + "-wal", Db + ".crash-wal");
        }
        // Put back only after the store is closed, so its closing cannot touch the restored pair.
        File.Move(Db + ".crash", Db, true);
        File.Move(Db + ".crash-wal", Db + "-wal", true);
        _disk!.ReadOnly();

        var play = _j.TryRun("3.5 quit\n", "--now", Now);
        Assert.Equal(Launcher.ExitCannotStart, play.Code);
        // Exactly one non-empty line may reach the error output, so a stack trace would fail here.
        var line = Assert.Single(play.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"MeadowDash: The saved progress {Db} cannot be opened now: the data folder is read-only (", line, StringComparison.Ordinal);
        // TrimEnd drops a carriage return that splitting on the line feed may leave behind.
        Assert.EndsWith("It was left as it is; start the game again once this is fixed.", line.TrimEnd(), StringComparison.Ordinal);

        _disk.Writable();
        var after = _j.Run("3.2 click CLoseBg_Daily_Popup\n3.5 quit\n", "--now", Now);
        // The 33 was committed only to the write-ahead log, so finding it shows that the refused
        // start left that log intact.
        Assert.Equal(33, after.Int("Total Coin"));
        Assert.Empty(Directory.GetFiles(_j.DataDir, "*.damaged-*"));
    }
}
