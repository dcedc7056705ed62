using Busway.Engine;

namespace Busway.Game.Mastery;

/// <summary>
/// The one way ghost files reach the disk, through the engine's own file calls: written to a fresh temporary file,
/// flushed, then renamed over the old one, so a crash leaves the old ghost or the new one, never half of one; read
/// only from a regular file of bounded size. A link or anything but a folder at the ghosts folder's name, and
/// anything but a regular file at a ghost's, is left alone.
/// </summary>
internal static class GhostFileIo
{
    /// <summary>The file's bytes, or null when there is none; throws IOException for one too big or unreadable.</summary>
    public static byte[]? Read(string path, long maxBytes)
    {
        CheckFolder(path);
        var read = GameFile.Read(path, maxBytes);
        if (read.Missing) return null;
        return read.Bytes ?? throw new IOException(read.Problem);
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        CheckFolder(path);
        GameFile.CreateFolder(Path.GetDirectoryName(path)!);
        GameFile.Replace(path, bytes);
    }

    // The data folder itself may be a link (the player's choice); the ghosts folder inside it is the game's own.
    private static void CheckFolder(string path)
    {
        var folder = GameFile.Look(Path.GetDirectoryName(path)!);
        if (folder is not (FileAtName.Missing or FileAtName.Folder))
            throw new IOException($"its folder is left alone: {GameFile.Describe(folder)}");
    }
}
