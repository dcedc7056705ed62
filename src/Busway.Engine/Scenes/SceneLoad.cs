namespace Busway.Engine;

/// <summary>A background scene load. Progress runs 0..0.9 while loading and is 1 once the scene has replaced the old one.</summary>
public sealed class SceneLoad
{
    internal readonly SceneEntry? Entry;
    internal readonly double StartedAt;
    internal bool Loaded;

    internal SceneLoad(SceneEntry? entry, string name, double startedAt)
    {
        Entry = entry;
        SceneName = name;
        StartedAt = startedAt;
        Failed = entry is null;
    }

    public string SceneName { get; }

    /// <summary>While false, a finished load waits (progress 0.9) instead of replacing the current scene.</summary>
    public bool AllowActivation { get; set; } = true;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>The name is not in the build; this load never completes.</summary>
    public bool Failed { get; }
}
