namespace MeadowDash.Desktop;

/// <summary>How <see cref="DesktopWindow.TryOpen"/> opens the window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "MeadowDash";

    /// <summary>Where window.json is kept; null: nothing is remembered.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>Where rasterised art is cached; null: art is rasterised at every start.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Pictures baked when the release was made (read-only); null or missing: none.</summary>
    public string? ShippedArtFolder { get; init; } = Path.Combine(MeadowDash.Game.GameContent.Root, ArtCache.ShippedFolderName);

    /// <summary>Forces the mode (a command line's choice); null: the remembered mode.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Ignore the remembered size and place (tests, screenshots at a fixed size).</summary>
    public bool IgnoreRememberedPlacement { get; init; }

    /// <summary>Folders where a gamepad mapping file (gamecontrollerdb.txt) is read, a later one overriding an earlier one.</summary>
    public IReadOnlyList<string> PadMappingFolders { get; init; } = [];

    public bool VSync { get; init; } = true;

    /// <summary>Raylib's own log lines at this level and above reach the console.</summary>
    public bool VerboseRaylibLog { get; init; }
}
