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

    /// <summary>Whether lamps are lit at an hour: from <paramref name="on"/> until <paramref name="off"/> the next morning.</summary>
    public static bool IsNight(float hour, float on, float off) => hour >= on || hour < off;

    protected override void OnLateFrame()
    {
        bool on = IsNight(Dia.TempoAtual, Acende, Apaga);
        for (int i = 0; i < Lampadas.Length; i++) Lampadas[i].Enabled = on;
    }
}
