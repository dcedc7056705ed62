using System.Text.Json;

namespace Busway.Engine;

/// <summary>
/// The game's settings (web addresses and the like): a flat JSON object of texts. The file shipped with the game
/// holds the defaults; a file of the same name in the data folder overrides them key by key, so a player or a
/// packager can change one address without touching the rest.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Reads the shipped file, then the data folder's. A missing file is fine; a damaged one is skipped
    /// whole with one note (the log is not open yet, so the host writes the notes once it is).</summary>
    public static Dictionary<string, string> Load(string? shippedFolder, string? dataFolder, List<string> notes)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (shippedFolder is not null) Merge(settings, Path.Combine(shippedFolder, FileName), notes);
        if (dataFolder is not null) Merge(settings, Path.Combine(dataFolder, FileName), notes);
        return settings;
    }

    private static void Merge(Dictionary<string, string> into, string path, List<string> notes)
    {
        if (!File.Exists(path)) return;
        // Read as a document rather than through the serializer: the first use of the serializer costs the
        // start-up tens of milliseconds of compiling before the window can show anything.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return;
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                notes.Add($"Settings file {path} cannot be read (it does not hold an object of settings); its settings are not used.");
                return;
            }
            // The whole file parsed above, so a damaged one has added nothing.
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) into[entry.Name] = entry.Value.GetString()!;
                else notes.Add($"Setting '{entry.Name}' in {path} is not a text; it is not used.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            notes.Add($"Settings file {path} cannot be read ({e.Message}); its settings are not used.");
        }
    }
}
