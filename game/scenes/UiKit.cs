/*
 * Creates interface elements for the scene builders: each helper makes an object, adds one
 * component and sets its look and place. Canvas and Group return the object, since they serve as
 * parents, while the others return the component, so the caller can adjust it or bind its events
 * and reach the object through Owner. The helpers keep no state between calls.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Scenes;

/// <summary>Shorthands for the scenes' user interface: canvases, panels, labels and buttons, placed in canvas units (1280 × 720).</summary>
public static class UiKit
{
    /// <summary>
    /// Used when Panel gets no colour; slightly transparent, so the scene shows through.
    /// </summary>
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.82f);
    public static readonly Color Accent = new(0.95f, 0.62f, 0.1f);
    public static readonly Color ButtonBlue = new(0.16f, 0.45f, 0.85f);
    public static readonly Color ButtonGreen = new(0.15f, 0.6f, 0.3f);
    public static readonly Color ButtonRed = new(0.75f, 0.18f, 0.15f);
    public static readonly Color ButtonGrey = new(0.3f, 0.33f, 0.38f);

    /// <summary>
    /// Anchors run from 0 to 1, rightwards and downwards. Offsets follow the same directions, so
    /// moving inwards from the right or bottom edge takes a negative value: Bottom with (0, -14)
    /// lies 14 units above the edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static SceneObject Canvas(Engine e, string name = "Canvas", int sortOrder = 0)
    {
        var o = e.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty group: a full-size element that only holds children.</summary>
    public static SceneObject Group(Engine e, SceneObject parent, string name)
    {
        var o = e.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        // The image is there for its full-size layout, so it is made invisible.
        img.Color = Color.Clear;
        img.Stretch();
        return o;
    }

    /// <summary>
    /// The colour is nullable because a static readonly value cannot be a default argument. Callers
    /// whose panel must let clicks through turn RaycastTarget off afterwards.
    /// </summary>
    public static Image Panel(Engine e, SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var o = e.CreateObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = 10f;
        img.Place(anchor, pos, size);
        // A panel catches clicks so that what lies under it is not pressed through it.
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>
    /// Callers pass an empty text when a component is to write it later, as the money panel does.
    /// </summary>
    public static Label Label(Engine e, SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 24f, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var o = e.CreateObject(name, parent);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        l.Color = color ?? Color.White;
        l.Bold = bold;
        l.Place(anchor, pos, size);
        return l;
    }

    /// <summary>
    /// No action is bound here; the caller adds it through OnClick on the returned button.
    /// </summary>
    public static Button Button(Engine e, SceneObject parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null, float fontSize = 22f)
    {
        var o = e.CreateObject(name, parent);
        var b = o.AddComponent<Button>();
        b.Text = text;
        b.Color = color ?? ButtonBlue;
        b.FontSize = fontSize;
        b.Place(anchor, pos, size);
        return b;
    }

    /// <summary>
    /// Focus and submit behaviour are left to the caller, as in the name panel.
    /// </summary>
    public static TextInput Input(Engine e, SceneObject parent, string name, string placeholder, Vector2 anchor, Vector2 pos, Vector2 size, int limit = 0)
    {
        var o = e.CreateObject(name, parent);
        var t = o.AddComponent<TextInput>();
        t.Placeholder = placeholder;
        t.CharacterLimit = limit;
        t.Place(anchor, pos, size);
        return t;
    }
}
