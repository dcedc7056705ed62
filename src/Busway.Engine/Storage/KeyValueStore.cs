using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Busway.Engine;

/// <summary>
/// Persistent ints, floats and strings in prefs.json: {"ints":{…},"floats":{…},"strings":{…}}.
/// Writes are visible at once; <see cref="Save"/> makes them durable atomically (a temporary file of a fresh name,
/// flush, rename), so nothing at the temporary name is ever written through and two writers never share one.
///
/// The player's progress is never lost to a bad file or a bad disk:
/// - a file that cannot be read is left alone: the run plays on defaults and saves nothing over it; so is anything
///   that is not a regular file (a link, a FIFO, a device) and a file larger than <see cref="MaxFileBytes"/>;
/// - a bad entry (wrong type, out of the type's range, the wrong type for a known key, an unknown section, text
///   that is not valid UTF-8) is dropped with a log line, every good entry is kept, and the original bytes are
///   copied aside before any save; so is a damaged stretch of the file or a file cut short: every entry read whole
///   around it is kept;
/// - a file that is not a JSON object at all is moved aside and the run starts on defaults;
/// - a folder that cannot be written is found at start where it can be, and logged once, not at every save;
/// - on a full disk the log gives way to the save.
/// <see cref="SaveProblem"/> tells the game when progress is not being kept, so it can tell the player.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest prefs.json read: the game's own is a few kilobytes.</summary>
    public const long MaxFileBytes = 4 << 20;

    // Bad entries past this many are counted in one line rather than each given one.
    private const int MaxDroppedLines = 20;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, SavedValueType> _keyTypes;
    private readonly GameLog _log;
    private readonly List<Func<bool>> _giveWay = [];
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
        _giveWay.Add(log.GiveWayToSave);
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

    /// <summary>Forgets a key of any type; a later read gets its default.</summary>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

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
        try
        {
            var bytes = Serialize();
            WriteGivenSpace(bytes, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    /// <summary>
    /// Registers what may free disk space for the save (the ghosts, say): when a save meets a full disk, the log and
    /// then each of these in turn is asked to give way, and the save is tried again after each that freed something.
    /// </summary>
    public void WhenDiskFull(Func<bool> giveWay) => _giveWay.Add(giveWay);

    // The player's progress comes before the log and anything else the game keeps on the disk.
    private void WriteGivenSpace(byte[] bytes, int asked)
    {
        try { Write(bytes); }
        catch (IOException e) when (IsDiskFull(e) && asked < _giveWay.Count)
        {
            while (asked < _giveWay.Count && !_giveWay[asked]()) asked++;
            if (asked == _giveWay.Count) throw;
            WriteGivenSpace(bytes, asked + 1);
        }
    }

    private void Write(byte[] bytes)
    {
        GameFile.CreateFolder(Path.GetDirectoryName(_path)!);
        GameFile.Replace(_path!, bytes);
    }

    /// <summary>No space left (or over the user's quota): ENOSPC and EDQUOT on Linux, the disk-full codes on Windows.</summary>
    internal static bool IsDiskFull(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult is 28 or 122 || (OperatingSystem.IsMacOS() && e.HResult == 69);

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
            GameFile.CreateFolder(Path.GetDirectoryName(_path)!);
            using var probe = GameFile.CreateNew(GameFile.UniqueTemporaryName(_path), bufferSize: 1, options: FileOptions.DeleteOnClose);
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
        TidyTemporaryFiles();
        var read = GameFile.Read(_path, MaxFileBytes);
        if (read.Missing) return;
        if (read.Bytes is not { } bytes)
        {
            Unreadable(read.Problem!);
            return;
        }

        var dropped = new List<string>();
        string? notJson = Parse(bytes, dropped);
        if (notJson is not null) SetAside(notJson);
        else if (dropped.Count > 0) KeepGoodEntries(bytes, dropped);
        else _dirty = false;
    }

    /// <summary>
    /// Removes temporary files a crashed save left (a fresh name every save, so they would pile up); a recent one
    /// may be another writer's, in flight. A file at the fixed name earlier versions wrote through goes too; a link
    /// or anything else there is left alone, and said once: saving no longer uses that name.
    /// </summary>
    private void TidyTemporaryFiles()
    {
        string folder = Path.GetDirectoryName(_path)!;
        string stem = Path.GetFileName(_path)!;
        string fixedName = _path + GameFile.TemporarySuffix;
        var there = GameFile.Look(fixedName);
        if (there == FileAtName.Regular)
        {
            try { File.Delete(fixedName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless where it is */ }
        }
        else if (there != FileAtName.Missing)
            _log.Write($"{fixedName} is left alone: {GameFile.Describe(there)}; saving does not use that name.");
        try
        {
            if (!Directory.Exists(folder)) return;
            var stale = DateTime.UtcNow - TimeSpan.FromMinutes(10);
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles(stem + ".*" + GameFile.TemporarySuffix))
            {
                if (file.Name.Length != stem.Length + 13 + GameFile.TemporarySuffix.Length) continue;
                if (file.Name.AsSpan(stem.Length + 1, 12).ContainsAnyExcept("0123456789abcdef")) continue;
                if (file.LastWriteTimeUtc > stale || GameFile.Look(file.FullName) != FileAtName.Regular) continue;
                try { file.Delete(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* someone else's, or in use */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a folder that cannot be listed is found below */ }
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
        foreach (var what in dropped.Take(MaxDroppedLines)) _log.Write($"Settings file {_path}: dropped {what}.");
        if (dropped.Count > MaxDroppedLines) _log.Write($"Settings file {_path}: dropped {dropped.Count - MaxDroppedLines} more.");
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
    /// Fills the maps with every good entry and lists the bad ones and the damaged stretches in
    /// <paramref name="dropped"/>. Returns why the file is not usable at all (not a JSON object), or null.
    /// </summary>
    private string? Parse(byte[] bytes, List<string> dropped)
    {
        var json = ForgivingJson.Read(bytes, sections: true);
        if (!json.IsObject) return "it is not a JSON object";
        foreach (var item in json.Items)
        {
            if (item.Section is null)
            {
                if (SectionType(item.Name) is null) dropped.Add($"the unknown section '{item.Name}'");
                else if (item.Kind != JsonItemKind.Object) dropped.Add($"the section '{item.Name}' (not an object)");
                continue;
            }
            // The members of an unknown section went with it.
            if (SectionType(item.Section) is not { } type) continue;
            string? bad = ReadEntry(item, type);
            if (bad is not null) dropped.Add($"{item.Section}.{item.Name} ({bad})");
        }
        foreach (var damage in json.Damage) dropped.Add($"a damaged part, {damage}");
        return null;
    }

    private static SavedValueType? SectionType(string name) => name switch
    {
        "ints" => SavedValueType.Integer,
        "floats" => SavedValueType.Float,
        "strings" => SavedValueType.Text,
        _ => null,
    };

    /// <summary>Stores one entry of a section; returns what is wrong with it instead, or null.</summary>
    private string? ReadEntry(JsonItem item, SavedValueType type)
    {
        if (item.Problem is not null) return item.Problem;
        // A hand-edited file may name a key twice; the first one read is the one the game gets.
        if (HasKey(item.Name)) return "the key appears more than once";
        if (_keyTypes.TryGetValue(item.Name, out var expected) && expected != type)
            return $"the game keeps this key as {Describe(expected)}, not as {Describe(type)}";
        switch (type)
        {
            case SavedValueType.Integer:
                if (item.Kind != JsonItemKind.Number) return "not a number";
                if (!TryGetWholeInt32(item.Text, out int i)) return "not a 32-bit integer";
                SetInt(item.Name, i);
                return null;
            case SavedValueType.Float:
                if (item.Kind != JsonItemKind.Number) return "not a number";
                if (!float.TryParse(item.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    return "out of the range of a float";
                SetFloat(item.Name, f);
                return null;
            default:
                if (item.Kind != JsonItemKind.String) return "not a text";
                SetString(item.Name, item.Text);
                return null;
        }
    }

    // The store writes integers as plain digits; a hand edit may write 3.0 or 3e2 for the same number.
    private static bool TryGetWholeInt32(string text, out int value)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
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
