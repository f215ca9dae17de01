namespace TressRun.Platform;

/// <summary>
/// A registry of the SDK seams (ads, analytics, haptics, web requests, ...), by interface type.
/// The desktop stand-ins or test doubles are registered at start-up.
/// </summary>
public sealed class Services
{
    readonly Dictionary<Type, object> map = new();

    public void Set<T>(T service) where T : class => map[typeof(T)] = service;
    public T? Get<T>() where T : class => map.TryGetValue(typeof(T), out object? s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");
    public bool Has<T>() where T : class => map.ContainsKey(typeof(T));

    /// <summary>The registered <typeparamref name="T"/>, made by <paramref name="make"/> and registered on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Get<T>() is T found) return found;
        T made = make();
        Set(made);
        return made;
    }

    /// <summary>The same with the maker's argument passed in, so that a static maker captures nothing.</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        if (Get<T>() is T found) return found;
        T made = make(arg);
        Set(made);
        return made;
    }
}
