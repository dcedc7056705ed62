namespace Busway.Engine;

/// <summary>
/// One running game per data folder. Two on one folder each save their own progress over the other's, so the
/// second is turned away before it touches a file. The lock is an exclusive hold on busway.lock for the whole run
/// (flock on Linux and macOS, a share mode on Windows): the operating system lets go when the process ends,
/// however it ends, so a kill never leaves a stale lock behind. Nothing is written in the file.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "busway.lock";

    public enum Outcome
    {
        /// <summary>This run holds the folder.</summary>
        Held,
        /// <summary>Another running game holds it.</summary>
        Busy,
        /// <summary>The folder cannot be locked (it cannot be written, or something the game did not make holds the
        /// lock's name); the game plays on without the lock, as <see cref="Note"/> says.</summary>
        NotLocked,
    }

    private FileStream? _hold;

    private FolderLock(Outcome outcome, string path, FileStream? hold, string? note)
    {
        Result = outcome;
        FilePath = path;
        Folder = Path.GetDirectoryName(path)!;
        _hold = hold;
        Note = note;
    }

    public Outcome Result { get; }
    public string FilePath { get; }

    /// <summary>The data folder this is the lock of.</summary>
    public string Folder { get; }

    /// <summary>A line for the log when the folder could not be locked; null otherwise.</summary>
    public string? Note { get; }

    public static FolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            GameFile.CreateFolder(folder);
            // Looked at without the zero-size probe of GameFile.Look: that would open the file and meet the holder's lock.
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint)))
                return NotLocked(path, GameFile.Describe(FileAtName.Link));
            if (Directory.Exists(path)) return NotLocked(path, GameFile.Describe(FileAtName.Folder));
            for (int attempt = 0; ; attempt++)
            {
                bool create = !info.Exists;
                try
                {
                    // Read and write, so a FIFO at the name opens at once instead of waiting for a writer.
                    var hold = create
                        ? new FileStream(path, GameFile.NewFile(FileAccess.ReadWrite, FileShare.None, 0))
                        : new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 0);
                    if (hold.CanSeek) return new FolderLock(Outcome.Held, path, hold, null);
                    hold.Dispose();
                    return NotLocked(path, GameFile.Describe(FileAtName.Special));
                }
                catch (IOException e) when (IsHeldElsewhere(e))
                {
                    return new FolderLock(Outcome.Busy, path, null, null);
                }
                // Made by another starting game between the look and the creation: open that one.
                catch (IOException) when (create && attempt < 2 && File.Exists(path))
                {
                    info = new FileInfo(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NotLocked(path, e.Message);
        }
    }

    private static FolderLock NotLocked(string path, string why) =>
        new(Outcome.NotLocked, path, null, $"The data folder cannot be locked ({path}: {why}); another copy of the game on it is not kept out.");

    // A sharing or lock violation on Windows; EWOULDBLOCK from flock on Linux and macOS.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    /// <summary>Lets go of the folder; the next game may take it.</summary>
    public void Dispose()
    {
        _hold?.Dispose();
        _hold = null;
    }
}
