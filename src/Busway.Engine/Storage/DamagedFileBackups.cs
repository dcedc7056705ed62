namespace Busway.Engine;

/// <summary>
/// Copies of damaged settings files beside the original: prefs.json.corrupt, then prefs.json.corrupt.2, .3 and so on.
/// A new copy never replaces an earlier one; only the newest <see cref="Kept"/> are kept.
/// </summary>
internal static class DamagedFileBackups
{
    public const int Kept = 5;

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
            catch (IOException) when (File.Exists(target) && File.Exists(path) && attempt < 3) { }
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
                using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                Prune(path);
                return target;
            }
            catch (IOException) when (File.Exists(target) && attempt < 3) { }
        }
    }

    private static string NextName(string path)
    {
        var all = Existing(path);
        // The first copy keeps the name earlier versions of the game used.
        return all.Count == 0 ? path + ".corrupt" : $"{path}.corrupt.{all[^1].Number + 1}";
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
            if (rest.Length == 0) found.Add((file, 1));
            else if (rest[0] == '.' && int.TryParse(rest.AsSpan(1), System.Globalization.NumberStyles.None, null, out int n) && n > 1)
                found.Add((file, n));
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
        try { return new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
