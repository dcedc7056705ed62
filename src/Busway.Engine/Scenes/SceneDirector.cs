namespace Busway.Engine;

/// <summary>
/// Switches scenes. Requests take effect at the end of the current frame and replace the current scene
/// (objects kept across scenes stay); of several requests in one frame the last one wins.
/// </summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly SceneCatalog _catalog;
    private readonly List<SceneLoad> _background = [];
    private readonly HashSet<string> _reportedMissing = [];
    private SceneEntry? _pending;

    internal SceneDirector(World world, SceneCatalog catalog)
    {
        _world = world;
        _catalog = catalog;
        Active = new Scene(world, "", -1);
    }

    public SceneCatalog Catalog => _catalog;

    /// <summary>The scene currently loaded (an empty unnamed scene before the first load).</summary>
    public Scene Active { get; private set; }

    public string ActiveName => Active.Name;
    public int ActiveIndex => Active.BuildIndex;
    public int Count => _catalog.Entries.Count;

    /// <summary>Simulated duration of a background load, in real seconds.</summary>
    public float BackgroundLoadSeconds { get; set; } = 0.5f;

    /// <summary>Raised after the old scene is gone and before the new one is built.</summary>
    public event Action<string>? SceneChanging;

    /// <summary>Raised once the new scene is built and its objects are created.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool Exists(string name) => _catalog.IndexOf(name) >= 0;

    public bool Load(string name)
    {
        var entry = _catalog.Get(name);
        if (entry is null) { ReportMissing($"'{name}'"); return false; }
        _pending = entry;
        return true;
    }

    public bool Load(int buildIndex)
    {
        var entry = _catalog.Get(buildIndex);
        if (entry is null) { ReportMissing($"build index {buildIndex}"); return false; }
        _pending = entry;
        return true;
    }

    public bool Reload() => Load(ActiveIndex);

    /// <summary>Starts loading a scene in the background. Asking again for a scene that is still loading
    /// returns the load already running, so a double request never builds the scene twice.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        var entry = _catalog.Get(name);
        if (entry is null) ReportMissing($"'{name}'");
        foreach (var running in _background)
            if (running.Entry == entry && entry is not null) return running;
        var op = new SceneLoad(entry, name, _world.Clock.RealTime);
        if (entry is not null) _background.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (host start-up).</summary>
    public bool StartWith(string name)
    {
        var entry = _catalog.Get(name);
        if (entry is null) { ReportMissing($"'{name}'"); return false; }
        Switch(entry);
        return true;
    }

    public bool StartWith(int buildIndex)
    {
        var entry = _catalog.Get(buildIndex);
        if (entry is null) { ReportMissing($"build index {buildIndex}"); return false; }
        Switch(entry);
        return true;
    }

    private void ReportMissing(string what)
    {
        // A screen may repeat a bad request every frame; one line per name is enough.
        if (_reportedMissing.Add(what))
            _world.Log.Write($"Scene {what} is not in the build; staying in '{ActiveName}'.");
    }

    internal void EndOfFrame()
    {
        if (_background.Count > 0)
        {
            double now = _world.Clock.RealTime;
            float span = Math.Max(BackgroundLoadSeconds, 1e-4f);
            for (int i = 0; i < _background.Count; i++)
            {
                var op = _background[i];
                float f = (float)Math.Min(1.0, (now - op.StartedAt) / span);
                op.Progress = 0.9f * f;
                op.Loaded = f >= 1f;
                if (op.Loaded && op.AllowActivation && _pending is null)
                {
                    _pending = op.Entry;
                    op.Progress = 1f;
                    op.IsDone = true;
                    _background.RemoveAt(i);
                    break;
                }
            }
        }

        if (_pending is { } next)
        {
            _pending = null;
            Switch(next);
        }
    }

    private void Switch(SceneEntry entry)
    {
        // A scene change is the player's natural checkpoint: a purchase, a setting or consent written
        // in the screen being left is kept even if the process is killed later, with no save of its own.
        if (_world.Store.HasUnsavedChanges) _world.Store.Save();
        _world.UnloadScene(Active);
        _reportedMissing.Clear();
        try { SceneChanging?.Invoke(entry.Name); }
        catch (Exception e) { _world.Log.Write($"Error in scene change handler: {e.GetType().Name}: {e.Message}"); }

        var scene = new Scene(_world, entry.Name, entry.BuildIndex);
        Active = scene;
        _world.BuildScene(scene, entry);

        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _world.Log.Write($"Error in scene loaded handler: {e.GetType().Name}: {e.Message}"); }
    }
}
