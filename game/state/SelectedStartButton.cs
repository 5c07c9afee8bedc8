using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>Marks the start button of the bus on show, so the player sees which button drives it.</summary>
public sealed class SelectedStartButton : Component
{
    public Button[] Botoes = [];
    public Color Normal = new(0.16f, 0.45f, 0.85f);
    public Color Selecionado = new(0.15f, 0.6f, 0.3f);

    protected override void OnLateFrame()
    {
        int index = DataGame.SelectionIndexCar;
        for (int i = 0; i < Botoes.Length; i++) Botoes[i].Color = i == index ? Selecionado : Normal;
    }
}

/// <summary>
/// Sends a panel aside while any of the watched panels is open and brings it back when they all close (the name
/// prompt, under the links or the help opened over it); what shows or hides the panel otherwise is left alone.
/// </summary>
public sealed class StandAsideWhileAnyActive : Component
{
    public SceneObject[] Objetos = [];
    public SceneObject Alvo = null!;

    private bool _aside;

    protected override void OnLateFrame()
    {
        bool any = false;
        for (int i = 0; i < Objetos.Length && !any; i++) any = Objetos[i].ActiveSelf;
        if (any && Alvo.ActiveSelf)
        {
            Alvo.SetActive(false);
            _aside = true;
        }
        else if (!any && _aside)
        {
            Alvo.SetActive(true);
            _aside = false;
        }
    }
}

/// <summary>Shows its object exactly while none of the watched objects is (a hint where no button stands yet).</summary>
public sealed class ShowWhileNoneActive : Component
{
    public SceneObject[] Objetos = [];
    public SceneObject? Alvo;

    protected override void OnLateFrame()
    {
        bool any = false;
        for (int i = 0; i < Objetos.Length && !any; i++) any = Objetos[i].ActiveSelf;
        // The target may be gone (a notice that removed itself); this component stays on a live parent.
        var target = Alvo ?? Owner;
        if (!target.IsDestroyed) target.SetActive(!any);
    }
}

/// <summary>Shows each label's parent panel exactly while the label has a text (a camera's reading with its caption).</summary>
public sealed class ShowWhileText : Component
{
    public Label[] Textos = [];

    protected override void OnLateFrame()
    {
        for (int i = 0; i < Textos.Length; i++)
        {
            var panel = Textos[i].Owner.Parent;
            bool shown = Textos[i].Chars.Length > 0; // not Text: a text written in place would be made a string
            if (panel != null && panel.ActiveSelf != shown) panel.SetActive(shown);
        }
    }
}
