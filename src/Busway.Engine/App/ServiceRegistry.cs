namespace Busway.Engine;

/// <summary>
/// The run-wide services of one world, one per type: the ad service, the clip player, whatever a package or the
/// game creates once per run. They hang off the world rather than a static, so two worlds (two tests side by side)
/// never share one and a test replaces a service for its own world only. Main thread only, like the rest of the world.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The world's <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes <paramref name="service"/> the world's <typeparamref name="T"/>, replacing any before it.</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>Registers <paramref name="service"/> unless a <typeparamref name="T"/> is already there (a stand-in a
    /// test installed before the first scene keeps its place); returns the one in place.</summary>
    public T SetIfMissing<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>Removes the world's <typeparamref name="T"/> if it is still <paramref name="service"/>: a service that
    /// goes away leaves a newer one in place.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service))
            _services.Remove(typeof(T));
    }
}
