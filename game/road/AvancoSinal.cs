using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// The bus crossing a stop line of its own direction while that light is red: the passengers feel it (and the
/// screen says so). The lights are those facing the bus's direction along its road, with their stop lines.
/// </summary>
public sealed class AvancoSinal : Component
{
    public RoadPosition Posicao = null!;
    public Semaforos[] Luzes = Array.Empty<Semaforos>();
    public float[] LinhaS = Array.Empty<float>();
    public Satisfacao? Satisfacao;

    /// <summary>The notice shown for a few seconds after a red light.</summary>
    public SceneObject? Aviso;
    public float TempoAviso = 3f;

    /// <summary>The bus's offset from the centreline within which it is in its own lane, metres.</summary>
    public float Faixa = 6f;

    public int Avancos { get; private set; }

    private double _hideAt = double.NegativeInfinity;

    protected override void OnStart() => Aviso?.SetActive(false);

    protected override void OnFrame()
    {
        float to = Posicao.S, from = to - Posicao.Avanco;
        if (Posicao.Avanco > 0f && Posicao.Lado > -0.5f && Posicao.Lado < Faixa)
            for (int i = 0; i < Luzes.Length; i++)
            {
                if (Luzes[i].Aberto) continue;
                if (Posicao.Delta(from, LinhaS[i]) >= 0f && Posicao.Delta(LinhaS[i], to) > 0f) Ran();
            }
        if (Aviso != null && Aviso.ActiveSelf && Engine.Clock.GameTimeExact >= _hideAt) Aviso.SetActive(false);
    }

    private void Ran()
    {
        Avancos++;
        Satisfacao?.Sinal();
        if (Aviso == null) return;
        Aviso.SetActive(true);
        _hideAt = Engine.Clock.GameTimeExact + TempoAviso;
    }
}
