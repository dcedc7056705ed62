namespace Busway.Engine;

/// <summary>
/// Brings the progress an earlier version kept elsewhere (in ~/.config/busway) into today's data folder, once, so
/// nothing is lost by the change of folder. Every file is copied, read back and compared before any original is
/// removed; when a step fails the copies made are removed again and the game plays from the earlier folder, as before.
/// </summary>
public static class EarlierSave
{
    // What belongs to the player: the progress, their settings override and the copies of a damaged save. The log
    // and the start-up profile are the game's own and start afresh.
    // prefs.json goes last: once it stands in the new folder, the move is done.
    private static readonly string[] Moved = [SettingsFile.FileName, KeyValueStore.FileName];

    /// <summary>
    /// Moves the player's files from <paramref name="earlier"/> into <paramref name="data"/> when the earlier folder
    /// holds a prefs.json and the data folder none. Returns the folder whose prefs.json this run uses.
    /// </summary>
    public static string MoveInto(string earlier, string data, List<string> notes)
    {
        if (Path.GetFullPath(earlier) == Path.GetFullPath(data)) return data;
        if (GameFile.Look(Path.Combine(earlier, KeyValueStore.FileName)) != FileAtName.Regular) return data;
        if (GameFile.Look(Path.Combine(data, KeyValueStore.FileName)) != FileAtName.Missing) return data;

        var files = new List<string>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(earlier, KeyValueStore.FileName + ".corrupt*"))
                if (GameFile.Look(file) == FileAtName.Regular) files.Add(Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the copies are the lesser part */ }
        foreach (var name in Moved)
            if (GameFile.Look(Path.Combine(earlier, name)) == FileAtName.Regular) files.Add(name);

        var made = new List<string>();
        try
        {
            GameFile.CreateFolder(data);
            foreach (var name in files)
            {
                string from = Path.Combine(earlier, name), to = Path.Combine(data, name);
                // A file already in the new folder is the newer one; it stays, and so does the earlier one.
                if (GameFile.Look(to) != FileAtName.Missing) continue;
                var read = GameFile.Read(from, KeyValueStore.MaxFileBytes);
                if (read.Bytes is not { } bytes) throw new IOException($"{from} cannot be read ({read.Problem})");
                // Whole or not at all, should the run end half way.
                GameFile.Replace(to, bytes);
                made.Add(to);
                var back = GameFile.Read(to, bytes.Length);
                if (back.Bytes is not { } copy || !copy.AsSpan().SequenceEqual(bytes)) throw new IOException($"the copy {to} does not read back the same");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var copy in made)
            {
                try { File.Delete(copy); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            notes.Add($"The saved progress in {earlier} could not be moved to {data} ({e.Message}); it is used where it is.");
            return earlier;
        }

        var left = new List<string>();
        foreach (var copy in made)
        {
            string from = Path.Combine(earlier, Path.GetFileName(copy));
            try { File.Delete(from); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { left.Add(from); }
        }
        notes.Add($"The saved progress was moved from {earlier} to {data}"
            + (left.Count == 0 ? "." : $"; copied, but these could not be removed from the earlier folder: {string.Join(", ", left)}."));
        return data;
    }
}
