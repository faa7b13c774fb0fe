/*
 * Drives a FileLogSink against a real file and reads the result back: rotation by size, the cost
 * of lines given as characters, the folding of repeats, and a full disk. Each test hands the sink
 * a fixed clock and a path in its own folder, writes, and disposes the sink before it checks the
 * outcome, because a pending repeat count is written only at close. Texts are compared without
 * their prefix through Messages, or as raw lines where time and level matter.
 */
using System.Globalization;
using MeadowDash.Engine.Tests.Storage;

namespace MeadowDash.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// With the clock held here the time at the start of a line is known, so whole lines can be
    /// compared exactly.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => _dir.File("meadowdash.log");

    /// <summary>
    /// The cut at 30 drops the time (23 characters), a space, the level padded to 5 and another
    /// space. A shorter line would throw; a missing file gives an empty array.
    /// </summary>
    private static string[] Messages(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => l[30..])] : [];

    [Fact]
    public void The_file_rotates_past_its_size_keeping_one_older_file()
    {
        // A line takes 30 + 28 characters and a line break, so about 34 fit in 2048 bytes and 300
        // lines force several rotations.
        using (var log = new FileLogSink(LogPath, () => Noon, maxBytes: 2048))
            for (var i = 0; i < 300; i++) log.Write(LogLevel.Info, "line " + i.ToString("000", CultureInfo.InvariantCulture) + new string('.', 20));

        Assert.InRange(new FileInfo(LogPath).Length, 1, 2048);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, 2048);
        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(_dir.Path).Order(StringComparer.Ordinal));
        // nothing lost between the two files, the newest line last
        var kept = Messages(LogPath + ".1").Concat(Messages(LogPath)).ToList();
        Assert.EndsWith("line 299....................", kept[^1], StringComparison.Ordinal);
        var numbers = kept.Select(l => int.Parse(l[5..8], CultureInfo.InvariantCulture)).ToList();
        // The first number kept is above 0, since older files were dropped, but from there on no
        // number may be missing.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void An_old_file_past_the_size_is_rotated_at_the_first_line()
    {
        File.WriteAllText(LogPath, new string('x', 5000) + "\n");
        // The 5001 bytes already there exceed the limit, so they must move aside whole before this
        // line is written.
        using (var log = new FileLogSink(LogPath, () => Noon, maxBytes: 2048)) log.Write(LogLevel.Info, "fresh");
        Assert.Equal(["fresh"], Messages(LogPath));
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void Lines_given_as_characters_are_written_as_their_text_would_be_and_make_no_strings()
    {
        ILogSink log = new FileLogSink(LogPath, () => Noon);
        log.Write(LogLevel.Info, "Lasobstrcale Name-->125.5");
        log.Write(LogLevel.Info, "Lasobstrcale Name-->125.5".AsSpan()); // a repeat, whichever way it came
        log.Write(LogLevel.Warning, "two\r\nlines".AsSpan());
        var line = "Lasobstrcale Name-->000".ToCharArray();
        void Lines(int n)
        {
            for (var i = 0; i < n; i++)
            {
                line[^3] = (char)('0' + i / 100 % 10);
                line[^2] = (char)('0' + i / 10 % 10);
                line[^1] = (char)('0' + i % 10);
                log.Write(LogLevel.Info, line.AsSpan());
            }
        }
        // This round lets one-time allocations happen before the count is taken. It ends on 009
        // and the next starts on 000, so no line is folded as a repeat.
        Lines(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Lines(100);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        ((IDisposable)log).Dispose();
        Assert.Equal(0, bytes);
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal("2026-12-23 12:00:00.000 INFO  Lasobstrcale Name-->125.5", lines[0]);
        Assert.Equal(lines[0], lines[1]);
        // The line break inside the message becomes a backslash and an n, which keeps one message
        // on one line.
        Assert.Equal("2026-12-23 12:00:00.000 WARN  two\\nlines", lines[2]);
        // The line, its repeat and the warning, then 10 and 100 numbered lines: 3 + 110 = 113.
        Assert.Equal(113, lines.Length);
        Assert.EndsWith("Lasobstrcale Name-->099", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_repeated_in_a_row_is_written_three_times_then_counted()
    {
        using (var log = new FileLogSink(LogPath, () => Noon))
        {
            for (var i = 0; i < 82; i++) log.Write(LogLevel.Info, "Jumping air 2");
            log.Write(LogLevel.Error, "Jumping air 2"); // another level is another line
            log.Write(LogLevel.Info, "spiner play");
            log.Write(LogLevel.Info, "spiner play");
            // Three of the five are written; no other line follows, so closing the log has to
            // write the count of the last two.
            for (var i = 0; i < 5; i++) log.Write(LogLevel.Warning, "disk full");
        }
        Assert.Equal(
        [
            "Jumping air 2", "Jumping air 2", "Jumping air 2", "(the line above came 79 more times)",
            "Jumping air 2", "spiner play", "spiner play",
            "disk full", "disk full", "disk full", "(the line above came 2 more times)",
        ], Messages(LogPath));
        Assert.Contains(" ERROR Jumping air 2", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_drops_lines_without_throwing_even_at_close()
    {
        if (!File.Exists("/dev/full")) return; // Linux only: the device that is always full
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var log = new FileLogSink(LogPath, () => Noon);
        log.Write(LogLevel.Info, "MeadowDash starting");
        for (var i = 0; i < 10; i++) log.Write(LogLevel.Error, "Could not save \"Total Coin\"");
        log.Dispose();
        // A second close must neither throw nor count the lost lines again.
        log.Dispose();
        Assert.Equal(5, log.LostLines); // the first, three copies and the count line
        Assert.Contains("No space left on device", log.WriteError, StringComparison.Ordinal);
    }
}
