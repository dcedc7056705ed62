using System.Text;
using System.Text.Json;

namespace Busway.Engine;

/// <summary>
/// Persistent ints, floats and strings in prefs.json: {"ints":{…},"floats":{…},"strings":{…}}.
/// Writes are visible at once; <see cref="Save"/> makes them durable atomically (temporary file, flush, rename).
/// A damaged file is set aside as prefs.json.corrupt and the game starts with defaults.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly string? _path;
    private bool _dirty;

    public KeyValueStore(string? dataFolder, GameLog log)
    {
        _log = log;
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        Load();
    }

    /// <summary>Full path of the file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    // A key holds one value of one type; writing another type replaces it.
    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    /// <summary>Writes every value to disk. Returns false (and logs) when the file cannot be written.</summary>
    public bool Save()
    {
        if (_path is null) { _dirty = false; return true; }
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Settings could not be saved to {_path}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats)
            {
                // JSON has no NaN or infinity; such a value would make the whole file unreadable.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else
                {
                    _log.Write($"Setting '{k}' is not a finite number and is saved as 0.");
                    w.WriteNumber(k, 0f);
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Settings file {_path} cannot be read ({e.Message}); starting with defaults.");
            return;
        }
        if (problem is null) { _dirty = false; return; }

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        string aside = _path + ".corrupt";
        try { File.Move(_path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved aside)"; }
        _log.Write($"Settings file {_path} is damaged ({problem}); kept as {aside}, starting with defaults.");
    }

    /// <summary>Fills the maps from the file; returns what is wrong with it, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { return $"not valid JSON: {e.Message}"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object)
                    return $"section '{section.Name}' is not an object";
                foreach (var p in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "ints":
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                                return $"'{p.Name}' is not a 32-bit integer";
                            SetInt(p.Name, i);
                            break;
                        case "floats":
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f))
                                return $"'{p.Name}' is not a float";
                            SetFloat(p.Name, f);
                            break;
                        case "strings":
                            if (p.Value.ValueKind != JsonValueKind.String) return $"'{p.Name}' is not a string";
                            SetString(p.Name, p.Value.GetString()!);
                            break;
                        default:
                            return $"unknown section '{section.Name}'";
                    }
                }
            }
        }
        return null;
    }

    internal static string Describe(KeyValueStore s) =>
        Encoding.UTF8.GetString(s.Serialize());
}
