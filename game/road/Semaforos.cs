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

    protected override void OnStart() => StartSequence(Ciclo());

    protected override void OnFrame()
    {
        // Written every frame on purpose: the light owns its tag.
        Owner.Tag = Aberto ? "Semaforo" : "AI";
    }

    // PERF: the phases Abrir (green) and Fechar (red) run as one endless sequence, each handing over to the
    // other when its wait ends; starting a new sequence per phase would allocate at every change.
    private IEnumerator<Wait> Ciclo()
    {
        bool aberto = Aberto;
        while (true)
        {
            yield return aberto ? Abrir() : Fechar();
            if (TempoInicial != 0) TempoInicial = 0;
            aberto = !aberto;
        }
    }

    /// <summary>Green phase: lamps and state switch at once; its wait is shortened by the start offset.</summary>
    private Wait Abrir()
    {
        Verde.Enabled = true;
        Vermelho.Enabled = false;
        Aberto = true;
        return Wait.Seconds(TempoAberto - TempoInicial);
    }

    /// <summary>Red phase, the same with the roles swapped.</summary>
    private Wait Fechar()
    {
        Verde.Enabled = false;
        Vermelho.Enabled = true;
        Aberto = false;
        return Wait.Seconds(TempoFechado - TempoInicial);
    }
}
