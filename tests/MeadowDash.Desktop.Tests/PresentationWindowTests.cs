using System.Globalization;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>
/// In a real window the run presents more frames than it runs game frames (the run keeps its
/// 30 game frames a second, the window presents at the display's rate), and the frames in
/// between draw the camera between its positions of two game frames.
/// </summary>
public sealed class PresentationWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("meadowdash-present-").FullName;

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

    /// <summary>A data folder whose remembered window is small, so drawing costs little even on a busy machine.</summary>
    private string SmallWindowData()
    {
        var data = Path.Combine(_dir, "data");
        var config = MeadowDash.Engine.DataFolders.Config(data);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, WindowSettings.FileName), """{ "width": 480, "height": 270, "x": 0, "y": 0 }""");
        return data;
    }

    private static string[] Rows(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();

    [Fact]
    public void A_run_presents_between_game_frames_and_draws_the_motion_between_them()
    {
        if (!DisplayRequirement.Met(output)) return;
        var frames = Path.Combine(_dir, "frames.txt");
        var drawn = Path.Combine(_dir, "drawn.txt");
        var r = ShowcaseProcess.RunGame(["--data-dir", SmallWindowData(), "--scene", "Gameplay", "--seed", "3",
            "--seconds", "5", "--pref", "HelpSeen=1", "--frame-log", frames, "--draw-log", drawn]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");

        // the frame log: a header, then TIME_MS FRAME_MS GAME_FRAMES per presented frame
        Assert.StartsWith("#", File.ReadLines(frames).First());
        var log = Rows(frames).Select(l => l.Split(' ')).ToArray();
        Assert.All(log, f => Assert.Equal(3, f.Length));
        var times = log.Select(f => double.Parse(f[0], CultureInfo.InvariantCulture)).ToArray();
        var lengths = log.Select(f => double.Parse(f[1], CultureInfo.InvariantCulture)).ToArray();
        var games = log.Select(f => int.Parse(f[2], CultureInfo.InvariantCulture)).ToArray();
        Assert.True(times.Zip(times.Skip(1)).All(p => p.Second >= p.First), "time since start goes back");
        Assert.All(lengths, l => Assert.True(l >= 0));
        var presented = log.Length;
        var gameFrames = games.Sum();
        output.WriteLine($"{presented} presented frames, {gameFrames} game frames, {games.Count(g => g == 0)} presented without one");
        Assert.True(presented > gameFrames, $"{presented} presented frames for {gameFrames} game frames");
        Assert.Contains(0, games);

        // the draw log: GAME_FRAME DRAWN_X GAME_X; a frame drawn while game frame n is the latest lies
        // between the camera's x in game frames n - 1 and n
        var rows = Rows(drawn).Select(l => l.Split(' ')).Select(f => (Frame: int.Parse(f[0], CultureInfo.InvariantCulture),
            Drawn: float.Parse(f[1], CultureInfo.InvariantCulture), Game: float.Parse(f[2], CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(presented, rows.Length);
        var gameX = new Dictionary<int, float>();
        foreach (var row in rows) gameX[row.Frame] = row.Game;
        var between = 0;
        foreach (var row in rows)
        {
            if (!gameX.TryGetValue(row.Frame - 1, out var from)) continue;
            var to = gameX[row.Frame];
            if (MathF.Abs(to - from) < 0.01f) continue; // the camera stood still
            var lo = MathF.Min(from, to);
            var hi = MathF.Max(from, to);
            Assert.True(row.Drawn >= lo - 1e-3f && row.Drawn <= hi + 1e-3f,
                $"game frame {row.Frame}: drawn at {row.Drawn}, outside the game's {from} .. {to}");
            if (row.Drawn > lo + 1e-3f && row.Drawn < hi - 1e-3f) between++;
        }
        output.WriteLine($"{between} presented frames drew the camera strictly between two game frames' positions");
        Assert.True(between >= 10, $"only {between} presented frames drew between two game frames");
    }

    [Fact]
    public void A_frame_cap_of_30_presents_home_s_60_game_frames_two_at_a_time()
    {
        if (!DisplayRequirement.Met(output)) return;
        var frames = Path.Combine(_dir, "frames.txt");
        var r = ShowcaseProcess.RunGame(["--data-dir", SmallWindowData(), "--scene", "Home", "--seconds", "3",
            "--pref", "FrameCap=30", "--frame-log", frames]);
        output.WriteLine(r.Output + r.Errors);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Errors}");
        Assert.Contains("Presenting 30 frames a second", r.Output);
        // past the first frames (the scene's start): presented no faster than the cap, so each presented
        // frame runs two game frames of home's 60 a second (more when the machine is slower than 30)
        var rows = Rows(frames).Skip(10).Select(l => l.Split(' ')).ToArray();
        Assert.True(rows.Length >= 10, $"only {rows.Length} presented frames");
        var lengths = rows.Select(f => double.Parse(f[1], CultureInfo.InvariantCulture)).Order().ToArray();
        var games = rows.Select(f => int.Parse(f[2], CultureInfo.InvariantCulture)).ToArray();
        var median = lengths[lengths.Length / 2];
        Assert.True(median >= 30.0, $"presented frames last {median:0.0} ms (median), shorter than the cap's 33.3 ms");
        Assert.True(games.Average() >= 1.8, $"{games.Average():0.00} game frames a presented frame: {string.Join(' ', games)}");
        Assert.DoesNotContain(0, games);
    }
}
