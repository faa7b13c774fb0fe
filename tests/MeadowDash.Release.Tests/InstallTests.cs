/*
 * Runs the Linux release's install.sh and uninstall.sh as separate processes and judges them by
 * what they leave on disk. Each test makes its own PlayerMachine under the release's work folder,
 * so the tests share the unpacked game but no home. Tree takes a set of paths before and after a
 * step, and the differences between those sets show what the step added or removed. ExecOf turns
 * the menu entry's command back into a plain path that can be started, and Validate runs outside
 * checkers where they are present.
 */
using System.Text.RegularExpressions;

namespace MeadowDash.Release.Tests;

/// <summary>install.sh and uninstall.sh of the Linux release, in a temporary XDG home.</summary>
[Collection("release")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallTests(ReleaseBuild release)
{
    private const string AppId = ReleaseBuild.AppId;

    /// <summary>
    /// Folders get a trailing slash, so a file and a folder of the same name differ and files can
    /// be picked out later. A missing root gives an empty set, which lets a snapshot be taken
    /// before the folder exists.
    /// </summary>
    private static HashSet<string> Tree(string root) =>
        Directory.Exists(root)
            ? [.. Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Directory.Exists(p) ? p + "/" : p)]
            : [];

    /// <summary>
    /// Undoes the quoting of a desktop entry's command and returns the bare program path. It
    /// accepts only a single quoted argument with nothing after it, and Single throws when the
    /// entry has no Exec line or more than one.
    /// </summary>
    private static string ExecOf(string desktopEntry)
    {
        var exec = File.ReadAllLines(desktopEntry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // one quoted argument: string escapes first, then the quoting's
        var m = Regex.Match(exec, "^\"((?:[^\"\\\\]|\\\\.)*)\"$");
        Assert.True(m.Success, exec);
        // The order matters: a dollar written as two backslashes and $ becomes \$ in the inner
        // replace and $ in the outer one. Last, %% becomes %, since a lone percent sign starts a
        // field code in an Exec line.
        return Regex.Replace(Regex.Replace(m.Groups[1].Value, @"\\\\", "\\"), @"\\([""`$\\])", "$1").Replace("%%", "%", StringComparison.Ordinal);
    }

    [ReleaseTheory]
    [InlineData(false)] // XDG_DATA_HOME unset: ~/.local/share
    [InlineData(true)] // XDG_DATA_HOME set, with a space and a dollar in it
    public void Install_puts_the_game_menu_entry_icons_and_metadata_in_the_data_home_and_uninstall_takes_exactly_them_away(bool setDataHome)
    {
        // Both cases use the release's unpacked folder as the source, and the checks below compare
        // against it, so nothing here may write into it.
        var game = release.UnpackLinux();
        var root = Path.Combine(release.Work, "xdg-" + Guid.NewGuid().ToString("N")[..8]);
        var player = new PlayerMachine(root, setDataHome ? Path.Combine(root, "data $home") : null);
        // what the player had before: another program's menu entry, and the icon folders
        var applications = Path.Combine(player.DataHome, "applications");
        Directory.CreateDirectory(applications);
        File.WriteAllText(Path.Combine(applications, "other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        Directory.CreateDirectory(Path.Combine(player.DataHome, "icons", "hicolor", "48x48", "apps"));
        // The data home may lie inside the home or beside it, so both trees are joined; a path
        // found in both counts once.
        var before = Tree(player.Home).Union(Tree(player.DataHome)).ToHashSet();

        var install = Proc.Run(Path.Combine(game, "install.sh"), [], player.Environment);
        Assert.True(install.Code == 0, install.Out + install.Err);
        var gameDir = Path.Combine(player.DataHome, AppId);
        var entry = Path.Combine(applications, AppId + ".desktop");
        var afterInstall = Tree(player.Home).Union(Tree(player.DataHome)).ToHashSet();
        // Folders the install created are in here too, with their trailing slash.
        var added = afterInstall.Except(before).ToHashSet();

        // the game's files, as in the archive (less the installer and the desktop files)
        var shipped = Directory.GetFiles(game, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(game, f))
            .Where(f => f != "install.sh" && !f.StartsWith("desktop/", StringComparison.Ordinal)).ToArray();
        // Guards the comparisons below: with a nearly empty unpacked folder they would pass while
        // proving little.
        Assert.True(shipped.Length > 300);
        foreach (var f in shipped)
        {
            var copy = Path.Combine(gameDir, f);
            Assert.True(added.Contains(copy), $"{f} was not installed");
            // The file mode has to survive the copy, or the game and its scripts could lose their
            // executable bit.
            Assert.Equal(File.GetUnixFileMode(Path.Combine(game, f)), File.GetUnixFileMode(copy));
        }
        // What the install writes beyond the archive's own files: the menu entry, the metadata,
        // eight PNG sizes, the scalable icon and its own list.
        var desktopFiles = new[] { entry, Path.Combine(player.DataHome, "metainfo", AppId + ".metainfo.xml") }
            .Concat(((int[])[16, 24, 32, 48, 64, 128, 256, 512]).Select(s => Path.Combine(player.DataHome, "icons", "hicolor", $"{s}x{s}", "apps", AppId + ".png")))
            .Append(Path.Combine(player.DataHome, "icons", "hicolor", "scalable", "apps", AppId + ".svg"))
            .Append(Path.Combine(gameDir, "installed-files.txt"));
        var files = added.Where(p => !p.EndsWith('/')).ToHashSet();
        // Equality in both directions: a missing file fails, and so does one nobody expected.
        // Sorting is needed because sets have no order.
        Assert.Equal(shipped.Select(f => Path.Combine(gameDir, f)).Concat(desktopFiles).Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));

        // the list it keeps names every file it wrote
        var manifest = File.ReadAllLines(Path.Combine(gameDir, "installed-files.txt"));
        // The list's file lines hold a full path after the five characters of "file ", and they
        // include the list itself.
        Assert.Equal(files.Order(StringComparer.Ordinal), manifest.Where(l => l.StartsWith("file ", StringComparison.Ordinal)).Select(l => l[5..]).Order(StringComparer.Ordinal));
        foreach (var carried in (string[])["LICENSE", "THIRD-PARTY-NOTICES.txt", "content/fonts/DejaVuSans.ttf"])
            Assert.Contains("file " + Path.Combine(gameDir, carried), manifest);

        // the menu entry starts the installed game
        Assert.Equal(Path.Combine(gameDir, "MeadowDash"), ExecOf(entry));
        // The icon is given by name, not by path, so the desktop looks it up among the icon
        // folders filled above.
        Assert.Contains("Icon=" + AppId, File.ReadAllLines(entry));
        Validate("desktop-file-validate", entry);
        Validate("appstreamcli", "validate", "--no-net", "--pedantic", Path.Combine(player.DataHome, "metainfo", AppId + ".metainfo.xml"));

        // play once from the menu entry: the progress goes to the data folder, beside but apart from the game
        var play = Proc.Run(ExecOf(entry), ["--headless", "--seconds", "2"], player.Environment, 60);
        Assert.True(play.Code == 0, play.Out + play.Err);
        var progress = Path.Combine(player.GameData, "progress.db");
        Assert.True(File.Exists(progress));
        // A second file of the player's, put there before the next snapshot so that it counts as
        // something the uninstall must leave.
        File.WriteAllText(Path.Combine(player.GameData, "settings.json"), "{}");
        // Whatever appeared since the install, by the game or by the line above. These paths must
        // outlive the uninstall.
        var played = Tree(player.Home).Union(Tree(player.DataHome)).Except(afterInstall).ToHashSet();
        Assert.NotEmpty(played);

        // installing again (an update) replaces the game and lists the same files
        var again = Proc.Run(Path.Combine(game, "install.sh"), [], player.Environment);
        Assert.True(again.Code == 0, again.Out + again.Err);
        // Compared sorted, so a second install may write its lines in another order but may not
        // add, lose or repeat one.
        Assert.Equal(manifest.Order(StringComparer.Ordinal), File.ReadAllLines(Path.Combine(gameDir, "installed-files.txt")).Order(StringComparer.Ordinal));

        // Read before the uninstall, so the check afterwards covers the contents and not just that
        // the file exists.
        var progressBytes = File.ReadAllBytes(progress);
        var uninstall = Proc.Run(Path.Combine(gameDir, "uninstall.sh"), [], player.Environment);
        Assert.True(uninstall.Code == 0, uninstall.Out + uninstall.Err);
        // The player is told about the progress that stays behind.
        Assert.Contains("progress", uninstall.Out);
        var left = Tree(player.Home).Union(Tree(player.DataHome)).ToHashSet();
        // exactly what was there before, and what the game itself made; nothing the install made
        Assert.Equal(before.Union(played).Order(StringComparer.Ordinal), left.Order(StringComparer.Ordinal));
        Assert.Equal(progressBytes, File.ReadAllBytes(progress));
        Assert.True(File.Exists(Path.Combine(applications, "other.desktop")));

        // and from the unpacked folder, uninstalling again finds nothing to do
        var twice = Proc.Run(Path.Combine(game, "install.sh"), ["--uninstall"], player.Environment);
        // Having nothing to remove is a success with a message, not an error.
        Assert.True(twice.Code == 0, twice.Err);
        Assert.Contains("not installed", twice.Out);
    }

    [ReleaseFact]
    public void Uninstall_never_removes_the_progress_even_when_its_list_names_it()
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "guard-" + Guid.NewGuid().ToString("N")[..8]));
        Assert.Equal(0, Proc.Run(Path.Combine(game, "install.sh"), [], player.Environment).Code);
        Directory.CreateDirectory(player.GameData);
        var progress = Path.Combine(player.GameData, "progress.db");
        File.WriteAllText(progress, "coins");
        var list = Path.Combine(player.DataHome, AppId, "installed-files.txt");
        // The list now claims the progress file and its folder as the install's own, so an
        // uninstall that simply followed its list would delete both.
        File.AppendAllLines(list, ["file " + progress, "made " + player.GameData]);
        Assert.Equal(0, Proc.Run(Path.Combine(player.DataHome, AppId, "uninstall.sh"), [], player.Environment).Code);
        Assert.Equal("coins", File.ReadAllText(progress));
        // The protection must not stop the rest: the game's folder still goes, along with the
        // altered list.
        Assert.False(Directory.Exists(Path.Combine(player.DataHome, AppId)));
    }

    [ReleaseFact]
    public void An_install_that_stopped_half_way_is_uninstalled_as_far_as_it_went()
    {
        var game = release.UnpackLinux();
        var player = new PlayerMachine(Path.Combine(release.Work, "half-" + Guid.NewGuid().ToString("N")[..8]));
        Directory.CreateDirectory(player.DataHome);
        var blocker = Path.Combine(player.DataHome, "metainfo");
        // A plain file at this path keeps the metainfo folder from being created, which makes the
        // script fail part of the way through.
        File.WriteAllText(blocker, "a file where the install wants a folder");
        var before = Tree(player.Home);

        var stopped = Proc.Run(Path.Combine(game, "install.sh"), [], player.Environment);
        Assert.NotEqual(0, stopped.Code);
        var gameDir = Path.Combine(player.DataHome, AppId);
        Assert.True(File.Exists(Path.Combine(gameDir, "MeadowDash")), "the game's files were copied before it stopped");
        // The stopped install has left no list, so the cleanup that follows can't rely on one.
        Assert.False(File.Exists(Path.Combine(gameDir, "installed-files.txt")));

        File.Delete(blocker);
        var again = Proc.Run(Path.Combine(game, "install.sh"), [], player.Environment); // takes the half install away first
        Assert.True(again.Code == 0, again.Out + again.Err);
        Assert.Contains("Removing the earlier install", again.Out);
        var uninstall = Proc.Run(Path.Combine(gameDir, "uninstall.sh"), [], player.Environment);
        Assert.True(uninstall.Code == 0, uninstall.Err);
        // The blocker was deleted by the test itself, so it is taken out of the expected paths. It
        // was a file and has no trailing slash in the snapshot, so the plain path matches it.
        Assert.Equal(before.Where(p => p != blocker).Order(StringComparer.Ordinal), Tree(player.Home).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Runs a checker and fails with its output when it objects. Where the tool isn't installed the
    /// method returns quietly, so a pass on such a machine says nothing about the file.
    /// </summary>
    private static void Validate(string tool, params string[] args)
    {
        var which = Proc.Run("/bin/sh", ["-c", "command -v " + tool]);
        if (which.Code != 0) return; // tools/test-release.sh installs them; elsewhere they may be missing
        var r = Proc.Run(tool, args);
        Assert.True(r.Code == 0, $"{tool} {string.Join(' ', args)}:\n{r.Out}{r.Err}");
    }
}
