namespace Busway.Engine;

/// <summary>A named state: how long one play lasts, whether it loops, and what it does to the object while it plays.</summary>
public sealed class AnimatorState(string name, float duration, bool loop = false)
{
    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public bool Loop { get; } = loop;

    /// <summary>Poses the animator's object; given the object and the position within the current play (0..1).</summary>
    public Action<SceneObject, float>? Pose { get; init; }
}

/// <summary>Moves from one state (or any, when <see cref="From"/> is null) to another when a parameter asks for it.</summary>
public sealed class AnimatorTransition(string? from, string to, string parameter, bool whenTrue = true)
{
    public string? From { get; } = from;
    public string To { get; } = to;
    /// <summary>A boolean parameter that must equal <see cref="WhenTrue"/>, or a trigger (consumed when taken).</summary>
    public string Parameter { get; } = parameter;
    public bool WhenTrue { get; } = whenTrue;

    /// <summary>Only leave <see cref="From"/> once its play has finished (normalized time at least 1).</summary>
    public bool AtEnd { get; init; }
}
