using System.Collections.Concurrent;

namespace Kolvex.Engine;

/// <summary>
/// The per-run state of every service, owned by one world. A service keeps its state in a plain class
/// and reaches it with <c>World.Current.Services.Get&lt;TState&gt;()</c>; the first call in a world makes a
/// fresh one. So a new world starts every service as a new process would, and nothing needs resetting.
/// Safe to reach from a worker thread that reports to the world (see <see cref="World.RunAsCurrent"/>).
/// </summary>
public sealed class WorldServices
{
    private readonly ConcurrentDictionary<Type, object> byType = new();

    /// <summary>The world's one instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (byType.TryGetValue(typeof(T), out var found)) return (T)found;
        return (T)byType.GetOrAdd(typeof(T), static _ => new T());
    }

    /// <summary>The instance if it was made already in this world.</summary>
    public bool TryGet<T>(out T service) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var found)) { service = (T)found; return true; }
        service = null!;
        return false;
    }

    /// <summary>Puts <paramref name="service"/> in place of whatever the world held for its type.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        byType[typeof(T)] = service;
    }
}
