/*
 * Finds by reflection which lifecycle methods a component type overrides and packs the answer into
 * bit flags. A caller passes a type to For; the first request runs Resolve over the Methods table,
 * and later ones are answered from a static concurrent cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Busway.Engine;

/// <summary>Which lifecycle callbacks a component type overrides; resolved once per type.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Created = 1 << 0,
    Enabled = 1 << 1,
    Disabled = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    AfterUpdate = 1 << 5,
    Destroyed = 1 << 6,
    Trigger = 1 << 7,
    Collision = 1 << 8,
}

internal static class ComponentCallbackTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    /// <summary>
    /// A callback missing from this table is never flagged, even when a type overrides it.
    /// </summary>
    private static readonly (string Name, ComponentCallbacks Flag)[] Methods =
    [
        (nameof(Component.OnCreated), ComponentCallbacks.Created),
        (nameof(Component.OnEnabled), ComponentCallbacks.Enabled),
        (nameof(Component.OnDisabled), ComponentCallbacks.Disabled),
        (nameof(Component.OnStart), ComponentCallbacks.Start),
        (nameof(Component.OnUpdate), ComponentCallbacks.Update),
        (nameof(Component.OnAfterUpdate), ComponentCallbacks.AfterUpdate),
        (nameof(Component.OnDestroyed), ComponentCallbacks.Destroyed),
        (nameof(Component.OnTriggerContact), ComponentCallbacks.Trigger),
        (nameof(Component.OnCollisionContact), ComponentCallbacks.Collision),
    ];

    public static ComponentCallbacks For(Type type) => Cache.GetOrAdd(type, Resolve);

    private static ComponentCallbacks Resolve(Type type)
    {
        var flags = ComponentCallbacks.None;
        foreach (var (name, flag) in Methods)
        {
            // Match the base signature, so an unrelated overload with the same name is neither taken nor ambiguous.
            var parameters = Array.ConvertAll(
                typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetParameters(), p => p.ParameterType);
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            // An inherited callback still has Component as its declaring type, and one hidden with
            // new is its own base definition, so neither counts. An override anywhere between
            // Component and the type does: overriding OnStart and OnUpdate gives 8 | 16 = 24.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                flags |= flag;
        }
        return flags;
    }
}
