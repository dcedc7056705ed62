using Busway.Engine;
using Busway.Game.Session;
using Busway.Game.State;

namespace Busway.Game.Mastery;

/// <summary>
/// A world's ghosts: the recorded best run of each level, one file each in the data folder's "ghosts" folder
/// (none on disk for a store without a folder; they are then kept for the run only). A file that cannot be used
/// is ignored with one line, and the next completed run of its level takes its place. The player's setting
/// "Ghosts" switches the ghost driving beside the bus off; the best runs are still kept.
/// </summary>
public sealed class GhostFiles
{
    public const string FolderName = "ghosts";

    private readonly World _world;
    private readonly Dictionary<(LevelMode, int), RunRecording?> _loaded = [];

    private GhostFiles(World world)
    {
        _world = world;
        var prefs = world.Store.FilePath;
        Folder = prefs is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs))!, FolderName);
        world.Store.WhenDiskFull(GiveWayToSave);
    }

    // Set once the ghosts have given their space to the player's progress: they are kept for the run only.
    private bool _inMemoryOnly;

    /// <summary>On a full disk the player's progress comes first: the ghost files are removed (a faster run records
    /// one again) and this run's ghosts stay in memory. True when a file was removed.</summary>
    private bool GiveWayToSave()
    {
        if (Folder is null || _inMemoryOnly) return false;
        _inMemoryOnly = true;
        int removed = 0;
        try
        {
            if (GameFile.Look(Folder) == FileAtName.Folder)
                foreach (var file in Directory.EnumerateFiles(Folder, "*" + GhostFile.Extension))
                {
                    if (GameFile.Look(file) != FileAtName.Regular) continue;
                    File.Delete(file);
                    removed++;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* what was removed is enough */ }
        _world.Log.Write($"The disk is full: {removed} ghost file{(removed == 1 ? "" : "s")} in {Folder} gave way to the save; ghosts are kept in memory only this run.");
        return removed > 0;
    }

    public static GhostFiles Of(World world) => world.Services.Get<GhostFiles>() ?? world.Services.Set(new GhostFiles(world));

    /// <summary>Where the files go, or null when they stay in memory.</summary>
    public string? Folder { get; }

    /// <summary>Whether the ghost drives beside the bus.</summary>
    public bool Shown
    {
        get => _world.Store.GetInt(PlayerPrefsHandler.ghosts, 1) != 0;
        set
        {
            _world.Store.SetInt(PlayerPrefsHandler.ghosts, value ? 1 : 0);
            _world.Store.Save();
        }
    }

    public string? PathFor(LevelMode mode, int level) => Folder is null ? null : Path.Combine(Folder, GhostFile.NameFor(mode, level));

    /// <summary>The level's best run, read once a run (later calls get the same one); null if there is none to use.</summary>
    public RunRecording? Best(LevelMode mode, int level)
    {
        if (_loaded.TryGetValue((mode, level), out var known)) return known;
        RunRecording? run = null;
        if (PathFor(mode, level) is { } path)
        {
            try
            {
                if (GhostFileIo.Read(path, GhostFile.MaxBytes) is { } bytes)
                {
                    run = GhostFile.Decode(bytes, mode, level, out var problem);
                    if (problem is not null) Ignore(path, problem);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Ignore(path, e.Message);
            }
        }
        _loaded[(mode, level)] = run;
        return run;
    }

    /// <summary>
    /// Keeps a completed run if it is the level's best recorded one (faster than the ghost kept, or the first
    /// usable); returns whether it was kept. What is kept is the run as its file holds it, no bigger than its
    /// samples, so this run's ghost is the one the next run of the game reads.
    /// </summary>
    public bool Offer(RunRecording run)
    {
        if (run.Count == 0) return false;
        if (Best(run.Mode, run.Level) is { } kept && kept.Duration <= run.Duration) return false;
        var bytes = GhostFile.Encode(run);
        _loaded[(run.Mode, run.Level)] = GhostFile.Decode(bytes, run.Mode, run.Level, out _);
        if (PathFor(run.Mode, run.Level) is not { } path || _inMemoryOnly) return true;
        try
        {
            GhostFileIo.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Write($"Ghost file {path} could not be written ({e.Message}); the run's ghost is kept until the game closes.");
        }
        return true;
    }

    private void Ignore(string path, string problem) =>
        _world.Log.Write($"Ghost file {path} ignored: {problem}; the next completed run of its level replaces it.");
}
