using Rodovia.Platform.Core;
using Rodovia.Platform.Input;

namespace Rodovia.Game;

/// <summary>
/// The pause: the pause action (P, the pad's Start) or the window losing focus stops the game and shows the
/// panel of Continue, Settings, Garage and Quit; the pause action or Continue resumes. Quit goes the way of
/// the back key: the store is flushed and "Quit app" logged.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject Painel = null!;
    public SettingsPanel Configuracoes = null!;
    public string CenaGaragem = "Garage";

    public override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        bool asked = Engine.TakePauseRequest();
        // While the settings wait for a new key, the pause key is that key, not a toggle.
        if (Configuracoes.Capturando >= 0) return;
        if (Engine.Input.ActionDown(GameAction.Pause))
        {
            if (Engine.Paused) Continuar();
            else Pausar();
        }
        else if (asked && !Engine.Paused) Pausar();
    }

    public void Pausar()
    {
        if (Engine.Paused) return;
        Engine.Pause();
        Painel.SetActive(true);
    }

    public void Continuar()
    {
        Configuracoes.Fechar();
        Painel.SetActive(false);
        Engine.Resume();
    }

    public void AbrirConfiguracoes() => Configuracoes.Abrir();

    public void Garagem() => Engine.LoadScene(CenaGaragem);

    public void Sair()
    {
        Engine.Device.Quit();
        Engine.Log.Line("Quit app");
    }
}
