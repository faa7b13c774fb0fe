using System.Diagnostics;

namespace MeadowDash.Desktop;

/// <summary>
/// Finds the TrueType font to draw with: the game's own (content/fonts, shipped with a release),
/// else one on the system: fontconfig on Linux, the usual folders elsewhere.
/// </summary>
public static class FontLocator
{
    public const string ShippedRegular = "DejaVuSans.ttf";
    public const string ShippedBold = "DejaVuSans-Bold.ttf";

    /// <summary>The folder a release ships its fonts in.</summary>
    public static string ShippedFolder => MeadowDash.Game.GameContent.File("fonts");

    /// <summary>A regular or bold sans-serif font file, or null when none is found.</summary>
    public static string? Find(bool bold) => Find(bold, ShippedFolder);

    /// <summary>The font in <paramref name="shippedFolder"/> when it is there, else the system's.</summary>
    public static string? Find(bool bold, string shippedFolder)
    {
        var shipped = Path.Combine(shippedFolder, bold ? ShippedBold : ShippedRegular);
        if (IsUsable(shipped)) return shipped;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var family in (string[])["DejaVu Sans", "Liberation Sans", "Noto Sans", "sans-serif"])
            {
                var path = FcMatch(bold ? family + ":bold" : family);
                if (path is not null) return path;
            }
        }
        foreach (var candidate in Candidates(bold))
            if (IsUsable(candidate)) return candidate;
        return null;
    }

    private static IEnumerable<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(fonts, bold ? "arialbd.ttf" : "arial.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
        }
        else
        {
            yield return bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return bold ? "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" : "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return bold
                ? "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"
                : "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        }
    }

    /// <summary>Asks fontconfig for the file of a pattern; fixed arguments, no shell.</summary>
    internal static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reading starts before the wait: a child blocked on a full pipe would never exit, and
            // a blocking read here would defeat the three-second limit.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try
                {
                    p.Kill();
                }
                catch (InvalidOperationException)
                {
                    // it ended in the meantime
                }
                return null;
            }
            var path = output.GetAwaiter().GetResult().Trim();
            return p.ExitCode == 0 && IsUsable(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // no fontconfig
        }
    }

    /// <summary>
    /// The length test covers fc-match printing nothing. Other formats, such as .ttc collections,
    /// are refused by extension alone; the file's content is not looked at.
    /// </summary>
    private static bool IsUsable(string path) =>
        path.Length > 0 && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
