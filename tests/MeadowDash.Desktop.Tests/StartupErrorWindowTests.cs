/*
 * Starts the game in a child process with something that must stop it: a broken content file, a
 * refused setting or a data folder it cannot use. The tests prepare their input under _dir, run
 * the child through ShowcaseProcess and then read what it left: the exit code, its error text, the
 * dumped scene and, for broken content, the pixels of a screenshot. The tests return early when
 * DisplayRequirement.Met says no, so a pass on such a machine has checked nothing. The no-home
 * case takes its own route through RunWithoutHome, because the child has to run as another user.
 */
using System.Numerics;
using MeadowDash.Desktop;
using MeadowDash.Engine;
using MeadowDash.Game;
using Xunit.Abstractions;

namespace MeadowDash.Desktop.Tests;

/// <summary>A broken content file, started in a window: the window says which file and field, and the game exits 1.</summary>
public sealed class StartupErrorWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own. The
    /// field is just a path; a test must create the folder before it writes directly into it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "md-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that returned early may not have made the folder, and Directory.Delete throws on
        // a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>The game's content with one text replaced in one file.</summary>
    private string BrokenContent(string file, string from, string to)
    {
        // The break is made in a copy, because the content beside the test assembly is shared with
        // the other tests.
        var root = Path.Combine(_dir, "content");
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(source, f));
            // GetFiles returns files without their folders, so the copy's folder is made first;
            // CreateDirectory does nothing when it exists already.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(f, copy);
        }
        var target = Path.Combine(root, file);
        var text = File.ReadAllText(target);
        // IndexOf finds the first match, so later occurrences of the same text stay as they are.
        // When the content is reworded and nothing matches, the assertion stops the test here,
        // before it runs the game on content that is not broken.
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{from}' is not in {file}");
        // The text resumes after the replaced part: "difficulty": 2 is 15 characters with its
        // quotes, so a match at 100 continues from 115.
        File.WriteAllText(target, text[..at] + to + text[(at + from.Length)..]);
        return root;
    }

    /// <summary>
    /// The first case gives a field the wrong type; the second keeps the type but names a bone that
    /// does not exist, which shows only when the bones are looked up by name.
    /// </summary>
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
        // Single fails both when no Problem line was dumped and when there are several.
        var problem = File.ReadAllLines(dump).Single(l => l.TrimStart().StartsWith("Problem ", StringComparison.Ordinal));
        // The added quote must follow the message directly, so the shown text may not run on after
        // it.
        Assert.Contains(says + "\"", problem, StringComparison.Ordinal);
        Assert.Contains("Quit [active] : RectTransform Image Button(pressable)", File.ReadAllText(dump), StringComparison.Ordinal);

        // what the player sees: the error panel on the dark backdrop, with words on it (not an empty sky)
        var shot = RasterImage.DecodePng(File.ReadAllBytes(png))!;
        // The positions below are canvas units; the letterbox turns them into pixels for whatever
        // size the screenshot has.
        var box = new Letterbox(shot.Width, shot.Height);
        AssertNear(shot, box.CanvasToWindow(new Vector2(40f, 40f)), Theme.Ink, "the backdrop");
        AssertNear(shot, box.CanvasToWindow(new Vector2(260f, 540f)), Theme.Paper, "the panel");
        // Counts dark pixels in the band where the message is written. A tolerance of 60 also
        // takes in letter edges partly blended with the paper, which the 12 used for flat areas
        // would miss.
        var ink = 0;
        var from0 = box.CanvasToWindow(new Vector2(300f, 480f));
        var to0 = box.CanvasToWindow(new Vector2(1620f, 600f));
        for (var y = (int)from0.Y; y < (int)to0.Y; y++)
            for (var x = (int)from0.X; x < (int)to0.X; x++)
                if (Near(shot[x, y], Theme.Ink, 60)) ink++;
        // The required count shrinks with the window: at a scale of 0.5 more than 150 pixels are
        // enough.
        Assert.True(ink > 300 * box.Scale, $"only {ink} text pixels where the problem is written");
    }

    [Fact]
    public void The_error_window_obeys_the_scripts_quit()
    {
        if (!DisplayRequirement.Met(output)) return;
        var data = Path.Combine(_dir, "data");
        // This also creates _dir above it, which the script file written below needs.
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

    /// <summary>
    /// Each refusal before the data folder is opened, started in a window: the window says why,
    /// the script's quit closes it, the game exits 1 and nothing is written where it was refused.
    /// </summary>
    [Theory]
    [InlineData("in use", "is in use by another MeadowDash process")]
    [InlineData("a file", "is a file, not a folder; give --data-dir a folder.")]
    [InlineData("inside a file", "is a file, not a folder.")]
    [InlineData("not writable", "cannot be written")]
    [InlineData("no home folder", "No home folder is known to keep the game's data in; start the game with --data-dir.")]
    public void A_start_refusal_is_shown_in_the_window(string refusal, string says)
    {
        if (!DisplayRequirement.Met(output)) return;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_dir);
        // Stays null except in the "in use" case; a using statement accepts null and then disposes
        // nothing.
        MeadowDash.Engine.DataFolderLock? held = null;
        switch (refusal)
        {
            case "in use":
                Directory.CreateDirectory(data);
                // The test process itself holds the lock, so the child finds the folder taken for
                // as long as held is not disposed.
                held = MeadowDash.Engine.DataFolderLock.Acquire(data); // the game that runs already
                break;
            case "a file":
                File.WriteAllText(data, "");
                break;
            case "inside a file":
                File.WriteAllText(data, "");
                // The path now leads through a file, so the folder can neither exist nor be
                // created.
                data = Path.Combine(data, "inner");
                break;
            case "not writable":
                // no folder can be made here, not even by root
                if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/kernel")) return;
                data = "/sys/meadowdash-" + Guid.NewGuid().ToString("N");
                break;
            case "no home folder":
                // root always has a home folder (the password file's); another user without HOME has none
                if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")
                    || Environment.GetEnvironmentVariable("XAUTHORITY") is not { Length: > 0 } xauth) return;
                // 0x1FF is octal 777, read, write and execute for everyone; C# has no octal
                // literals.
                File.SetUnixFileMode(_dir, (UnixFileMode)0x1FF); // that user writes the scene dump here
                // RunWithoutHome widens the mode of this copy, so the user's real authority file
                // keeps its own.
                File.Copy(xauth, Path.Combine(_dir, "xauth")); // and may reach the virtual screen
                break;
        }
        var script = Path.Combine(_dir, "quit.txt");
        File.WriteAllText(script, "1 quit\n");
        var dump = Path.Combine(_dir, "scene.txt");
        // The lock must outlive the child and the comparison of files below; released sooner, the
        // folder would no longer be in use.
        using (held)
        {
            // Taken after the lock, so a file that locking may have made counts as there before.
            // The list is empty when data is a file or does not exist.
            var before = Directory.Exists(data) ? Directory.GetFiles(data) : [];
            // no --seconds: only the script can close the window
            var r = refusal == "no home folder"
                ? RunWithoutHome(["--script", script, "--dump-scene", dump])
                : ShowcaseProcess.RunGame(["--data-dir", data, "--script", script, "--dump-scene", dump], timeoutSeconds: 40);
            output.WriteLine(r.Output + r.Errors);

            Assert.Equal(Launcher.ExitCannotStart, r.ExitCode);
            Assert.Contains(says, r.Errors, StringComparison.Ordinal);
            // Checked before reading, so that a missing dump fails with this message and not with
            // a file-not-found exception.
            Assert.True(File.Exists(dump), "no window showed the refusal");
            var shown = File.ReadAllText(dump);
            Assert.Contains(StartupErrorScene.Name, shown, StringComparison.Ordinal);
            var problem = shown.Split('\n').Single(l => l.TrimStart().StartsWith("Problem ", StringComparison.Ordinal));
            Assert.Contains(says, problem, StringComparison.Ordinal);
            // the window remembers nothing in a folder the game was refused (the running game's own files stay its own)
            Assert.Equal(before, Directory.Exists(data) ? Directory.GetFiles(data) : []);
        }
    }

    /// <summary>The game as a user with no home folder (nobody, without HOME or XDG folders), in a window.</summary>
    private ShowcaseProcess.Result RunWithoutHome(string[] args)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("a user without a home folder is made on Linux");
        var xauth = Path.Combine(_dir, "xauth");
        // The child is not the owner of the copy, so it depends on the read right for others.
        File.SetUnixFileMode(xauth, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // setpriv changes the user and then becomes the given command, so the exit code collected
        // is the game's own.
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        // The order matters: setpriv's options, then the dotnet host, the game's assembly and last
        // the game's arguments. Anything placed before the host would be read by setpriv.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups",
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "MeadowDash.dll") }.Concat(args))
            psi.ArgumentList.Add(a);
        // The child's environment starts as a copy of this process's, so these variables would
        // otherwise still lead it to a home folder.
        foreach (var v in new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }) psi.Environment.Remove(v);
        psi.Environment["XAUTHORITY"] = xauth;
        // Held until the method returns, so the turn covers the child's whole run.
        using var turn = WindowTurns.Take();
        return ShowcaseProcess.Collect(psi, "MeadowDash.dll", 40);
    }

    /// <summary>
    /// Compares channel by channel and leaves alpha out: with a tolerance of 12, a red of 100
    /// matches 112 but not 113.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    /// <summary>
    /// The position is cut down to a whole pixel, so pick points well inside a flat area, away from
    /// edges and letters.
    /// </summary>
    private static void AssertNear(RasterImage shot, Vector2 at, Color expected, string what)
    {
        var p = shot[(int)at.X, (int)at.Y];
        Assert.True(Near(p, expected, 12), $"{what} at ({(int)at.X},{(int)at.Y}) is {p}, expected {expected.ToBytes()}");
    }
}
