using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Scenes.World;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// Follows a change of language on the screen that is up: every label, button caption and input hint that came
/// from the language tables is read again, and every sign painted with their words is painted again, in place,
/// so an open panel stays open and a trip goes on. What a component writes every frame (money, speed, clock)
/// follows by itself.
/// </summary>
public class TextRefresh : Component
{
    private readonly List<Label> _labels = new();
    private readonly List<Button> _buttons = new();
    private readonly List<TextInput> _inputs = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Image> _images = new();
    private readonly List<TrocaItinerario> _cycles = new();
    private readonly HashSet<Texture> _seenTextures = new();
    private int _seen;

    // A language chosen in the settings over the pause panel shows on that panel too.
    public override bool RunsWhilePaused => true;

    protected override void OnCreate() => _seen = Texts.Version;

    protected override void OnFrame()
    {
        int version = Texts.Version;
        if (version == _seen) return;
        _seen = version;
        Engine.FindComponents(_labels, includeInactive: true);
        Engine.FindComponents(_buttons, includeInactive: true);
        Engine.FindComponents(_inputs, includeInactive: true);
        foreach (var l in _labels) l.Text = Texts.Refresh(l.Text);
        foreach (var b in _buttons) b.Text = Texts.Refresh(b.Text);
        foreach (var t in _inputs) t.Placeholder = Texts.Refresh(t.Placeholder);
        _labels.Clear();
        _buttons.Clear();
        _inputs.Clear();
        RepaintSigns();
    }

    private void RepaintSigns()
    {
        Engine.FindComponents(_renderers, includeInactive: true);
        Engine.FindComponents(_images, includeInactive: true);
        Engine.FindComponents(_cycles, includeInactive: true);
        foreach (var r in _renderers)
            foreach (var m in r.SharedMaterials)
                foreach (var slot in m.Slots.Values) Repaint(slot.Texture);
        foreach (var i in _images) Repaint(i.Texture);
        foreach (var c in _cycles)
            foreach (var t in c.textures) Repaint(t);
        _renderers.Clear();
        _images.Clear();
        _cycles.Clear();
        _seenTextures.Clear();
    }

    private void Repaint(Texture? t)
    {
        if (t != null && _seenTextures.Add(t)) PixelFont.Repaint(t);
    }
}
