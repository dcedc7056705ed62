namespace Busway.Engine;

/// <summary>
/// Copies of damaged settings files beside the original: prefs.json.corrupt, then prefs.json.corrupt.2, .3 and so on.
/// A new copy never replaces an earlier one; only the newest <see cref="Kept"/> are kept. Only regular files are
/// taken for copies, and only numbers up to <see cref="MaxNumber"/>: a link or a name planted with a huge number is
/// none of the game's and is left alone.
/// </summary>
internal static class DamagedFileBackups
{
    public const int Kept = 5;

    /// <summary>The highest copy number; past it the copies kept are numbered from 2 again, so no number overflows.</summary>
    public const int MaxNumber = 999_999;

    /// <summary>Moves the file aside under the next free name; returns that name. Throws IOException or UnauthorizedAccessException.</summary>
    public static string MoveAside(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            string target = NextName(path);
            try
            {
                File.Move(path, target, overwrite: false);
                Prune(path);
                return target;
            }
            // Someone took the name between the look and the move: take the next one.
            catch (IOException) when (GameFile.Look(target) != FileAtName.Missing && File.Exists(path) && attempt < 3) { }
        }
    }

    /// <summary>Writes the bytes under the next free name, unless the newest copy already holds them; returns the copy's name.</summary>
    public static string Copy(string path, byte[] bytes)
    {
        var newest = Existing(path).LastOrDefault();
        // A run that ends before it saves meets the same file again; one copy of it is enough.
        if (newest.Path is not null && SameBytes(newest.Path, bytes)) return newest.Path;
        for (int attempt = 0; ; attempt++)
        {
            string target = NextName(path);
            try
            {
                using (var fs = GameFile.CreateNew(target))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                Prune(path);
                return target;
            }
            catch (IOException) when (GameFile.Look(target) != FileAtName.Missing && attempt < 3) { }
        }
    }

    private static string NextName(string path)
    {
        var all = Existing(path);
        // The first copy keeps the name earlier versions of the game used.
        if (all.Count == 0 && GameFile.Look(path + ".corrupt") == FileAtName.Missing) return path + ".corrupt";
        if (all.Count > 0 && all[^1].Number >= MaxNumber) all = Renumber(path, all);
        int n = all.Count == 0 ? 2 : all[^1].Number + 1;
        // A name held by something not the game's (a link, a folder) is stepped over, not written through; a few
        // such names are a plant, a hundred a folder where no name can be had.
        for (int stepped = 0; stepped < 100 && n < MaxNumber && GameFile.Look($"{path}.corrupt.{n}") != FileAtName.Missing; stepped++) n++;
        return $"{path}.corrupt.{n}";
    }

    /// <summary>Moves the copies down to .corrupt.2, .3, … in their order; a copy that cannot move is dropped from the
    /// count, and whatever holds a number is never replaced.</summary>
    private static List<(string Path, int Number)> Renumber(string path, List<(string Path, int Number)> all)
    {
        var moved = new List<(string, int)>();
        int next = 2;
        foreach (var (file, n) in all)
        {
            if (n == 1) { moved.Add((file, n)); continue; }
            string target = $"{path}.corrupt.{next}";
            try
            {
                if (target != file) File.Move(file, target, overwrite: false);
                moved.Add((target, next++));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* stays where it is, out of the count */ }
        }
        if (moved.Count == 0 || moved[^1].Item2 >= MaxNumber) moved.Add((path + ".corrupt", 1));
        return moved;
    }

    /// <summary>The copies beside <paramref name="path"/>, oldest first.</summary>
    private static List<(string Path, int Number)> Existing(string path)
    {
        var found = new List<(string, int)>();
        string folder = System.IO.Path.GetDirectoryName(path)!;
        string stem = System.IO.Path.GetFileName(path) + ".corrupt";
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.EnumerateFiles(folder, stem + "*"))
        {
            string rest = System.IO.Path.GetFileName(file)[stem.Length..];
            int number;
            if (rest.Length == 0) number = 1;
            else if (rest[0] == '.' && int.TryParse(rest.AsSpan(1), System.Globalization.NumberStyles.None, null, out int n) && n > 1 && n <= MaxNumber)
                number = n;
            else continue;
            if (GameFile.Look(file) == FileAtName.Regular) found.Add((file, number));
        }
        found.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return found;
    }

    private static void Prune(string path)
    {
        var all = Existing(path);
        for (int i = 0; i < all.Count - Kept; i++)
        {
            try { File.Delete(all[i].Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an extra old copy does no harm */ }
        }
    }

    private static bool SameBytes(string file, byte[] bytes)
    {
        var read = GameFile.Read(file, bytes.Length);
        return read.Bytes is { } b && b.AsSpan().SequenceEqual(bytes);
    }
}
