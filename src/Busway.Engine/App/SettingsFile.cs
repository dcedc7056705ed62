namespace Busway.Engine;

/// <summary>
/// The game's settings (web addresses and the like): a flat JSON object of texts. The file shipped with the game
/// holds the defaults; a file of the same name in the data folder overrides them key by key, so a player or a
/// packager can change one address without touching the rest. A damaged entry or stretch of the file costs only
/// itself; the game never writes this file.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The largest settings file read; the shipped one is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Reads the shipped file, then the data folder's. A missing file is fine; each damaged entry or stretch
    /// gets one note (the log is not open yet, so the host writes the notes once it is).</summary>
    public static Dictionary<string, string> Load(string? shippedFolder, string? dataFolder, List<string> notes)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (shippedFolder is not null) Merge(settings, Path.Combine(shippedFolder, FileName), notes);
        if (dataFolder is not null) Merge(settings, Path.Combine(dataFolder, FileName), notes);
        return settings;
    }

    private static void Merge(Dictionary<string, string> into, string path, List<string> notes)
    {
        var read = GameFile.Read(path, MaxFileBytes);
        if (read.Missing) return;
        if (read.Bytes is not { } bytes)
        {
            notes.Add($"Settings file {path} cannot be read ({read.Problem}); it is left alone and its settings are not used.");
            return;
        }
        var json = ForgivingJson.Read(bytes, sections: false);
        if (!json.IsObject)
        {
            // An empty file or a bare null says nothing, which is fine.
            if (bytes.AsSpan().Trim(" \t\r\n\uFEFF"u8).SequenceEqual("null"u8) || bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) return;
            notes.Add($"Settings file {path} cannot be read (it does not hold an object of settings); its settings are not used.");
            return;
        }
        foreach (var entry in json.Items)
        {
            if (entry.Problem is not null) notes.Add($"Setting '{entry.Name}' in {path} is not used: {entry.Problem}.");
            else if (entry.Kind == JsonItemKind.String) into[entry.Name] = entry.Text;
            else notes.Add($"Setting '{entry.Name}' in {path} is not a text; it is not used.");
        }
        foreach (var damage in json.Damage)
            notes.Add($"Settings file {path} is damaged at {damage}; the settings read whole around it are used.");
    }
}
