using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>The help overlay: the help action (F1 unless rebound) shows and hides the list of controls.</summary>
public sealed class HelpOverlay : Component
{
    public SceneObject Painel = null!;
    public GameAction Acao = GameAction.Help;

    // The list of controls is as useful with the game paused.
    public override bool RunsWhilePaused => true;

    // Opened, it stands over the rest of its screen, whatever was built after it.
    protected override void OnStart() => Painel.Transform.SetAsLastSibling();

    protected override void OnFrame()
    {
        if (Engine.Input.ActionDown(Acao)) Painel.SetActive(!Painel.ActiveSelf);
    }

    public void Alternar() => Painel.SetActive(!Painel.ActiveSelf);
}
