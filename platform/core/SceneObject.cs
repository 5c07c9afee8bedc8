using System.Text;

namespace Rodovia.Platform.Core;

/// <summary>An object of a scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;

    public const string Untagged = "Untagged";

    internal SceneObject(Engine engine, string name, long serial)
    {
        Engine = engine;
        Name = name;
        Serial = serial;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    /// <summary>The tag; colliders on this object carry it too.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? Untagged;
    }

    public Transform Transform { get; }

    /// <summary>Order of creation, which is the order finding returns objects in.</summary>
    public long Serial { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsPersistent { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object exists (not destroyed).</summary>
    public bool IsAlive => !IsDestroyed;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public IReadOnlyList<Component> Components => ComponentList;

    public string Path
    {
        get
        {
            if (Parent == null) return Name;
            var sb = new StringBuilder(Name);
            for (var p = Parent; p != null; p = p.Parent) sb.Insert(0, '/').Insert(0, p.Name);
            return sb.ToString();
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void ParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool now = _activeSelf && (Parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Engine.OnActiveChanged(this, now);
        // PERF: indexed, since foreach over the read-only list boxes an enumerator on every switch (the garage switches each frame).
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Owner.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Path}' is destroyed.");
        c.Owner = this;
        ComponentList.Add(c);
        Engine.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.Owner.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by a path of names relative to this object ("Panel/Buy1").</summary>
    public SceneObject? Find(string relativePath)
    {
        var o = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in o.Transform.Children)
                if (child.Owner.Name == part && !child.Owner.IsDestroyed) { next = child.Owner; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name) => Engine.CreateObject(name, this);

    public override string ToString() => Path;
}
