namespace Busway.Engine;

/// <summary>Plain text log lines: kept in memory, echoed to stdout when asked, and appended to busway.log.</summary>
public sealed class GameLog
{
    private const int MemoryLines = 5000;
    private readonly List<string> _lines = [];
    private readonly bool _echo;
    private readonly string? _path;
    private StreamWriter? _file;
    private bool _fileFailed;

    public GameLog(string? dataFolder, bool echoToConsole)
    {
        _echo = echoToConsole;
        _path = dataFolder is null ? null : Path.Combine(dataFolder, "busway.log");
    }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Fires for every line (tests and the host's overlay may listen).</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        if (_lines.Count >= MemoryLines) _lines.RemoveRange(0, MemoryLines / 2);
        _lines.Add(line);
        if (_echo) Console.WriteLine(line);
        WriteToFile(line);
        LineWritten?.Invoke(line);
    }

    public bool Contains(string text)
    {
        foreach (var l in _lines)
            if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void WriteToFile(string line)
    {
        if (_path is null || _fileFailed) return;
        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                _file = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            var msg = $"Log file {_path} cannot be written ({e.Message}); logging to memory only.";
            _lines.Add(msg);
            if (_echo) Console.WriteLine(msg);
        }
    }

    public void Close()
    {
        _file?.Dispose();
        _file = null;
    }
}
