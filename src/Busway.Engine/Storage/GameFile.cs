using System.Globalization;

namespace Busway.Engine;

/// <summary>What stands at a name, seen without following a link.</summary>
public enum FileAtName
{
    Missing,
    /// <summary>An ordinary file the game may read and replace.</summary>
    Regular,
    /// <summary>A symbolic link (or another reparse point), dangling or not.</summary>
    Link,
    Folder,
    /// <summary>A FIFO, socket, device, or a file of no size this process cannot open to look at.</summary>
    Special,
}

/// <summary>
/// The only ways the game opens its own files. A folder the game writes may be shared (one under /tmp) or tampered
/// with, so nothing here follows a link or opens a FIFO or device standing at a file's name: new files are created
/// exclusively (never through whatever already has the name), a file is replaced by renaming a fresh one over it,
/// and a read is of a regular file, up to a size cap. The folder itself may be a link: that is the user's choice.
/// Files are created readable by their owner only.
/// </summary>
public static class GameFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    /// <summary>What stands at <paramref name="path"/>; never opens a link's target, never blocks on a FIFO.</summary>
    public static FileAtName Look(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
                return Directory.Exists(path) && info.LinkTarget is null ? FileAtName.Folder : LinkOrMissing(info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileAtName.Special;
        }
        if (info.LinkTarget is not null || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return FileAtName.Link;
        if (info.Attributes.HasFlag(FileAttributes.Device)) return FileAtName.Special;
        // A FIFO, socket or device shows a size of nothing, and opening a FIFO to read waits for a writer. Opened to
        // read and write it never waits, and unlike a file it cannot seek.
        if (info.Length > 0) return FileAtName.Regular;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            return probe.CanSeek ? FileAtName.Regular : FileAtName.Special;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileAtName.Special;
        }
    }

    private static FileAtName LinkOrMissing(FileInfo info) =>
        info.LinkTarget is not null || info.Attributes is var a && (int)a != -1 && a.HasFlag(FileAttributes.ReparsePoint)
            ? FileAtName.Link
            : FileAtName.Missing;

    /// <summary>A few words for a log line on why the game leaves the thing at a name alone.</summary>
    public static string Describe(FileAtName what) => what switch
    {
        FileAtName.Link => "it is a link the game did not make",
        FileAtName.Folder => "it is a folder, not a file",
        FileAtName.Special => "it is not a regular file",
        _ => "it is a file",
    };

    /// <summary>The outcome of <see cref="Read"/>: the bytes, or why there are none.</summary>
    public readonly record struct ReadResult(FileAtName Found, byte[]? Bytes, string? Problem)
    {
        public bool Missing => Found == FileAtName.Missing;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>. Anything else at the name (a link, a FIFO, a
    /// file too big, one that cannot be opened) gives no bytes and the reason, and is left as it is.
    /// </summary>
    public static ReadResult Read(string path, long maxBytes)
    {
        var found = Look(path);
        if (found == FileAtName.Missing) return new(found, null, null);
        if (found != FileAtName.Regular) return new(found, null, Describe(found));
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            // Swapped for something else since the look: not what was looked at, so not read.
            if (!fs.CanSeek) return new(FileAtName.Special, null, Describe(FileAtName.Special));
            if (fs.Length > maxBytes) return new(found, null, string.Create(CultureInfo.InvariantCulture, $"it is larger than {maxBytes / 1048576.0:0.#} MB"));
            var bytes = new byte[fs.Length];
            int n = 0;
            while (n < bytes.Length)
            {
                int got = fs.Read(bytes, n, bytes.Length - n);
                if (got == 0) break;
                n += got;
            }
            // A file growing while read past the cap is cut where it stood when opened.
            return new(found, n == bytes.Length ? bytes : bytes[..n], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(found, null, e.Message);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically: written to a temporary file of a
    /// fresh unique name, flushed to the disk, then renamed over the old one. A reader (or a crash) sees the old file
    /// or the new one, never half of one. Throws IOException or UnauthorizedAccessException; a link or anything but a
    /// regular file at <paramref name="path"/> is left alone and refused.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = UniqueTemporaryName(path);
        try
        {
            using (var fs = CreateNew(tmp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            var there = Look(path);
            if (there is not (FileAtName.Missing or FileAtName.Regular))
                throw new IOException($"what stands there is left alone: {Describe(there)}");
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception) { /* a stray temporary file does no harm */ }
            throw;
        }
    }

    /// <summary>A name beside <paramref name="path"/> nobody else has used: "prefs.json.1f0c9a2b7e4d.tmp".</summary>
    public static string UniqueTemporaryName(string path) => $"{path}.{Guid.NewGuid():N}"[..(path.Length + 13)] + TemporarySuffix;

    public const string TemporarySuffix = ".tmp";

    /// <summary>Creates a file that must not exist yet, owner-only; fails on anything at the name, a link included.</summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.None, int bufferSize = 4096, FileOptions options = FileOptions.None) =>
        new(path, NewFile(FileAccess.Write, share, bufferSize, options));

    /// <summary>How <see cref="CreateNew"/> opens: exclusive creation, owner-only.</summary>
    public static FileStreamOptions NewFile(FileAccess access, FileShare share, int bufferSize = 4096, FileOptions extra = FileOptions.None)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = access, Share = share, BufferSize = bufferSize, Options = extra };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        return options;
    }

    /// <summary>
    /// Opens a file to add to its end: a regular file already there, or a new one made exclusively. Throws
    /// IOException when something else stands at the name (a link's target is never opened).
    /// </summary>
    public static FileStream OpenToAppend(string path, FileShare share = FileShare.Read)
    {
        for (int attempt = 0; ; attempt++)
        {
            var there = Look(path);
            try
            {
                if (there == FileAtName.Missing) return CreateNew(path, share, bufferSize: 0);
                if (there != FileAtName.Regular) throw new IOException($"what stands there is left alone: {Describe(there)}");
                var fs = new FileStream(path, FileMode.Append, FileAccess.Write, share, 0);
                if (fs.CanSeek) return fs;
                fs.Dispose();
                throw new IOException($"what stands there is left alone: {Describe(FileAtName.Special)}");
            }
            // Made by someone else between the look and the creation: look again.
            catch (IOException) when (there == FileAtName.Missing && attempt < 2 && Look(path) != FileAtName.Missing) { }
        }
    }

    /// <summary>Creates the folder (and its parents) readable by the user only where it is missing; an existing one is
    /// left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, OwnerOnlyFolder);
    }
}
