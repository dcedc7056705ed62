namespace Busway.Engine;

/// <summary>A loaded scene: its identity and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = [];

    internal Scene(World world, string name, int buildIndex, bool keptObjects = false)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
        IsKeptObjects = keptObjects;
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True for the holder of the objects kept across scene changes.</summary>
    public bool IsKeptObjects { get; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>Adds a root object (with its subtree) to this scene.</summary>
    public SceneObject Add(SceneObject root)
    {
        World.AddRoot(root, this);
        return root;
    }

    /// <summary>Creates an empty named root object.</summary>
    public SceneObject Add(string name) => Add(new SceneObject(name));

    public override string ToString() => Name;
}
