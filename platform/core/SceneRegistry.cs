/*
 * Maps scene names, compared case-sensitively, to the delegates that build them, with a list
 * beside the dictionary keeping the order of registration.
 */
namespace Rodovia.Platform.Core;

/// <summary>Scene builders registered by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Engine>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public void Register(string name, Action<Engine> builder)
    {
        // Throws before the name reaches the list, so a duplicate leaves the first builder and the
        // order untouched.
        if (!_builders.TryAdd(name, builder)) throw new ArgumentException($"Scene '{name}' is registered twice.");
        _order.Add(name);
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// The live list, so names registered later show up in it.
    /// </summary>
    public IReadOnlyList<string> Names => _order;

    internal Action<Engine> Get(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new UnknownSceneException(name);
}

public sealed class UnknownSceneException(string name) : Exception($"unknown scene '{name}'")
{
    public string SceneName { get; } = name;
}

/// <summary>A scene builder's wiring error: a missing reference, named by object path and field.</summary>
public sealed class SceneWiringException(string message) : Exception(message);
