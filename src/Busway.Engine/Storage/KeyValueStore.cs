using System.Text;
using System.Text.Json;

namespace Busway.Engine;

/// <summary>
/// Persistent ints, floats and strings in prefs.json: {"ints":{…},"floats":{…},"strings":{…}}.
/// Writes are visible at once; <see cref="Save"/> makes them durable atomically (temporary file, flush, rename).
///
/// The player's progress is never lost to a bad file or a bad disk:
/// - a file that cannot be read is left alone: the run plays on defaults and saves nothing over it;
/// - a bad entry (wrong type, out of the type's range, the wrong type for a known key, an unknown section)
///   is dropped with a log line, every good entry is kept, and the original bytes are copied aside before any save;
/// - a file that is not JSON at all is moved aside and the run starts on defaults;
/// - a folder that cannot be written is found at start where it can be, and logged once, not at every save.
/// <see cref="SaveProblem"/> tells the game when progress is not being kept, so it can tell the player.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, SavedValueType> _keyTypes;
    private readonly GameLog _log;
    private readonly string? _path;
    private bool _dirty;
    // The file on disk holds bytes this run could not read or copy aside: writing would destroy them.
    private bool _leaveFileAlone;
    private string? _saveProblem;

    /// <param name="keyTypes">Keys whose type the game knows; an entry of another type is dropped when the file is read.</param>
    public KeyValueStore(string? dataFolder, GameLog log, IReadOnlyDictionary<string, SavedValueType>? keyTypes = null)
    {
        _log = log;
        _keyTypes = keyTypes ?? new Dictionary<string, SavedValueType>();
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        Load();
        if (_saveProblem is null) CheckFolderIsWritable();
    }

    /// <summary>Full path of the file, or null for an in-memory store.</summary>
    public string? FilePath => _path;

    public bool HasUnsavedChanges => _dirty;

    /// <summary>
    /// Why progress is not being kept right now, in a few words for the player (the log has the details);
    /// null while saving works. Set at start when the file cannot be read or the folder cannot be written,
    /// and when a save fails; cleared when a later save succeeds.
    /// </summary>
    public string? SaveProblem => _saveProblem;

    public bool CanSave => _saveProblem is null;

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

    /// <summary>
    /// Writes every value to disk. Returns false when nothing was written: the file could not be read at start
    /// (it is left alone), or the folder cannot be written. The first failure in a row is logged; repeats are not.
    /// </summary>
    public bool Save()
    {
        if (_path is null) { _dirty = false; return true; }
        if (_leaveFileAlone) return false;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            CannotWrite(e);
            return false;
        }
        _dirty = false;
        if (_saveProblem is not null)
        {
            _saveProblem = null;
            _log.Write($"Settings saved to {_path} again.");
        }
        return true;
    }

    // A full disk or a read-only folder fails every save the same way; saying it at each level would bury the log.
    private void CannotWrite(Exception e)
    {
        if (_saveProblem is not null) return;
        _saveProblem = "the data folder cannot be written";
        _log.Write($"Settings could not be saved to {_path} ({e.Message}); the game plays on, but progress is not kept until a save succeeds.");
    }

    // Finding out at start lets the player know before a level is played for nothing. Only the folder is tried:
    // a full disk still shows up at the first save.
    private void CheckFolderIsWritable()
    {
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var probe = new FileStream(_path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotWrite(e);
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
        if (_path is null) return;
        if (Directory.Exists(_path))
        {
            Unreadable("it is a folder, not a file");
            return;
        }
        if (!File.Exists(_path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return;
        }

        var dropped = new List<string>();
        string? notJson = Parse(bytes, dropped);
        if (notJson is not null) SetAside(notJson);
        else if (dropped.Count > 0) KeepGoodEntries(bytes, dropped);
        else _dirty = false;
    }

    private void Unreadable(string reason)
    {
        _leaveFileAlone = true;
        _saveProblem = "the saved progress could not be read";
        _log.Write($"Settings file {_path} cannot be read ({reason}); playing on defaults and leaving the file untouched: progress is not saved this run.");
    }

    private void SetAside(string problem)
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        string aside;
        try { aside = DamagedFileBackups.MoveAside(_path!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _leaveFileAlone = true;
            _saveProblem = "the damaged settings file could not be moved aside";
            _log.Write($"Settings file {_path} is damaged ({problem}) and could not be moved aside ({e.Message}); "
                + "playing on defaults and leaving the file untouched: progress is not saved this run.");
            return;
        }
        _dirty = false;
        _log.Write($"Settings file {_path} is damaged ({problem}); kept as {aside}, starting with defaults.");
    }

    private void KeepGoodEntries(byte[] original, List<string> dropped)
    {
        foreach (var what in dropped) _log.Write($"Settings file {_path}: dropped {what}.");
        string backup;
        try { backup = DamagedFileBackups.Copy(_path!, original); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving over the file without a copy would lose the dropped entries' bytes for good.
            _leaveFileAlone = true;
            _saveProblem = "the damaged settings file could not be backed up";
            _log.Write($"Settings file {_path} could not be backed up ({e.Message}); the good entries are loaded "
                + "and the file is left untouched: progress is not saved this run.");
            return;
        }
        _dirty = true;
        _log.Write($"Settings file {_path} had {dropped.Count} bad {(dropped.Count == 1 ? "entry" : "entries")}; "
            + $"the other entries are loaded and the original is kept as {backup}.");
    }

    /// <summary>
    /// Fills the maps with every good entry and lists the bad ones in <paramref name="dropped"/>.
    /// Returns why the file is not usable at all (not JSON, or not an object), or null.
    /// </summary>
    private string? Parse(byte[] bytes, List<string> dropped)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, Lenient); }
        catch (JsonException e) { return $"not valid JSON: {e.Message}"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                SavedValueType type;
                switch (section.Name)
                {
                    case "ints": type = SavedValueType.Integer; break;
                    case "floats": type = SavedValueType.Float; break;
                    case "strings": type = SavedValueType.Text; break;
                    default: dropped.Add($"the unknown section '{section.Name}'"); continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add($"the section '{section.Name}' (not an object)");
                    continue;
                }
                foreach (var p in section.Value.EnumerateObject())
                {
                    string? bad = ReadEntry(p, type);
                    if (bad is not null) dropped.Add($"{section.Name}.{p.Name} ({bad})");
                }
            }
        }
        return null;
    }

    /// <summary>Stores one entry of a section; returns what is wrong with it instead, or null.</summary>
    private string? ReadEntry(JsonProperty p, SavedValueType type)
    {
        // A hand-edited file may name a key twice; the first one read is the one the game gets.
        if (HasKey(p.Name)) return "the key appears more than once";
        if (_keyTypes.TryGetValue(p.Name, out var expected) && expected != type)
            return $"the game keeps this key as {Describe(expected)}, not as {Describe(type)}";
        var v = p.Value;
        switch (type)
        {
            case SavedValueType.Integer:
                if (v.ValueKind != JsonValueKind.Number) return "not a number";
                if (!TryGetWholeInt32(v, out int i)) return "not a 32-bit integer";
                SetInt(p.Name, i);
                return null;
            case SavedValueType.Float:
                if (v.ValueKind != JsonValueKind.Number) return "not a number";
                if (!v.TryGetSingle(out float f) || !float.IsFinite(f)) return "out of the range of a float";
                SetFloat(p.Name, f);
                return null;
            default:
                if (v.ValueKind != JsonValueKind.String) return "not a text";
                SetString(p.Name, v.GetString()!);
                return null;
        }
    }

    // The store writes integers as plain digits; a hand edit may write 3.0 or 3e2 for the same number.
    private static bool TryGetWholeInt32(JsonElement v, out int value)
    {
        if (v.TryGetInt32(out value)) return true;
        if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static string Describe(SavedValueType t) => t switch
    {
        SavedValueType.Integer => "an integer",
        SavedValueType.Float => "a float",
        _ => "a text",
    };

    internal static string Describe(KeyValueStore s) =>
        Encoding.UTF8.GetString(s.Serialize());
}
