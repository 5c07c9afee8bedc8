using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.UI;

/// <summary>
/// Places the elements of every canvas in window pixels, depth first (children over parents, later
/// siblings over earlier ones), and keeps the list of what is shown in drawing order.
/// </summary>
internal sealed class UiLayout
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    // PERF: the canvases kept between layouts (two a frame) rather than found by walking every object.
    private readonly ComponentSet<Canvas> _canvasSet = new();
    private readonly List<UiElement> _drawList = new();
    private readonly List<float> _scales = new();
    private List<DriveControl> _drive = null!;

    public UiLayout(Engine engine) => _engine = engine;

    public List<UiElement> DrawList => _drawList;

    /// <summary>Counts the layout passes; an element placed in the last pass carries the same number.</summary>
    public long Pass { get; private set; }
    public List<float> Scales => _scales;

    public void Run(List<DriveControl> driveControls)
    {
        _drive = driveControls;
        Pass++;
        _drawList.Clear();
        _scales.Clear();
        _drive.Clear();
        _canvasSet.Fill(_engine, _canvases);
        SortCanvases();
        float w = _engine.Screen.Width, h = _engine.Screen.Height;
        var screen = new Rect(0, 0, w, h);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var refSize = canvas.ReferenceSize;
            // The canvas keeps its reference proportions inside the window: nothing anchored falls off-screen.
            float scale = refSize.X > 0 && refSize.Y > 0 ? MathF.Min(w / refSize.X, h / refSize.Y) : 1f;
            canvas.Scale = scale;
            PlaceChildren(canvas.Owner, screen, scale);
        }
    }

    // Insertion sort: stable by sort order, and it allocates nothing.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void Place(SceneObject obj, Rect parent, float scale)
    {
        var rect = parent;
        bool first = true;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || e.IsDestroyed) continue;
            var r = Compute(e, parent, scale);
            e.ScreenRect = r;
            if (first) { rect = r; first = false; }
            if (!e.Enabled) continue;
            e.ShownInPass = Pass;
            _drawList.Add(e);
            _scales.Add(scale);
            if (e is DriveControl d) _drive.Add(d);
        }
        PlaceChildren(obj, rect, scale);
    }

    private void PlaceChildren(SceneObject obj, Rect rect, float scale)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() != null) continue; // a nested canvas is a root of its own
            Place(child, rect, scale);
        }
    }

    /// <summary>The element's rectangle: anchors in the parent, the pivot offset from the anchor point, the size added to the anchored span.</summary>
    internal static Rect Compute(UiElement e, Rect parent, float scale)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + e.AnchorMin * pSize;
        var aMax = pMin + e.AnchorMax * pSize;
        var size = aMax - aMin + e.Size * scale;
        var pivotAt = aMin + (aMax - aMin) * e.Pivot + e.Position * scale;
        var min = pivotAt - e.Pivot * size;
        return new Rect(min.X, min.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }
}
