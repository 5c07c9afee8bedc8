namespace Rodovia.Platform.Core;

/// <summary>
/// The components of a type on the scene's active objects, as <see cref="Engine.FindComponents{T}"/> finds them (in
/// creation order), without walking every object each frame: the whole set, inactive objects' included, is gathered
/// again only after components were added or destroyed, and each call takes the active ones from it.
/// </summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> _all = new();
    private long _version = -1;
    private Engine? _engine;

    /// <summary>Clears <paramref name="results"/> and fills it with the components on active, live objects.</summary>
    public void Fill(Engine engine, List<T> results)
    {
        if (_engine != engine || _version != engine.StructureVersion)
        {
            _engine = engine;
            _version = engine.StructureVersion;
            _all.Clear();
            engine.FindComponents(_all, includeInactive: true);
        }
        results.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.IsDestroyed && !c.Owner.IsDestroyed && c.Owner.ActiveInHierarchy) results.Add(c);
        }
    }
}
