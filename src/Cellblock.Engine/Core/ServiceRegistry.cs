/*
 * Holds at most one instance per type, keyed by the type argument given to Set, so asking for the
 * same object by another interface or base type finds nothing.
 */
namespace Cellblock.Engine.Core;

/// <summary>Platform and game services by type (store, browser, vibration, adverts...), set by the host.</summary>
public sealed class ServiceRegistry : IDisposable
{
    readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void Remove<T>() where T : class => _services.Remove(typeof(T));
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set.");

    public void Dispose()
    {
        // Services that don't implement IDisposable are passed over.
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        _services.Clear();
    }
}
