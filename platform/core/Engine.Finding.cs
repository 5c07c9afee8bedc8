
namespace Rodovia.Platform.Core;

/// <summary>Finding objects and components: by tag (active objects, in creation order), by name or path, by type.</summary>
public sealed partial class Engine
{
    /// <summary>The first active object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) results.Add(o);
        }
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>An object by name (active or not); a path with '/' is followed from a root object.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            SceneObject? inactive = null;
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (o.IsDestroyed || o.Name != nameOrPath) continue;
                if (o.ActiveInHierarchy) return o;
                inactive ??= o;
            }
            return inactive;
        }
        var rootName = nameOrPath[..slash];
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Parent != null || o.Name != rootName) continue;
            var found = o.Find(nameOrPath[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>The first active component whose class has the given name.</summary>
    public Component? FindComponentByTypeName(string typeName)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
                if (!c.IsDestroyed && c.GetType().Name == typeName) return c;
        }
        return null;
    }
}
