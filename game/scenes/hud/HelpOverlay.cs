using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>The help overlay: F1 shows and hides the list of controls.</summary>
public sealed class HelpOverlay : Component
{
    public SceneObject Painel = null!;
    public Key Tecla = Key.F1;

    protected override void OnFrame()
    {
        if (Engine.Input.KeyDown(Tecla)) Painel.SetActive(!Painel.ActiveSelf);
    }

    public void Alternar() => Painel.SetActive(!Painel.ActiveSelf);
}
