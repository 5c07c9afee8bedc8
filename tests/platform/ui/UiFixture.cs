/*
 * Builds a small world with the user interface installed and lets a test act as its mouse and
 * keyboard. A test sets the pointer's state or queues keys, then runs a frame, in which Sample
 * passes them to the engine. PressAt, MoveTo and Release each run one frame, so a test that sets
 * the fields itself must call World.Frame before it looks at the result.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

/// <summary>A pointer and keys that a test moves frame by frame, as a window would.</summary>
internal sealed class FakePointer : IInputSource
{
    public Vector2 Position;
    public bool Held;
    private bool _wasHeld;
    public readonly List<Key> KeysThisFrame = new();

    public void Sample(InputFrame frame)
    {
        // The edges come from comparing Held with the last sampled value: held over two frames,
        // WentDown is true only in the first. A press and release set between two samples would
        // leave no edge.
        frame.SetPointer(new PointerState { Position = Position, Held = Held, WentDown = Held && !_wasHeld, WentUp = !Held && _wasHeld });
        _wasHeld = Held;
        foreach (var k in KeysThisFrame) frame.KeyDown(k);
        // Emptied after sending, so a queued key goes down in one frame only.
        KeysThisFrame.Clear();
    }
}

/// <summary>A world with the UI system, a canvas at its reference size and a test pointer.</summary>
internal sealed class UiFixture
{
    public readonly TestWorld World = new();
    public readonly UiSystem Ui;
    public readonly FakePointer Pointer = new();
    public readonly SceneObject Canvas;

    public UiFixture(int dragThreshold = 10)
    {
        Ui = UiSystem.Install(World.Engine);
        World.Engine.Input.AddSource(Pointer);
        Canvas = World.Create("Canvas");
        Canvas.AddComponent<Canvas>();
        World.Create("EventSystem").AddComponent<EventDispatcher>().DragThreshold = dragThreshold;
    }

    public T Add<T>(string name, Vector2 position, Vector2 size, SceneObject? parent = null) where T : UiElement, new()
    {
        var e = World.Create(name, parent ?? Canvas).AddComponent<T>();
        // The zero anchor makes position an offset from the parent's top-left corner, in canvas
        // units.
        e.Place(Vector2.Zero, position, size);
        return e;
    }

    public Button Button(string name, Vector2 position, Vector2 size, Action onClick, SceneObject? parent = null)
    {
        var b = Add<Button>(name, position, size, parent);
        b.OnClick.AddListener(onClick);
        return b;
    }

    public void PressAt(Vector2 at)
    {
        Pointer.Position = at;
        Pointer.Held = true;
        World.Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Pointer.Position = at;
        World.Frame();
    }

    public void Release()
    {
        Pointer.Held = false;
        World.Frame();
    }

    public void ClickAt(Vector2 at)
    {
        // Two frames, because the press must be sampled before the release can count as a change.
        PressAt(at);
        Release();
    }
}
