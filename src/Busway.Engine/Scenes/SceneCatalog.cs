namespace Busway.Engine;

/// <summary>One scene of the build: its name, build index and the code that authors it.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>The build list of scenes, in build-index order.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneEntry> _entries = [];
    private readonly List<Action<Scene>> _everyScene = [];

    public IReadOnlyList<SceneEntry> Entries => _entries;

    public SceneCatalog Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build.", nameof(name));
        _entries.Add(new SceneEntry(name, _entries.Count, build));
        return this;
    }

    /// <summary>Runs <paramref name="prepare"/> before every scene's own builder, however the scene was reached (the first
    /// scene, a load, a host started straight into it): for what every scene relies on, such as the run's services.</summary>
    public SceneCatalog EveryScene(Action<Scene> prepare)
    {
        _everyScene.Add(prepare);
        return this;
    }

    internal void PrepareScene(Scene scene)
    {
        foreach (var prepare in _everyScene) prepare(scene);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Name == name) return i;
        return -1;
    }

    public SceneEntry? Get(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;

    public SceneEntry? Get(string name) => Get(IndexOf(name));
}
