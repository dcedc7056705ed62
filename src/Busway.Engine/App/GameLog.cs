using System.Collections;
using System.Globalization;
using System.Text;

namespace Busway.Engine;

/// <summary>One log line: when it was written and the game's own text.</summary>
public readonly record struct LogEntry(DateTimeOffset Time, string Text)
{
    public const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>The line as the console and busway.log show it: local time, a space, the text.</summary>
    public override string ToString() => Time.ToString(StampFormat, CultureInfo.InvariantCulture) + " " + Text;

    /// <summary>The text of a line read back from the console or busway.log: the line without its time stamp.</summary>
    public static string TextOf(string line)
    {
        int n = StampFormat.Length; // the stamp has exactly as many characters as its format
        return line.Length > n && line[n] == ' '
            && DateTime.TryParseExact(line.AsSpan(0, n), StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? line[(n + 1)..]
            : line;
    }
}

/// <summary>
/// Plain text log lines: kept in memory, echoed to stdout when asked, and appended to busway.log.
/// The console and the file carry a time stamp on every line; <see cref="Lines"/> holds the texts alone,
/// so code and tests can match a line exactly as the game wrote it.
///
/// A line is one line whatever it quotes: control characters (a newline in a key of a hand-edited file) are written
/// as escapes, so nothing from outside can forge a line. The file is the least of the game's worries: it rotates at
/// <see cref="MaxFileBytes"/> (one older file, busway.log.1, is kept), a write that fails stops the file for the run
/// and never throws, a link or anything but a regular file at its name is left alone, and on a full disk it gives
/// way to the save (<see cref="GiveWayToSave"/>).
/// </summary>
public sealed class GameLog
{
    public const string FileName = "busway.log";

    /// <summary>The size at which busway.log is moved to busway.log.1 and started afresh.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int MemoryLines = 5000;
    private readonly List<LogEntry> _entries = [];
    private readonly TextView _texts;
    private readonly TimeProvider _time;
    private readonly bool _echo;
    private readonly string? _path;
    private readonly Func<string, Stream> _open;
    private Stream? _file;
    private long _fileBytes;
    private bool _fileStopped;
    private bool _gaveWay;

    public GameLog(string? folder, bool echoToConsole, TimeProvider? time = null)
        : this(folder, echoToConsole, time, null) { }

    /// <param name="open">Opens the file to append (tests hand in one that fails).</param>
    internal GameLog(string? folder, bool echoToConsole, TimeProvider? time, Func<string, Stream>? open)
    {
        _echo = echoToConsole;
        _time = time ?? TimeProvider.System;
        _path = folder is null ? null : Path.Combine(folder, FileName);
        _open = open ?? (path => GameFile.OpenToAppend(path));
        _texts = new TextView(_entries);
    }

    /// <summary>The file's size cap; tests make it small.</summary>
    internal long RotateAt { get; init; } = MaxFileBytes;

    /// <summary>Full path of busway.log, or null for a log kept in memory.</summary>
    public string? FilePath => _path;

    /// <summary>The texts of the lines kept in memory, without time stamps.</summary>
    public IReadOnlyList<string> Lines => _texts;

    /// <summary>The lines kept in memory with their times.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Fires for every line with its text (tests and the host's overlay may listen).</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        line = OneLine(line);
        var entry = Add(line);
        WriteToFile(entry);
        LineWritten?.Invoke(line);
    }

    public bool Contains(string text)
    {
        foreach (var e in _entries)
            if (e.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The text with every control character (and the Unicode line and paragraph separators, bidirectional
    /// overrides and unpaired surrogates) written as an escape: \n, \r, \t or \uXXXX.
    /// </summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(text, i)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return false;
    }

    private LogEntry Add(string line)
    {
        if (_entries.Count >= MemoryLines) _entries.RemoveRange(0, MemoryLines / 2);
        var entry = new LogEntry(_time.GetLocalNow(), line);
        _entries.Add(entry);
        if (_echo)
        {
            try { Console.WriteLine(entry.ToString()); }
            catch (IOException) { /* a closed console loses the echo, not the game */ }
        }
        return entry;
    }

    private void WriteToFile(LogEntry entry)
    {
        if (_path is null || _fileStopped) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(entry.ToString() + Environment.NewLine);
            if (_file is null) Open();
            else if (_fileBytes + bytes.Length > RotateAt) Rotate();
            _file!.Write(bytes);
            _fileBytes += bytes.Length;
        }
        catch (Exception e)
        {
            // Said once, in memory and on the console only: the file is what failed.
            StopFile($"Log file {_path} cannot be written ({e.Message}); logging to memory only.");
        }
    }

    private void Open()
    {
        GameFile.CreateFolder(Path.GetDirectoryName(_path)!);
        _file = _open(_path!);
        _fileBytes = _file.CanSeek ? _file.Length : 0;
        if (_fileBytes >= RotateAt) Rotate();
    }

    /// <summary>Moves busway.log to busway.log.1 (replacing the older one) and starts a new file.</summary>
    private void Rotate()
    {
        CloseFile();
        string old = _path + ".1";
        var there = GameFile.Look(old);
        if (there is FileAtName.Missing or FileAtName.Regular) File.Move(_path!, old, overwrite: true);
        // Something the game did not make holds the older file's name: it stays, and only the newest lines are kept.
        else File.Delete(_path!);
        _file = _open(_path!);
        _fileBytes = 0;
    }

    /// <summary>
    /// Called when a save fails on a full disk: removes the older log file, empties this one (its lines are still in
    /// memory) and stops writing the file for the run. Once a run; true when something was freed, so the save is
    /// worth another try.
    /// </summary>
    public bool GiveWayToSave()
    {
        // Also when the file has stopped already (the log met the full disk first): its bytes are still there.
        if (_path is null || _gaveWay) return false;
        _gaveWay = true;
        CloseFile();
        bool freed = false;
        try
        {
            if (GameFile.Look(_path + ".1") == FileAtName.Regular)
            {
                File.Delete(_path + ".1");
                freed = true;
            }
            if (GameFile.Look(_path) == FileAtName.Regular && new FileInfo(_path).Length > 0)
            {
                using (new FileStream(_path, FileMode.Truncate, FileAccess.Write, FileShare.Read, 1)) { }
                freed = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (freed || !_fileStopped)
            StopFile($"The disk is full: the log file {_path} gives way to the save{(freed ? " and is emptied" : "")}; logging to memory only.");
        return freed;
    }

    private void StopFile(string why)
    {
        CloseFile();
        _fileStopped = true;
        Add(why);
    }

    private void CloseFile()
    {
        // Nothing is buffered (every line is written as it comes), so closing has nothing left to fail on; a file
        // system may still report an earlier failure here, and the game must not stop for its log.
        try { _file?.Dispose(); }
        catch (Exception) { }
        _file = null;
    }

    public void Close() => CloseFile();

    private sealed class TextView(List<LogEntry> entries) : IReadOnlyList<string>
    {
        public string this[int index] => entries[index].Text;
        public int Count => entries.Count;

        public IEnumerator<string> GetEnumerator()
        {
            foreach (var e in entries) yield return e.Text;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
