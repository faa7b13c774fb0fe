namespace MeadowDash.Release.Tests;

/// <summary>
/// A player's environment without .NET: a fresh home with its own XDG folders, a PATH of the
/// system's programs without dotnet, DOTNET_ROOT on an empty folder, and the test's display.
/// </summary>
public sealed class PlayerMachine
{
    private readonly bool _dataHomeSet;

    /// <param name="dataHome">XDG_DATA_HOME; null leaves it unset (~/.local/share).</param>
    public PlayerMachine(string root, string? dataHome = null)
    {
        Home = Path.Combine(root, "home of player");
        _dataHomeSet = dataHome is not null;
        DataHome = dataHome ?? Path.Combine(Home, ".local", "share");
        Directory.CreateDirectory(Home);
        Bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(Bin);
        foreach (var tool in Directory.GetFiles("/usr/bin"))
        {
            var name = Path.GetFileName(tool);
            if (name.StartsWith("dotnet", StringComparison.Ordinal)) continue;
            var link = Path.Combine(Bin, name);
            if (!File.Exists(link)) File.CreateSymbolicLink(link, tool);
        }
        DotnetRoot = Path.Combine(root, "no-dotnet");
        Directory.CreateDirectory(DotnetRoot);
    }

    public string Home { get; }
    public string DataHome { get; }
    public string Bin { get; }
    public string DotnetRoot { get; }

    /// <summary>The game's data folder (progress, log, crash reports).</summary>
    public string GameData => Path.Combine(DataHome, "MeadowDash");

    public string Cache => Path.Combine(Home, ".cache");

    public IReadOnlyDictionary<string, string> Environment
    {
        get
        {
            var env = new Dictionary<string, string>
            {
                ["HOME"] = Home,
                ["PATH"] = Bin,
                ["DOTNET_ROOT"] = DotnetRoot,
                ["LANG"] = "C.UTF-8",
            };
            if (_dataHomeSet) env["XDG_DATA_HOME"] = DataHome;
            foreach (var keep in (string[])["DISPLAY", "XAUTHORITY"])
                if (System.Environment.GetEnvironmentVariable(keep) is { Length: > 0 } v) env[keep] = v;
            return env;
        }
    }

    public IReadOnlyDictionary<string, string> With(string key, string value) =>
        new Dictionary<string, string>(Environment) { [key] = value };
}
