using System.Numerics;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.Game;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>A broken content file, started in a window: the window says which file and field, and the game exits 1.</summary>
public sealed class StartupErrorWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>The game's content with one text replaced in one file.</summary>
    private string BrokenContent(string file, string from, string to)
    {
        var root = Path.Combine(_dir, "content");
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(f, copy);
        }
        var target = Path.Combine(root, file);
        var text = File.ReadAllText(target);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {file}");
        File.WriteAllText(target, text[..at] + to + text[(at + from.Length)..]);
        return root;
    }

    [Theory]
    [InlineData("track/hills-1.json", "\"difficulty\": 2", "\"difficulty\": \"hard\"", "hills-1.json: difficulty: not a whole number")]
    [InlineData("rigs/horse_horn.json", "\"parent\": \"head\"", "\"parent\": \"hed\"", "horse_horn.json: bones[4].parent: bone 'hed' not found")]
    public void The_window_names_the_broken_file_and_field_and_the_game_exits_1(string file, string from, string to, string says)
    {
        if (!DisplayRequirement.Met(output)) return;
        var content = BrokenContent(file, from, to);
        var png = Path.Combine(_dir, "shot.png");
        var dump = Path.Combine(_dir, "scene.txt");
        var r = ShowcaseProcess.Run(["--game-content", content, "--data-dir", Path.Combine(_dir, "data"), "--seconds", "1",
            "--screenshot", png, "--dump-scene", dump]);
        output.WriteLine(r.Output + r.Errors);

        Assert.Equal(Launcher.ExitCannotStart, r.ExitCode);
        Assert.Contains("MeadowDash: content: ", r.Errors, StringComparison.Ordinal);
        Assert.Contains(says, r.Errors, StringComparison.Ordinal);
        var problem = File.ReadAllLines(dump).Single(l => l.TrimStart().StartsWith("Problem ", StringComparison.Ordinal));
        Assert.Contains(says + "\"", problem, StringComparison.Ordinal);
        Assert.Contains("Quit [active] : RectTransform Image Button(pressable)", File.ReadAllText(dump), StringComparison.Ordinal);

        // what the player sees: the error panel on the dark backdrop, with words on it (not an empty sky)
        var shot = RasterImage.DecodePng(File.ReadAllBytes(png))!;
        var box = new Letterbox(shot.Width, shot.Height);
        AssertNear(shot, box.CanvasToWindow(new Vector2(40f, 40f)), Theme.Ink, "the backdrop");
        AssertNear(shot, box.CanvasToWindow(new Vector2(260f, 540f)), Theme.Paper, "the panel");
        var ink = 0;
        var from0 = box.CanvasToWindow(new Vector2(300f, 480f));
        var to0 = box.CanvasToWindow(new Vector2(1620f, 600f));
        for (var y = (int)from0.Y; y < (int)to0.Y; y++)
            for (var x = (int)from0.X; x < (int)to0.X; x++)
                if (Near(shot[x, y], Theme.Ink, 60)) ink++;
        Assert.True(ink > 300 * box.Scale, $"only {ink} text pixels where the problem is written");
    }

    [Fact]
    public void The_error_window_obeys_the_scripts_quit()
    {
        if (!DisplayRequirement.Met(output)) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "ShareUrl": "javascript:alert(1)" }""");
        var script = Path.Combine(_dir, "quit.txt");
        File.WriteAllText(script, "1 quit\n");
        var dump = Path.Combine(_dir, "scene.txt");
        // no --seconds: only the script can close the window
        var r = ShowcaseProcess.RunGame(["--data-dir", data, "--script", script, "--dump-scene", dump], timeoutSeconds: 40);
        output.WriteLine(r.Output + r.Errors);
        Assert.Equal(Launcher.ExitCannotStart, r.ExitCode);
        Assert.Contains("'ShareUrl' must be an http or https address", File.ReadAllText(dump), StringComparison.Ordinal);
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    private static void AssertNear(RasterImage shot, Vector2 at, Color expected, string what)
    {
        var p = shot[(int)at.X, (int)at.Y];
        Assert.True(Near(p, expected, 12), $"{what} at ({(int)at.X},{(int)at.Y}) is {p}, expected {expected.ToBytes()}");
    }
}
