using Rodovia.Platform.Physics;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Core;

/// <summary>The frame: its fixed order of steps, the physics steps, destruction, scene changes and handler calls.</summary>
public sealed partial class Engine
{
    /// <summary>Runs one frame in the fixed order; <paramref name="rawDelta"/> is the time since the last frame.</summary>
    public void RunFrame(float rawDelta)
    {
        if (HasQuit) return;
        // The frame is one batch of store writes: a background flush never catches half a frame's changes.
        Prefs.BeginBatch();
        try
        {
            RunFrameSteps(rawDelta);
        }
        finally
        {
            Prefs.EndBatch();
        }
        if (_quitRequested && !HasQuit)
        {
            HasQuit = true;
            Prefs.FlushNow();
            Quitting?.Invoke();
        }
    }

    private void RunFrameSteps(float rawDelta)
    {
        Clock.FrameCount++;
        // A scene change ends a pause: the new scene starts running.
        if (_pendingScene != null) Paused = false;
        // Paused, the game clock stands: no time passes for physics, sequences or anything that eases by the delta.
        Clock.FrameDelta = Paused ? 0f : Math.Clamp(rawDelta, 0f, Clock.MaxFrameDelta);
        Clock.GameTimeExact += Clock.FrameDelta;

        // 1. A scene change asked for during the previous frame.
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            ChangeScene(name, Scenes.Get(name));
        }

        // 2. Start handlers.
        RunStarts();

        // 3. Fixed physics steps.
        if (!Paused) RunPhysicsSteps();

        // 4. Input, then the user interface's events.
        var watch = Allocations;
        long since = watch != null ? AllocationWatch.Now : 0;
        Input.Sample();
        Ui?.Dispatch();
        watch?.Add(typeof(Engine), "input and interface events (clicks included)", since);

        // 5. Frame ticks; while paused only those of the components that run the pause itself.
        for (int i = 0; i < _frameList.Count; i++)
        {
            var c = _frameList[i];
            if (c.Started && c.IsActiveAndEnabled && (!Paused || c.RunsWhilePaused)) Call(c, static x => x.CallFrame(), "frame tick");
        }

        // 6. Timed sequences (a pause begun in this frame's ticks holds them already).
        since = watch != null ? AllocationWatch.Now : 0;
        if (!Paused) Sequences.ResumeDue();
        watch?.Add(typeof(Engine), "timed sequences", since);

        // 7. Late frame ticks.
        for (int i = 0; i < _lateList.Count; i++)
        {
            var c = _lateList[i];
            if (c.Started && c.IsActiveAndEnabled && (!Paused || c.RunsWhilePaused)) Call(c, static x => x.CallLateFrame(), "late frame tick");
        }
        _pauseAsked = false;

        // 8. Destruction that is due; a quit then takes effect once the frame's writes are in (RunFrame).
        since = watch != null ? AllocationWatch.Now : 0;
        RunDestruction(all: false);
        watch?.Add(typeof(Engine), "destruction", since);
    }

    /// <summary>
    /// Whether the game is paused: the game clock, physics, timed sequences and the frame ticks stop, except
    /// those of components that run the pause (<see cref="Component.RunsWhilePaused"/>). Input, the user
    /// interface, scene changes (which end the pause) and quitting go on.
    /// </summary>
    public bool Paused { get; private set; }

    private bool _pauseAsked;

    public void Pause() => Paused = true;

    public void Resume() => Paused = false;

    /// <summary>Asks the scene's pause control to pause (the window lost focus); forgotten at the end of the frame.</summary>
    public void AskPause() => _pauseAsked = true;

    /// <summary>Whether a pause was asked for in this frame; the pause control takes it.</summary>
    public bool TakePauseRequest()
    {
        bool asked = _pauseAsked;
        _pauseAsked = false;
        return asked;
    }

    /// <summary>Runs the GUI pass (step 9, after the host has drawn the scene and the canvas).</summary>
    public void RunGuiPass(Gui gui)
    {
        for (int i = 0; i < _guiList.Count; i++)
        {
            var c = _guiList[i];
            if (c.Started && c.IsActiveAndEnabled) CallGui(c, gui);
        }
    }

    private void CallGui(Component c, Gui gui)
    {
        var watch = Allocations;
        long since = watch != null ? AllocationWatch.Now : 0;
        try { c.CallGui(gui); }
        catch (Exception e) { HandlerFailed(c, "GUI pass", e); }
        watch?.Add(c.GetType(), "GUI pass", since);
    }

    private void RunStarts()
    {
        if (_unstarted.Count == 0) return;
        RunPendingCreation();
        if (_unstartedLookedAt == _wakes) return;
        _unstartedLookedAt = _wakes;
        // Starts may add components; those wait for the next frame's start step.
        int count = _unstarted.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var c = _unstarted[i];
            if (c.Started || c.IsDestroyed || !c.Created || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            any = true;
            if ((c.Hooks & HookMask.Start) != 0) Call(c, static x => x.CallStart(), "start");
        }
        if (any || count > 0) _unstarted.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunPhysicsSteps()
    {
        float step = Clock.StepDelta;
        if (step <= 0f) return;
        _accumulator += Clock.FrameDelta;
        int steps = 0;
        // A small tolerance so that exact multiples (three 1/60 frames = 2.5 steps of 1/50...) are not lost to rounding.
        while (_accumulator + 1e-7 >= step && steps < _maxSteps)
        {
            _accumulator -= step;
            steps++;
            Clock.InPhysicsStep = true;
            for (int i = 0; i < _physicsList.Count; i++)
            {
                var c = _physicsList[i];
                if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.CallPhysicsStep(), "physics tick");
            }
            var watch = Allocations;
            long since = watch != null ? AllocationWatch.Now : 0;
            try { Physics?.Step(step); }
            catch (Exception e) { Log.Error($"physics: step failed: {e}"); HandlerErrors++; }
            watch?.Add(typeof(Engine), "physics world step (trigger calls included)", since);
            Clock.InPhysicsStep = false;
        }
        if (steps == _maxSteps && _accumulator >= step) _accumulator = 0; // drop what a stalled frame cannot catch up
        if (_accumulator < 0) _accumulator = 0;
        Clock.StepAlpha = (float)(_accumulator / step);
        Physics?.AfterSteps(Clock.StepAlpha);
    }

    private void RunDestruction(bool all)
    {
        if (_destroyQueue.Count > 0)
        {
            double now = Clock.GameTimeExact;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (obj, due) = _destroyQueue[i];
                if (!all && due > now + 1e-5) continue;
                _destroyQueue.RemoveAt(i--);
                DestroyNow(obj);
            }
        }
        if (_listsDirty) CompactLists();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, so that a parent's destruction handlers still see a whole hierarchy above them.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).Owner);
        Sequences.StopAllOf(obj);
        foreach (var c in obj.ComponentList)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try { c.CallDestroyed(); }
            catch (Exception e) { HandlerFailed(c, "destruction", e); }
        }
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        _listsDirty = true;
        StructureVersion++;
    }

    private void CompactLists()
    {
        _objects.RemoveAll(IsGoneObject);
        _frameList.RemoveAll(IsGone);
        _lateList.RemoveAll(IsGone);
        _physicsList.RemoveAll(IsGone);
        _guiList.RemoveAll(IsGone);
        _unstarted.RemoveAll(IsGone);
        _pendingCreation.RemoveAll(IsGone);
        _listsDirty = false;
    }

    /// <summary>Removes a single component at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        try { c.CallDestroyed(); }
        catch (Exception e) { HandlerFailed(c, "destruction", e); }
        c.Owner.ComponentList.RemoveSame(c);
        _listsDirty = true;
        StructureVersion++;
    }

    private void ChangeScene(string name, Action<Engine> builder)
    {
        // Every object of the old scene goes, except the persistent ones.
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && o.Parent == null && !o.IsPersistent) DestroyNow(o);
        _destroyQueue.RemoveAll(d => d.obj.IsDestroyed);
        CompactLists();
        SceneUnloaded?.Invoke();
        CurrentScene = name;
        _deferDepth++;
        try
        {
            builder(this);
        }
        finally
        {
            _deferDepth--;
        }
        RunPendingCreation();
        Prefs.RequestFlush(immediate: true);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Raised after the old scene's objects are gone, before the new scene is built.</summary>
    public event Action? SceneUnloaded;

    private void Call(Component c, Action<Component> handler, string what)
    {
        var watch = Allocations;
        long since = watch != null ? AllocationWatch.Now : 0;
        try { handler(c); }
        catch (Exception e) { HandlerFailed(c, what, e); }
        watch?.Add(c.GetType(), what, since);
    }

    /// <summary>Where the frame thread allocates, step by step, while set (the benchmarks' GAME_ALLOC).</summary>
    public AllocationWatch? Allocations { get; set; }

    private void HandlerFailed(Component c, string what, Exception e)
    {
        HandlerErrors++;
        Log.Error($"{c} {what}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    /// <summary>Calls a trigger handler on every running component of the object that has one.</summary>
    public void DispatchTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & HookMask.Trigger) == 0 || !c.Created || !c.IsActiveAndEnabled) continue;
            var watch = Allocations;
            long since = watch != null ? AllocationWatch.Now : 0;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: c.CallTriggerEnter(other); break;
                    case TriggerPhase.Stay: c.CallTriggerStay(other); break;
                    default: c.CallTriggerExit(other); break;
                }
            }
            catch (Exception e) { HandlerFailed(c, "trigger " + phase, e); }
            watch?.Add(c.GetType(), phase == TriggerPhase.Enter ? "trigger enter" : phase == TriggerPhase.Stay ? "trigger stay" : "trigger exit", since);
        }
    }
}
