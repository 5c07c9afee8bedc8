using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>Turns lamps on from dusk to dawn, following the day-night clock.</summary>
public sealed class NightLights : Component
{
    public Dia_Noite Dia = null!;
    public Light[] Lampadas = System.Array.Empty<Light>();
    public float Acende = 18f;
    public float Apaga = 6.5f;

    protected override void OnLateFrame()
    {
        float h = Dia.TempoAtual;
        bool on = h >= Acende || h < Apaga;
        for (int i = 0; i < Lampadas.Length; i++) Lampadas[i].Enabled = on;
    }
}
