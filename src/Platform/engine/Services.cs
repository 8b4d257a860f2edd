namespace Gridline.Platform.Engine;

/// <summary>Engine-wide services by type (the device, the SDK stand-ins, the audio mixer…).</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> map = new();

    public void Set<T>(T service) where T : class => map[typeof(T)] = service;

    public T Get<T>() where T : class =>
        map.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? Find<T>() where T : class => map.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered service, or one made by <paramref name="create"/> and registered.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (map.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        map[typeof(T)] = made;
        return made;
    }

    public bool Remove<T>() where T : class => map.Remove(typeof(T));
}
