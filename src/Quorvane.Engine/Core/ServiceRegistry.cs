namespace Quorvane.Engine.Core;

/// <summary>
/// The outside services a host hands to the world, one per type, so game code reaches them through its world and
/// never through a static. Set once before the first scene; read from the frame loop.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers <paramref name="service"/>; a second one of the same type is a wiring fault and throws.</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
        {
            throw new InvalidOperationException($"A {typeof(T).Name} was already handed to this world.");
        }
    }

    /// <summary>Swaps the registered service of type <typeparamref name="T"/> for <paramref name="service"/> (a test's scripted one).</summary>
    public void Replace<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _ = Get<T>();
        _services[typeof(T)] = service;
    }

    /// <summary>The service of type <typeparamref name="T"/>; throws, naming it, when the host never set one.</summary>
    public T Get<T>()
        where T : class =>
        _services.TryGetValue(typeof(T), out var service)
            ? (T)service
            : throw new InvalidOperationException($"No {typeof(T).Name} was handed to this world.");

    public bool TryGet<T>(out T? service)
        where T : class
    {
        var found = _services.TryGetValue(typeof(T), out var s);
        service = found ? (T)s! : null;
        return found;
    }
}
