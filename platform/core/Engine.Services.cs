namespace Rodovia.Platform.Core;

/// <summary>The services of one engine that a platform layer attaches on first use (physics, downloads, adverts).</summary>
public sealed partial class Engine
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// The engine's service of the type, made by <paramref name="make"/> the first time it is asked for and the
    /// same one afterwards. Each engine has its own, so tests can run engines side by side.
    /// </summary>
    public T Service<T>(Func<Engine, T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make(this) ?? throw new InvalidOperationException($"the engine's {typeof(T).Name} could not be made");
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of the type when one is attached.</summary>
    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
