/*
 * Checks which folder DataFolders picks for data, config, log and cache, given the operating
 * system, the environment variables and an optional override. Resolve gets the system as an enum
 * value and the variables through a lookup over fixed dictionaries, so the rows for Linux, Windows
 * and macOS run on one machine without reading its real variables. The last test goes through Data
 * and ProgressFile with a relative override instead.
 */
namespace MeadowDash.Engine.Tests.Storage;

public sealed class DataFoldersTests
{
    /// <summary>
    /// With no XDG variable set, the expected paths are the defaults below HOME, such as
    /// .local/share for data and .cache for the cache.
    /// </summary>
    private static readonly Dictionary<string, string> LinuxBare = new() { ["HOME"] = "/home/ann" };

    private static readonly Dictionary<string, string> LinuxXdg = new()
    {
        ["HOME"] = "/home/ann",
        ["XDG_DATA_HOME"] = "/xdg/data",
        ["XDG_CONFIG_HOME"] = "/xdg/config",
        ["XDG_CACHE_HOME"] = "/xdg/cache",
    };

    /// <summary>
    /// Relative and empty XDG values must count as unset: "./cache" still gives
    /// /home/ann/.cache/MeadowDash, the same as with HOME alone.
    /// </summary>
    private static readonly Dictionary<string, string> LinuxRelativeXdg = new()
    {
        ["HOME"] = "/home/ann",
        ["XDG_DATA_HOME"] = "relative/data",
        ["XDG_CONFIG_HOME"] = "",
        ["XDG_CACHE_HOME"] = "./cache",
    };

    private static readonly Dictionary<string, string> Windows = new()
    {
        ["APPDATA"] = @"C:\Users\ann\AppData\Roaming",
        ["LOCALAPPDATA"] = @"C:\Users\ann\AppData\Local",
    };

    private static readonly Dictionary<string, string> Mac = new() { ["HOME"] = "/Users/ann" };

    /// <summary>
    /// A row holds the environment's name, the system, the folder and the expected path. The log
    /// shares the data folder on Linux and macOS, but the config folder on Windows. Windows rows
    /// join the last part with the separator of the machine that runs the test, so on Linux they
    /// expect a "/" before MeadowDash.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "linux-bare", "Linux", "Data", "/home/ann/.local/share/MeadowDash" },
        { "linux-bare", "Linux", "Config", "/home/ann/.config/MeadowDash" },
        { "linux-bare", "Linux", "Cache", "/home/ann/.cache/MeadowDash" },
        { "linux-bare", "Linux", "Log", "/home/ann/.local/share/MeadowDash" },
        { "linux-xdg", "Linux", "Data", "/xdg/data/MeadowDash" },
        { "linux-xdg", "Linux", "Config", "/xdg/config/MeadowDash" },
        { "linux-xdg", "Linux", "Cache", "/xdg/cache/MeadowDash" },
        { "linux-xdg", "Linux", "Log", "/xdg/data/MeadowDash" },
        { "linux-relative", "Linux", "Data", "/home/ann/.local/share/MeadowDash" },
        { "linux-relative", "Linux", "Config", "/home/ann/.config/MeadowDash" },
        { "linux-relative", "Linux", "Cache", "/home/ann/.cache/MeadowDash" },
        { "windows", "Windows", "Data", @"C:\Users\ann\AppData\Roaming" + Path.DirectorySeparatorChar + "MeadowDash" },
        // progress roams with the player; the window's placement, the log and the cache are this machine's
        { "windows", "Windows", "Config", @"C:\Users\ann\AppData\Local" + Path.DirectorySeparatorChar + "MeadowDash" },
        { "windows", "Windows", "Cache", @"C:\Users\ann\AppData\Local" + Path.DirectorySeparatorChar + "MeadowDash" },
        { "windows", "Windows", "Log", @"C:\Users\ann\AppData\Local" + Path.DirectorySeparatorChar + "MeadowDash" },
        { "mac", "MacOS", "Data", "/Users/ann/Library/Application Support/MeadowDash" },
        { "mac", "MacOS", "Log", "/Users/ann/Library/Application Support/MeadowDash" },
        { "mac", "MacOS", "Cache", "/Users/ann/Library/Caches/MeadowDash" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_each_platforms_convention(string env, string os, string folder, string expected)
    {
        // A name without an arm of its own, here "mac", gets the Mac variables, so a new
        // environment in the rows needs a new arm.
        var vars = env switch
        {
            "linux-bare" => LinuxBare,
            "linux-xdg" => LinuxXdg,
            "linux-relative" => LinuxRelativeXdg,
            "windows" => Windows,
            _ => Mac,
        };
        // The null means no override. The lookup gives null for a variable that is not in the
        // dictionary, as Environment.GetEnvironmentVariable does for one that is not set.
        var got = DataFolders.Resolve(Enum.Parse<DataFolders.Folder>(folder), null, k => vars.GetValueOrDefault(k), Enum.Parse<DataFolders.Os>(os));
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("Data", "")]
    [InlineData("Config", "")]
    [InlineData("Log", "")]
    [InlineData("Cache", "cache")]
    public void A_data_dir_override_holds_every_folder(string folder, string sub)
    {
        var root = Path.Combine(Path.GetTempPath(), "profile-2");
        // The XDG variables are set here on purpose: the override has to win over them. Data,
        // config and log then share the root itself, and the cache gets a subfolder of it.
        var got = DataFolders.Resolve(Enum.Parse<DataFolders.Folder>(folder), root, k => LinuxXdg.GetValueOrDefault(k), DataFolders.Os.Linux);
        Assert.Equal(sub == "" ? root : Path.Join(root, sub), got);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        var got = DataFolders.Data("some/dir");
        // What stands before "some/dir" depends on where the test runs, so only the path's being
        // absolute and its ending are checked.
        Assert.True(Path.IsPathFullyQualified(got));
        Assert.EndsWith(Path.Combine("some", "dir"), got, StringComparison.Ordinal);
        Assert.Equal(Path.Join(got, "progress.db"), DataFolders.ProgressFile("some/dir"));
    }
}
