using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.UI;

/// <summary>
/// The user interface of the running game, with or without a window: lays out every canvas, sends the
/// pointer to the topmost element under it, edits the focused text input, and carries out a scenario's
/// clicks and typing through the same paths.
/// </summary>
public sealed class UiSystem : IUiSystem
{
    private readonly Engine _engine;
    private readonly UiLayout _layout;
    private readonly TextEditing _editing;
    private readonly List<DriveControl> _driveControls = new();
    private readonly Vector2[] _touches = new Vector2[10];
    private int _touchCount;
    private EventDispatcher? _dispatcher;

    private UiElement? _pressed;
    private Vector2 _pressAt;
    private bool _dragging;

    private UiSystem(Engine engine)
    {
        _engine = engine;
        _layout = new UiLayout(engine);
        _editing = new TextEditing(this);
        Navigation = new FocusNavigation(this);
        engine.SceneLoaded += _ => _dispatcher = null;
    }

    /// <summary>Makes the UI system of the engine, with the on-screen driving controls as an input source.</summary>
    public static UiSystem Install(Engine engine)
    {
        var ui = new UiSystem(engine);
        engine.Ui = ui;
        engine.Input.AddSource(new DriveControlSource(ui._driveControls));
        return ui;
    }

    public Engine Engine => _engine;

    /// <summary>Font metrics for the caret and alignment; approximate until a window supplies a font.</summary>
    public ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The elements to draw this frame, back to front, as the last layout placed them.</summary>
    public IReadOnlyList<UiElement> DrawList => _layout.DrawList;

    /// <summary>Canvas scale of each element in the draw list (pixels per canvas unit).</summary>
    public float ScaleOf(int drawIndex) => _layout.Scales[drawIndex];

    public TextInput? Focused => _editing.Focused;

    /// <summary>The focus that the arrow keys and the gamepad move between buttons.</summary>
    public FocusNavigation Navigation { get; }

    /// <summary>The drag threshold in pixels: the "EventSystem" object's dispatcher's, else its default.</summary>
    public int DragThreshold
    {
        get
        {
            if (_dispatcher == null || _dispatcher.IsDestroyed)
                _dispatcher = _engine.Find("EventSystem")?.GetComponent<EventDispatcher>();
            return _dispatcher?.DragThreshold ?? 10;
        }
    }

    /// <summary>Text typed in this frame (characters, or a paste), for the focused input.</summary>
    public void EnqueueText(string text) => _editing.Enqueue(text);

    public void EnqueueChar(char c) => _editing.Enqueue(c);

    /// <summary>Further touch points held this frame (beyond the main pointer), for the driving controls.</summary>
    public void SetTouches(ReadOnlySpan<Vector2> touches)
    {
        _touchCount = Math.Min(touches.Length, _touches.Length);
        touches[.._touchCount].CopyTo(_touches);
    }

    /// <summary>Whether the last layout drew the element: it, its objects and its canvas are live.</summary>
    public bool IsShown(UiElement e) => e.ShownInPass == _layout.Pass && !e.IsDestroyed;

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void Layout() => _layout.Run(_driveControls);

    public void Dispatch()
    {
        Layout();
        var p = _engine.Input.Pointer;
        UpdateDriveControls(p);
        var input = _engine.Input;
        if (input.PointerEventCount > 0)
        {
            // Every press and release since the last frame, in order, where it happened: a click made
            // between two frames is still one click.
            for (int i = 0; i < input.PointerEventCount; i++)
            {
                var ev = input.GetPointerEvent(i);
                if (ev.Down) Press(ev.Position);
                else
                {
                    if (_pressed != null) Drag(ev.Position);
                    Release(ev.Position);
                }
            }
            if (_pressed != null && p.Held) Drag(p.Position);
        }
        else
        {
            if (p.WentDown) Press(p.Position);
            if (_pressed != null && (p.Held || p.WentUp)) Drag(p.Position);
            if (p.WentUp) Release(p.Position);
        }
        FocusNewlyShown();
        _editing.Run(_engine.Input);
        _engine.Input.KeysCapturedByText = _editing.Focused != null || _editing.EndedByKey;
        Navigation.Run(_engine.Input, _engine.Input.KeysCapturedByText);
    }

    /// <summary>Gives the keyboard to the text input, or takes it from every one with null.</summary>
    public void Focus(TextInput? input) => _editing.Focus(input, input == null ? default : new Vector2(float.MaxValue, 0));

    /// <summary>A text input that asks for the keyboard when shown gets it in the first frame it is on screen.</summary>
    private void FocusNewlyShown()
    {
        long frame = _engine.Clock.FrameCount;
        var list = _layout.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not TextInput t) continue;
            if (t.FocusWhenShown && t.Interactable && t.ShownFrame != frame - 1 && t.ShownFrame != frame) _editing.Focus(t, new Vector2(float.MaxValue, 0));
            t.ShownFrame = frame;
        }
    }

    /// <summary>The element that handles a press at the point: the topmost live target, or its button, slider or input.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        var list = _layout.DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.RaycastTarget || !e.ScreenRect.Contains(point.X, point.Y)) continue;
            return HandlerFor(e);
        }
        return null;
    }

    /// <summary>A press goes to the nearest control at or above the element hit; a blocking panel takes it itself.</summary>
    private static UiElement HandlerFor(UiElement hit)
    {
        if (hit is Button or Slider or TextInput or DriveControl) return hit;
        for (var o = hit.Owner; o != null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Button or Slider or TextInput && list[i].IsActiveAndEnabled) return (UiElement)list[i];
        }
        return hit;
    }

    private void Press(Vector2 at)
    {
        _pressed = HitTest(at);
        _pressAt = at;
        _dragging = false;
        if (_pressed is TextInput { Interactable: true } input) _editing.Focus(input, at);
        else _editing.Focus(null, at);
        if (_pressed is Slider { Interactable: true } s) SetSliderFromPointer(s, at);
    }

    private void Drag(Vector2 at)
    {
        if (!_dragging && Vector2.Distance(at, _pressAt) > DragThreshold) _dragging = true;
        if (_pressed is Slider { Interactable: true } s && s.IsActiveAndEnabled) SetSliderFromPointer(s, at);
    }

    private bool Release(Vector2 at)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is not Button b || _dragging) return false;
        // A click needs the release over the same live, interactable button.
        if (!b.IsActiveAndEnabled || !b.Interactable || HitTest(at) != b) return false;
        b.OnClick.Invoke(_engine.Log);
        return true;
    }

    private static void SetSliderFromPointer(Slider s, Vector2 at)
    {
        var r = s.ScreenRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((at.X - r.X) / r.Width, 0f, 1f);
        s.Value = s.MinValue + (s.MaxValue - s.MinValue) * t;
    }

    private void UpdateDriveControls(PointerState p)
    {
        for (int i = 0; i < _driveControls.Count; i++)
        {
            var c = _driveControls[i];
            var r = c.ScreenRect;
            bool held = p.Held && r.Contains(p.Position.X, p.Position.Y);
            for (int t = 0; t < _touchCount && !held; t++) held = r.Contains(_touches[t].X, _touches[t].Y);
            c.WentDown = held && !c.Held;
            c.Held = held;
        }
    }

    public bool Click(string path, out string error)
    {
        var obj = _engine.Find(path);
        if (obj == null) return Fail($"no object at '{path}'", out error);
        var button = obj.GetComponent<Button>();
        if (button == null) return Fail($"'{path}' has no button", out error);
        Layout();
        if (!button.IsActiveAndEnabled) return Fail($"button '{path}' is not active", out error);
        if (!button.Interactable) return Fail($"button '{path}' is not interactable", out error);
        var r = button.ScreenRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var hit = HitTest(centre);
        if (hit != button)
            return Fail($"the button's centre ({centre.X:F0}, {centre.Y:F0}) is covered by {(hit == null ? "nothing" : "'" + hit.Owner.Path + "'")}", out error);
        var held = _pressed;
        Press(centre);
        Release(centre);
        _pressed = held;
        error = "";
        return true;
    }

    public bool Type(string path, string text, out string error)
    {
        var obj = _engine.Find(path);
        if (obj == null) return Fail($"no object at '{path}'", out error);
        var input = obj.GetComponent<TextInput>();
        if (input == null) return Fail($"'{path}' has no text input", out error);
        if (!input.IsActiveAndEnabled) return Fail($"text input '{path}' is not active", out error);
        if (!input.Interactable) return Fail($"text input '{path}' is not interactable", out error);
        input.Text = text;
        input.Caret = input.Text.Length;
        error = "";
        return true;
    }

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
