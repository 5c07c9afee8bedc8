using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The help's second column: every action with the key and gamepad button it has now.</summary>
public static class BindingsHelp
{
    /// <summary>The column's width, and the gap between it and the help beside it.</summary>
    public const float Width = 320f, Gap = 10f;

    public static BindingsList Add(Engine e, SceneObject helpPanel)
    {
        var panel = Panel(e, helpPanel, "Teclas", Right, new Vector2(Gap + Width, 0), new Vector2(Width, 48 + Bindings.ActionCount * 24), new Color(0.02f, 0.03f, 0.06f, 0.93f));
        var list = panel.Owner.AddComponent<BindingsList>();
        Label(e, panel.Owner, "Titulo", Texts.Get("help.bindings"), TopLeft, new Vector2(16, 12), new Vector2(290, 28), 20f, Rodovia.Platform.UI.TextAlign.Left, Accent, bold: true).Pivot = Vector2.Zero;
        for (int i = 0; i < Bindings.ActionCount; i++)
        {
            var l = Label(e, panel.Owner, "Linha" + i, "", TopLeft, new Vector2(16, 44 + i * 24), new Vector2(296, 22), 15f, Rodovia.Platform.UI.TextAlign.Left);
            l.Pivot = Vector2.Zero;
            list.Linhas.Add(l);
        }
        return list;
    }
}
