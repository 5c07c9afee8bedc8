using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>Shows and hides a panel from buttons (the menus' links panel, the skin panel, the help overlay).</summary>
public sealed class PanelToggle : Component
{
    public SceneObject Painel = null!;

    public void Alternar() => Painel.SetActive(!Painel.ActiveSelf);

    public void Mostrar() => Painel.SetActive(true);

    public void Esconder() => Painel.SetActive(false);
}
