using System.Collections;
using System.Globalization;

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
/// </summary>
public sealed class GameLog
{
    private const int MemoryLines = 5000;
    private readonly List<LogEntry> _entries = [];
    private readonly TextView _texts;
    private readonly TimeProvider _time;
    private readonly bool _echo;
    private readonly string? _path;
    private StreamWriter? _file;
    private bool _fileFailed;

    public GameLog(string? dataFolder, bool echoToConsole, TimeProvider? time = null)
    {
        _echo = echoToConsole;
        _time = time ?? TimeProvider.System;
        _path = dataFolder is null ? null : Path.Combine(dataFolder, "busway.log");
        _texts = new TextView(_entries);
    }

    /// <summary>The texts of the lines kept in memory, without time stamps.</summary>
    public IReadOnlyList<string> Lines => _texts;

    /// <summary>The lines kept in memory with their times.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Fires for every line with its text (tests and the host's overlay may listen).</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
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

    private LogEntry Add(string line)
    {
        if (_entries.Count >= MemoryLines) _entries.RemoveRange(0, MemoryLines / 2);
        var entry = new LogEntry(_time.GetLocalNow(), line);
        _entries.Add(entry);
        if (_echo) Console.WriteLine(entry.ToString());
        return entry;
    }

    private void WriteToFile(LogEntry entry)
    {
        if (_path is null || _fileFailed) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                _file = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            _file.WriteLine(entry.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, in memory and on the console only: the file is what failed.
            _fileFailed = true;
            Add($"Log file {_path} cannot be written ({e.Message}); logging to memory only.");
        }
    }

    public void Close()
    {
        _file?.Dispose();
        _file = null;
    }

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
