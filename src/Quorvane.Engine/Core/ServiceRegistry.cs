namespace Quorvane.Engine.Core;

/// <summary>
/// The outside services a host hands to the world, one per type, so game code reaches them through its world and
/// never through a static. Set before the first scene; read from the frame loop.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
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
