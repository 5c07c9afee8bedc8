using System.Reflection;
using Rodovia.Platform.Device;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Core;

/// <summary>A system that takes part in the fixed physics steps (the physics world).</summary>
public interface IPhysicsSystem
{
    /// <summary>One fixed step: the world step, then trigger enter, stay and exit calls.</summary>
    void Step(float dt);

    /// <summary>After the frame's steps: place interpolated bodies between their last two poses.</summary>
    void AfterSteps(float alpha);
}

/// <summary>The user interface's side of the frame: events, and the scenario's clicks and typing.</summary>
public interface IUiSystem
{
    /// <summary>Dispatches this frame's pointer and keyboard events to the canvas.</summary>
    void Dispatch();

    /// <summary>Clicks the button at the object path through the dispatcher; false with a reason when it cannot.</summary>
    bool Click(string path, out string error);

    /// <summary>Sets the text of the text input at the object path.</summary>
    bool Type(string path, string text, out string error);
}

/// <summary>What an engine is made with.</summary>
public sealed class EngineOptions
{
    public Log? Log { get; init; }
    public PreferenceStore? Prefs { get; init; }
    public DeviceServices? Device { get; init; }
    public BuildConfig? Config { get; init; }
    public int Seed { get; init; }
    public float StepDelta { get; init; } = 1f / 50f;

    /// <summary>Most fixed steps one frame may run, so a long frame does not spiral.</summary>
    public int MaxStepsPerFrame { get; init; } = 20;
}

/// <summary>
/// The running game: scene objects, the frame loop in its fixed order, the clock, sequences, input and the
/// services that components reach. One per game; tests make as many as they like side by side.
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _guiList = new();
    // PERF: room for the destructions a scene asks for while driving (a notice zone removing itself), from the start.
    private readonly List<(SceneObject obj, double due)> _destroyQueue = new(16);
    private readonly List<Component> _pendingCreation = new();
    // Counts the moments a waiting component may have become ready (one added, made, enabled, or its object made
    // active); the waiting lists are looked through again only after it moved, not every frame.
    private long _wakes;
    private long _pendingLookedAt = -1, _unstartedLookedAt = -1;
    private readonly int _maxSteps;
    private long _serial;
    private int _deferDepth;
    private bool _listsDirty;
    private string? _pendingScene;
    private double _accumulator;
    // Set from a signal handler's thread too (SIGTERM), read by the frame.
    private volatile bool _quitRequested;

    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;
    private static readonly Predicate<SceneObject> IsGoneObject = o => o.IsDestroyed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Config = options.Config ?? new BuildConfig();
        Device = options.Device ?? new DeviceServices(Log, Config);
        Random = new Random(options.Seed);
        Seed = options.Seed;
        Clock = new Clock { StepDelta = options.StepDelta };
        Sequences = new SequenceRunner(Clock, Log);
        _maxSteps = options.MaxStepsPerFrame;
        Device.QuitHandler ??= RequestQuit;
    }

    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public DeviceServices Device { get; }
    public BuildConfig Config { get; }
    public Clock Clock { get; }
    public SequenceRunner Sequences { get; }
    public InputState Input { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public QualitySettings Quality { get; } = new();

    /// <summary>Full screen, vertical sync, window size and frame cap, applied by the window host.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The player's volumes.</summary>
    public Rodovia.Platform.Audio.AudioVolumes Volumes { get; } = new();

    /// <summary>The player's settings file, when the game keeps one (the settings panel saves through it).</summary>
    public SettingsFile? Settings { get; set; }

    /// <summary>Lines drawn over the scene for one frame.</summary>
    public DebugLines Debug { get; } = new();

    /// <summary>The random source of everything random (traffic), seeded by --seed.</summary>
    public Random Random { get; }

    public int Seed { get; }

    /// <summary>The physics world, when the scene has one.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>The sound device, when there is one.</summary>
    public Rodovia.Platform.Audio.IAudioBackend? Audio { get; set; }

    /// <summary>The user interface system, installed by the UI layer.</summary>
    public IUiSystem? Ui { get; set; }

    /// <summary>Frames per second the window host aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The name of the scene built last.</summary>
    public string? CurrentScene { get; private set; }

    /// <summary>Raised after a scene has been built and its creation handlers have run.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised once, when a requested quit takes effect at the end of a frame.</summary>
    public event Action? Quitting;

    public bool QuitRequested => _quitRequested;

    /// <summary>Whether a frame has finished with the quit taking effect; hosts stop then.</summary>
    public bool HasQuit { get; private set; }

    public int ObjectCount => _objects.Count;

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Number of handler calls that threw; each is logged with the component's path.</summary>
    public int HandlerErrors { get; private set; }

    // ---- objects ---------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, ++_serial);
        _objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>Creation handlers of components added inside the scope wait until it ends, so settings made after adding are seen.</summary>
    public CreationScope DeferCreation()
    {
        _deferDepth++;
        return new CreationScope(this);
    }

    public readonly struct CreationScope(Engine engine) : IDisposable
    {
        public void Dispose() => engine.EndDefer();
    }

    private void EndDefer()
    {
        if (--_deferDepth > 0) return;
        RunPendingCreation();
    }

    /// <summary>Keeps the object (its root) across scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.IsPersistent = true;
    }

    /// <summary>Destroys the object with its children and components at the end of the frame, or after a delay.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed) return;
        _destroyQueue.Add((obj, Clock.GameTimeExact + Math.Max(0f, delaySeconds)));
    }

    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new UnknownSceneException(name);
        _pendingScene = name;
    }

    /// <summary>Builds a scene at once, outside the frame loop (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        var builder = Scenes.Get(name);
        ChangeScene(name, builder);
    }

    public void RequestQuit() => _quitRequested = true;

    // ---- registration ----------------------------------------------------------------------

    /// <summary>
    /// Counts changes to which components exist in the scene (one added, one or an object destroyed), so that a
    /// set of components gathered once is gathered again only after it may have changed (<see cref="ComponentSet{T}"/>).
    /// </summary>
    public long StructureVersion { get; private set; }

    internal void Register(Component c)
    {
        StructureVersion++;
        c.Hooks = HookTable.For(c.GetType());
        if ((c.Hooks & HookMask.Frame) != 0) _frameList.Add(c);
        if ((c.Hooks & HookMask.LateFrame) != 0) _lateList.Add(c);
        if ((c.Hooks & HookMask.PhysicsStep) != 0) _physicsList.Add(c);
        if ((c.Hooks & HookMask.Gui) != 0) _guiList.Add(c);
        _unstarted.Add(c);
        _pendingCreation.Add(c);
        _wakes++;
        if (_deferDepth == 0) RunPendingCreation();
    }

    /// <summary>A component was enabled: it may start.</summary>
    internal void OnEnabled() => _wakes++;

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (active)
        {
            _wakes++;
            if (_deferDepth == 0) RunPendingCreation();
        }
        else
        {
            Sequences.StopAllOf(obj);
        }
    }

    private void RunPendingCreation()
    {
        // Components of inactive objects wait until their object first becomes active.
        if (_pendingCreation.Count == 0 || _pendingLookedAt == _wakes) return;
        _pendingLookedAt = _wakes;
        // PERF: into scratch kept between calls (one set per nesting, as a creation handler may activate another
        // object), so an object shown for the first time while driving allocates nothing here.
        if (_creationNesting == _creationScratch.Count) _creationScratch.Add(new CreationScratch());
        var ready = _creationScratch[_creationNesting];
        int n = 0;
        int write = 0;
        for (int i = 0; i < _pendingCreation.Count; i++)
        {
            var c = _pendingCreation[i];
            if (c.IsDestroyed || c.Created) continue;
            if (c.Owner.ActiveInHierarchy) ready.Add(c, Depth(c.Owner), ref n);
            else _pendingCreation[write++] = c;
        }
        _pendingCreation.RemoveRange(write, _pendingCreation.Count - write);
        if (n == 0) return;
        // Parents before children; otherwise in the order the components were added (the key holds both).
        if (n > 1) Array.Sort(ready.Keys, ready.Items, 0, n);
        _creationNesting++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = ready.Items[i]!;
                if (c.Created || c.IsDestroyed) continue;
                c.Created = true;
                _wakes++; // made, it may start
                if ((c.Hooks & HookMask.Create) != 0) Call(c, static x => x.CallCreate(), "creation");
            }
        }
        finally
        {
            _creationNesting--;
            Array.Clear(ready.Items, 0, n);
        }
    }

    private readonly List<CreationScratch> _creationScratch = new();
    private int _creationNesting;

    /// <summary>Components ready for creation, each with its key: its depth in the hierarchy, then its place in the list.</summary>
    private sealed class CreationScratch
    {
        public long[] Keys = new long[16];
        public Component?[] Items = new Component?[16];

        public void Add(Component c, int depth, ref int n)
        {
            if (n == Keys.Length)
            {
                Array.Resize(ref Keys, n * 2);
                Array.Resize(ref Items, n * 2);
            }
            Keys[n] = ((long)depth << 32) | (uint)n;
            Items[n++] = c;
        }
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

}

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>Which handlers a component class overrides, found once per class.</summary>
internal static class HookTable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type t) => Cache.GetOrAdd(t, Compute);

    private static HookMask Compute(Type t)
    {
        var m = HookMask.None;
        if (Overrides(t, "OnCreate")) m |= HookMask.Create;
        if (Overrides(t, "OnStart")) m |= HookMask.Start;
        if (Overrides(t, "OnFrame")) m |= HookMask.Frame;
        if (Overrides(t, "OnLateFrame")) m |= HookMask.LateFrame;
        if (Overrides(t, "OnPhysicsStep")) m |= HookMask.PhysicsStep;
        if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") ||
            Overrides(t, "OnTriggerExit")) m |= HookMask.Trigger;
        if (Overrides(t, "OnGui")) m |= HookMask.Gui;
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.GetBaseDefinition() != method && method.DeclaringType != typeof(Component);
    }
}
