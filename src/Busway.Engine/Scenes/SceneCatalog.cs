namespace Busway.Engine;

/// <summary>One scene of the build: its name, build index and the code that authors it.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>The build list of scenes, in build-index order.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneEntry> _entries = [];

    public IReadOnlyList<SceneEntry> Entries => _entries;

    public SceneCatalog Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the build.", nameof(name));
        _entries.Add(new SceneEntry(name, _entries.Count, build));
        return this;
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
