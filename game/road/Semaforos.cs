using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;

namespace Rodovia.Game;

/// <summary>
/// A traffic light: an endless green/red cycle on two lamps. The rest of the scene sees the phase only
/// through this object's tag, "Semaforo" while green and "AI" while red.
/// </summary>
public class Semaforos : Component
{
    public bool Aberto;

    /// <summary>Seconds cut from the first phase, so lights with the same lengths can run offset.</summary>
    public int TempoInicial;

    public int TempoAberto;
    public int TempoFechado;
    public Light Verde = null!;
    public Light Vermelho = null!;

    protected override void OnStart() => StartSequence(Aberto ? Abrir() : Fechar());

    protected override void OnFrame()
    {
        // Written every frame on purpose: the light owns its tag.
        Owner.Tag = Aberto ? "Semaforo" : "AI";
    }

    private IEnumerator<Wait> Abrir()
    {
        Verde.Enabled = true;
        Vermelho.Enabled = false;
        Aberto = true;
        yield return Wait.Seconds(TempoAberto - TempoInicial);
        if (TempoInicial != 0) TempoInicial = 0;
        StartSequence(Fechar());
    }

    private IEnumerator<Wait> Fechar()
    {
        Verde.Enabled = false;
        Vermelho.Enabled = true;
        Aberto = false;
        yield return Wait.Seconds(TempoFechado - TempoInicial);
        if (TempoInicial != 0) TempoInicial = 0;
        StartSequence(Abrir());
    }
}
