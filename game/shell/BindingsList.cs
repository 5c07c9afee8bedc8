using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>The help's list of the bindings in force, one line per action, written again when a binding or the language changes.</summary>
public sealed class BindingsList : Component
{
    /// <summary>One label per action, in the order of the actions.</summary>
    public List<Label> Linhas = new();

    private bool _dirty = true;

    public override bool RunsWhilePaused => true;

    protected override void OnStart()
    {
        Engine.Input.Bindings.Changed += MarkDirty;
        Texts.Changed += MarkDirty;
    }

    protected override void OnDestroyed()
    {
        Engine.Input.Bindings.Changed -= MarkDirty;
        Texts.Changed -= MarkDirty;
    }

    private void MarkDirty() => _dirty = true;

    protected override void OnFrame()
    {
        if (!_dirty || !Owner.ActiveInHierarchy) return;
        _dirty = false;
        var b = Engine.Input.Bindings;
        for (int i = 0; i < Linhas.Count && i < Bindings.ActionCount; i++)
        {
            var a = (GameAction)i;
            Linhas[i].Text = SettingsPanel.ActionName(a) + ": " + KeyNames.Of(b[a]) + "  ·  " + KeyNames.Of(b[a].Pad);
        }
    }
}
