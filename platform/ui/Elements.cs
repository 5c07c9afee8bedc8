using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.UI;

/// <summary>
/// A user interface element on a canvas. Its rectangle is laid out in canvas units (the canvas's reference
/// size, scaled to the window): an anchor rectangle in the parent (0..1, y down), a pivot, an offset of the
/// pivot from the anchor and a size. Anchors that differ stretch the element with the parent.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, canvas units, x right and y down.</summary>
    public Vector2 Position;

    /// <summary>Size in canvas units; along a stretched axis it is added to the anchored span.</summary>
    public Vector2 Size = new(160, 40);

    /// <summary>Whether the element takes pointer events.</summary>
    public bool RaycastTarget = true;

    /// <summary>The element's rectangle in window pixels, as the last layout pass placed it.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>Whether the arrow keys' and the gamepad's focus is on this element (drawn with a ring).</summary>
    public bool HasNavFocus { get; internal set; }

    /// <summary>The layout pass that last drew the element.</summary>
    internal long ShownInPass = -1;

    /// <summary>Places the element: anchored at a corner or edge of its parent, with an offset and size.</summary>
    public UiElement Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Position = position;
        Size = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Fills the parent, with margins in canvas units.</summary>
    public UiElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Vector2.Zero;
        Position = new Vector2(left, top);
        Size = new Vector2(-(left + right), -(top + bottom));
        return this;
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text label. Its text is set as a string, or written in place from characters (<see cref="SetText"/>): a text
/// that changes while driving (a balance, a reading) then takes no new string per change.
/// </summary>
public class Label : UiElement
{
    private string _text = "";
    // PERF: a text written in place is kept here, in a buffer that only grows; a string is made of it only when read.
    private char[] _chars = Array.Empty<char>();
    private int _length;
    private bool _inPlace, _stringMade = true;

    /// <summary>
    /// The text as a string. A text written in place is made into one when read (and kept until it changes), so
    /// what reads it each frame should read <see cref="Chars"/> instead.
    /// </summary>
    public string Text
    {
        get
        {
            if (!_stringMade)
            {
                _text = new string(_chars, 0, _length);
                _stringMade = true;
            }
            return _text;
        }
        set
        {
            value ??= "";
            // The very string is kept (a text of the language tables is made again from it in another language);
            // only a different text counts as a change.
            if (!Chars.SequenceEqual(value)) TextVersion++;
            _text = value;
            _inPlace = false;
            _stringMade = true;
        }
    }

    /// <summary>The text shown, wherever it is held.</summary>
    public ReadOnlySpan<char> Chars => _inPlace ? _chars.AsSpan(0, _length) : _text.AsSpan();

    /// <summary>Goes up by one whenever the text changes, so what is made of it (its encoded bytes) can be made again.</summary>
    public int TextVersion { get; private set; }

    /// <summary>
    /// Makes room now for a text of this many characters written in place, so the first one written while driving
    /// allocates nothing; what the label shows does not change.
    /// </summary>
    public void Reserve(int chars)
    {
        if (_chars.Length >= chars) return;
        var room = new char[chars];
        _chars.AsSpan(0, _length).CopyTo(room);
        _chars = room;
    }

    /// <summary>Shows these characters, copied into the label's own buffer; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        bool same = Chars.SequenceEqual(text);
        if (same && _inPlace) return;
        if (!same) TextVersion++;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, Math.Max(32, _chars.Length * 2))];
        text.CopyTo(_chars);
        _length = text.Length;
        _inPlace = true;
        // The same characters as the string held: that string still reads right.
        _stringMade = same;
    }

    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public bool Bold;

    /// <summary>Whether a text too wide for the label's width is drawn smaller until it fits (a notice whose words vary).</summary>
    public bool ShrinkToFit;

    public Label() => RaycastTarget = false;
}

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>An image: a colour, an optional texture, and for a filled image the part shown.</summary>
public class Image : UiElement
{
    private float _fillAmount = 1f;

    public Color Color = Color.White;
    public Texture? Texture;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>Rounded corners, in canvas units (0 for square).</summary>
    public float CornerRadius;

    /// <summary>The part shown when filled, kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }

    public Image() => RaycastTarget = false;
}

/// <summary>A slider whose value is kept within its minimum and maximum.</summary>
public class Slider : UiElement
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public bool Interactable = true;
    public Color FillColor = new(0.2f, 0.6f, 1f);
    public Color BackgroundColor = new(0.15f, 0.15f, 0.18f, 0.9f);

    public float MinValue
    {
        get => _min;
        set { _min = value; Value = _value; }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            _value = float.IsNaN(value) ? lo : MathX.Clamp(value, lo, hi);
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue => _max == _min ? 0f : (_value - _min) / (_max - _min);
}

/// <summary>
/// A button's click event: listeners called in order. Bindings made by a scene builder are listeners too,
/// so replacing the event with a new empty one drops both.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    // PERF: the copy a click calls from, kept between clicks and sized as listeners are added (when the scene is built).
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        Room();
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a public operation of a component, with no argument or one fixed argument; checked now.</summary>
    public ClickEvent Bind(Component target, string operation, object? argument = null)
    {
        _listeners.Add(Operations.Resolve(target, operation, argument));
        Room();
        return this;
    }

    private void Room()
    {
        if (_snapshot.Length < _listeners.Count) _snapshot = new Action[_listeners.Capacity];
    }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke(Log? log = null)
    {
        // Copy: a listener may add or remove listeners. A click made by a listener of this same event gets a copy of its own.
        int n = _listeners.Count;
        bool own = !_invoking;
        var snapshot = own && _snapshot.Length >= n ? _snapshot : new Action[n];
        _listeners.CopyTo(snapshot);
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snapshot[i](); }
                catch (Exception e) when (log != null)
                {
                    log.Error($"click listener failed: {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e)}");
                }
            }
        }
        finally
        {
            if (own)
            {
                _invoking = false;
                Array.Clear(snapshot, 0, n); // holds no listener past the click
            }
        }
    }
}

/// <summary>A button: a background, a caption, and a click event.</summary>
public class Button : UiElement
{
    public ClickEvent OnClick { get; set; } = new();
    public bool Interactable = true;
    public Color Color = new(0.16f, 0.45f, 0.85f);
    public Color TextColor = Color.White;
    public string Text = "";
    public float FontSize = 22f;
    public float CornerRadius = 8f;

    /// <summary>Room at the face's left that the caption keeps clear of, in canvas units (an emblem drawn on the button stands there).</summary>
    public float TextInset;

    /// <summary>Calls the listeners, as a click through the dispatcher does.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke(Engine.Log);
    }
}

/// <summary>A one-line text input.</summary>
public class TextInput : UiElement
{
    private string _text = "";

    /// <summary>Most characters the field holds, counted as they show (text elements); 0 for no limit.</summary>
    public int CharacterLimit;
    public string Placeholder = "";
    public float FontSize = 22f;
    public Color TextColor = Color.Black;
    public Color BackgroundColor = Color.White;
    public bool Interactable = true;

    /// <summary>Caret position, in characters from the start.</summary>
    public int Caret;

    public bool IsFocused { get; internal set; }

    /// <summary>Takes the keyboard when it comes into view (a panel that asks for a name opens ready to type).</summary>
    public bool FocusWhenShown;

    /// <summary>Enter pressed in the field: its listeners run after the field lets the keys go.</summary>
    public ClickEvent OnSubmit { get; set; } = new();

    /// <summary>The last frame whose dispatch found the field on screen.</summary>
    internal long ShownFrame = -2;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = TextElements.Cut(value, CharacterLimit);
            _text = value;
            Caret = Math.Clamp(Caret, 0, _text.Length);
        }
    }
}

/// <summary>The canvas: the root of a tree of UI elements, scaled from its reference size to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize = new(1280, 720);

    /// <summary>Canvases are drawn in ascending order.</summary>
    public int SortOrder;

    /// <summary>Window pixels per canvas unit, as the last layout found it.</summary>
    public float Scale { get; internal set; } = 1f;
}

/// <summary>The event dispatcher, on the object named "EventSystem": pointer and keyboard to the canvas.</summary>
public sealed class EventDispatcher : Component
{
    /// <summary>A press that moves further than this many pixels is a drag, not a click.</summary>
    public int DragThreshold = 10;
}
