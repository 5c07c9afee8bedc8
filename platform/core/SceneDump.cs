/*
 * Walks the objects of an engine that are not destroyed and streams them as one indented JSON
 * document. Write brings the UI layout up to date, then goes through objects, their components and
 * the components' public fields, found by reflection, in one forward pass. WriteValue picks the
 * JSON form of a field from its runtime type and calls itself for collections and rotations.
 * References to objects, components and transforms become path strings, so links between them are
 * not followed.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Core;

/// <summary>
/// The scene as JSON: each object's path, active flag, tag and world position, and each component's type
/// and public fields (references to scene objects and components as their paths).
/// </summary>
public static class SceneDump
{
    public static void Write(Engine engine, Stream stream)
    {
        // The rectangles are those of the screen as it is now.
        var ui = engine.Ui as UiSystem;
        ui?.Layout();
        // Disposal at the end of the method flushes what is still buffered; the stream itself
        // stays open for the caller.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", engine.CurrentScene);
        w.WriteNumber("frame", engine.Clock.FrameCount);
        w.WriteNumber("clock", engine.Clock.GameTimeExact);
        w.WriteStartArray("objects");
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("path", o.Path);
            // An object whose own flag is on under a switched-off parent gives active false and
            // activeSelf true.
            w.WriteBoolean("active", o.ActiveInHierarchy);
            w.WriteBoolean("activeSelf", o.ActiveSelf);
            w.WriteString("tag", o.Tag);
            WriteVector(w, "position", o.Transform.Position);
            w.WriteStartArray("components");
            foreach (var c in o.Components)
            {
                if (c.IsDestroyed) continue;
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                w.WriteBoolean("enabled", c.Enabled);
                if (c is UiElement el)
                {
                    // Where a player sees it, in window pixels, and whether it is drawn at all.
                    var r = el.ScreenRect;
                    w.WriteStartArray("rect");
                    w.WriteNumberValue(Math.Round(r.X, 1));
                    w.WriteNumberValue(Math.Round(r.Y, 1));
                    w.WriteNumberValue(Math.Round(r.Width, 1));
                    w.WriteNumberValue(Math.Round(r.Height, 1));
                    w.WriteEndArray();
                    // With no UiSystem the rectangle is still written, but the element counts as
                    // not shown.
                    w.WriteBoolean("shown", ui != null && ui.IsShown(el));
                }
                w.WriteStartObject("fields");
                foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(c), 0);
                }
                // Without FlattenHierarchy this finds only statics declared on the component's own
                // type, while the instance query above includes inherited fields. Constants are
                // skipped; static readonly fields are kept.
                foreach (var f in c.GetType().GetFields(BindingFlags.Static | BindingFlags.Public))
                {
                    if (f.IsLiteral) continue;
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(null), 0);
                }
                // A label's text may be held in place rather than in a field: written as the field it reads as.
                if (c is Label label) w.WriteString(nameof(Label.Text), label.Text);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// The JSON writer throws on NaN and infinity, so these become 0. Rounding is done as a double,
    /// which also drops float noise: 0.1f widens to 0.10000000149 and is written as 0.1.
    /// </summary>
    private static double Round(float f) => float.IsFinite(f) ? Math.Round(f, 5) : 0;

    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        // The order of cases matters: a string is itself an IEnumerable of characters, so it must
        // be matched before the collection case. Non-finite floats and doubles go out as strings,
        // as JSON has no number for them.
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); w.WriteNumberValue(v2.X); w.WriteNumberValue(v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); w.WriteNumberValue(v3.X); w.WriteNumberValue(v3.Y); w.WriteNumberValue(v3.Z); w.WriteEndArray(); return;
            case Quaternion q: WriteValue(w, Euler.FromRotation(q), depth); return;
            case Color c: w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray(); return;
            case SceneObject o: w.WriteStringValue(o.IsDestroyed ? "(destroyed)" : o.Path); return;
            case Component c: w.WriteStringValue(c.IsDestroyed ? "(destroyed)" : $"{c.Owner.Path}#{c.GetType().Name}"); return;
            case Transform t: w.WriteStringValue(t.Owner.Path); return;
            // A field's own value has depth 0, so two levels of collections open as arrays. In a
            // List<List<int[]>> the int[] is reached at depth 2 and falls to the default case as
            // the text "System.Int32[]". The limit also stops a collection that contains itself.
            case IEnumerable e when depth < 2:
                w.WriteStartArray();
                foreach (var x in e) WriteValue(w, x, depth + 1);
                w.WriteEndArray();
                return;
            // Types without a case, such as byte or uint, end up as JSON strings, not numbers.
            default:
                w.WriteStringValue(v.ToString());
                return;
        }
    }
}
