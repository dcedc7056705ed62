namespace Busway.Game.Mastery;

/// <summary>
/// The one way ghost files reach the disk, written the store's safe way: a temporary file beside the real one,
/// flushed to the disk, then renamed over it, so a crash leaves the old ghost or the new one, never half of one.
/// Reads only a regular file of bounded size. Kept to these two calls so they can follow the engine's own file
/// writer.
/// </summary>
internal static class GhostFileIo
{
    /// <summary>The file's bytes, or null when there is none; throws IOException for one too big or unreadable.</summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.LinkTarget is not null) throw new IOException("it is a link, not a file");
        if (info.Length > maxBytes) throw new IOException($"it is {info.Length} bytes, more than a ghost can be");
        return File.ReadAllBytes(path);
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
            throw;
        }
    }
}
