namespace MeadowDash.Engine;

/// <summary>
/// The player's folders: data (progress), log, config (the window's placement) and cache
/// (rasterised art). Linux follows the XDG base directories (the log beside the progress), macOS
/// ~/Library. Windows keeps the progress in the roaming %APPDATA%, which may follow the player to
/// another machine, and what belongs to this machine (placement, log, cache) in %LOCALAPPDATA%.
/// Each ends in "MeadowDash". A data-folder override (--data-dir) holds them all, so a test or a
/// second profile touches nothing else.
/// </summary>
public static class DataFolders
{
    public const string AppName = "MeadowDash";
    public const string ProgressFileName = "progress.db";

    public static string Data(string? dataDirOverride = null) =>
        Resolve(Folder.Data, dataDirOverride, Environment.GetEnvironmentVariable, CurrentOs());

    public static string Config(string? dataDirOverride = null) =>
        Resolve(Folder.Config, dataDirOverride, Environment.GetEnvironmentVariable, CurrentOs());

    public static string Cache(string? dataDirOverride = null) =>
        Resolve(Folder.Cache, dataDirOverride, Environment.GetEnvironmentVariable, CurrentOs());

    /// <summary>The folder of the game's log (meadowdash.log).</summary>
    public static string Log(string? dataDirOverride = null) =>
        Resolve(Folder.Log, dataDirOverride, Environment.GetEnvironmentVariable, CurrentOs());

    /// <summary>The progress database in the data folder.</summary>
    public static string ProgressFile(string? dataDirOverride = null) =>
        System.IO.Path.Join(Data(dataDirOverride), ProgressFileName);

    internal enum Folder
    {
        Data,
        Config,
        Cache,
        Log,
    }

    internal enum Os
    {
        Linux,
        Windows,
        MacOS,
    }

    internal static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    internal static string Resolve(Folder folder, string? dataDirOverride, Func<string, string?> env, Os os)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            var root = System.IO.Path.GetFullPath(dataDirOverride);
            return folder == Folder.Cache ? System.IO.Path.Join(root, "cache") : root;
        }
        var baseDir = os switch
        {
            Os.Windows => folder == Folder.Data
                ? NonEmpty(env("APPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
                : NonEmpty(env("LOCALAPPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            Os.MacOS => System.IO.Path.Join(Home(env), "Library", folder == Folder.Cache ? "Caches" : "Application Support"),
            _ => folder switch
            {
                Folder.Data or Folder.Log => Absolute(env("XDG_DATA_HOME")) ?? System.IO.Path.Join(Home(env), ".local", "share"),
                Folder.Config => Absolute(env("XDG_CONFIG_HOME")) ?? System.IO.Path.Join(Home(env), ".config"),
                _ => Absolute(env("XDG_CACHE_HOME")) ?? System.IO.Path.Join(Home(env), ".cache"),
            },
        };
        if (string.IsNullOrEmpty(baseDir)) throw NoHome();
        return System.IO.Path.Join(baseDir, AppName);
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    // A relative XDG value is to be ignored (XDG base directory rules).
    private static string? Absolute(string? value) =>
        !string.IsNullOrEmpty(value) && System.IO.Path.IsPathFullyQualified(value) ? value : null;

    private static string Home(Func<string, string?> env) =>
        Absolute(env("HOME")) ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? throw NoHome();

    private static InvalidOperationException NoHome() =>
        new("No home folder is known to keep the game's data in; start the game with --data-dir.");
}
