using Rodovia.Platform.Physics;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Core;

/// <summary>
/// A piece of behaviour on a scene object. Subclasses override only the handlers they use; the engine
/// keeps one list per handler, so a handler that is not overridden costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public Engine Engine => Owner.Engine;

    public string Tag => Owner.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) Owner?.Engine.OnEnabled();
            EnabledChanged();
        }
    }

    /// <summary>Whether the handlers run: enabled, on an object active in its hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the frame ticks run while the game is paused (the pause panel, quitting, settings).</summary>
    public virtual bool RunsWhilePaused => false;

    internal bool Created;
    internal bool Started;
    internal HookMask Hooks;

    /// <summary>Runs once, when the object first becomes active (after its scene is built).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs once, before the first frame tick.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    /// <summary>Runs in every fixed physics step, before the world step.</summary>
    protected virtual void OnPhysicsStep() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>The immediate-mode GUI pass, after the scene and the canvas are drawn.</summary>
    protected virtual void OnGui(Gui gui) { }

    /// <summary>Runs when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Called when the enabled flag changes; platform components use it to leave trigger volumes and the like.</summary>
    protected virtual void EnabledChanged() { }

    /// <summary>Starts a timed sequence; its first segment runs at once, up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence of one wait and then one call with this component, as an iterator that waits and
    /// then calls would run; with a static lambda it allocates nothing (an iterator is a new object at each start).
    /// </summary>
    public Sequence StartSequence(Wait wait, Action<Component> then) =>
        Engine.Sequences.Start(this, wait, then ?? throw new ArgumentNullException(nameof(then)));

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Owner.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    // The engine calls the handlers through these, so subclasses anywhere override them as plain protected members.
    internal void CallCreate() => OnCreate();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallPhysicsStep() => OnPhysicsStep();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallGui(Gui gui) => OnGui(gui);
    internal void CallDestroyed() => OnDestroyed();

    public override string ToString() => $"{Owner?.Path}#{GetType().Name}";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Create = 1,
    Start = 2,
    Frame = 4,
    LateFrame = 8,
    PhysicsStep = 16,
    Trigger = 32,
    Gui = 64,
}
