using System.Text.Json;
using System.Text.Json.Serialization;
using MeadowDash.Engine;

namespace MeadowDash.Desktop;

/// <summary>The window's size, place and mode as remembered between launches (window.json).</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    /// <summary>Windowed size (kept while fullscreen, so leaving fullscreen restores it).</summary>
    public int Width { get; set; }

    public int Height { get; set; }
    public int? X { get; set; }
    public int? Y { get; set; }
    public int Monitor { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>Reads the file in <paramref name="folder"/>; null when it is absent or unreadable (logged).</summary>
    public static WindowSettings? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), WindowSettingsJson.Default.WindowSettings)
                   ?? throw new JsonException("the file holds no settings");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"Window: {path} is unreadable ({e.Message}); using the default window");
            return null;
        }
    }

    /// <summary>Writes the file (through a temporary file, so a crash never leaves half a file).</summary>
    public void Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Window: could not save the window settings in {folder}: {e.Message}");
        }
    }
}

/// <summary>window.json's reader and writer, generated at build time (no reflection, so a trimmed release keeps it whole).</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WindowSettings))]
internal sealed partial class WindowSettingsJson : JsonSerializerContext;
