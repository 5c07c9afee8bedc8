using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// The on-screen fuel gauge: the slider's level drains at a constant rate of play time, and the bar mirrors
/// it (one frame behind) in green, yellow or red.
/// </summary>
public class SistemaDeGasolinaESono : Component
{
    public Image UPGasolina = null!;

    /// <summary>Shown by the scene beneath the bar; nothing reads it.</summary>
    public Image? DOWNGasolina;

    public Slider controleDeGasolina = null!;
    public Color verde = new(0f, 1f, 0f, 1f);
    public Color amarelo = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color vermelho = new(1f, 0f, 0f, 1f);
    public float variaçaoDeConsumo = 0.01f;

    protected override void OnStart()
    {
        if (UPGasolina == null) return;
        UPGasolina.Type = ImageType.Filled;
        UPGasolina.FillMethod = FillMethod.Horizontal;
        UPGasolina.FillOrigin = FillOrigin.Left;
    }

    protected override void OnFrame()
    {
        if (UPGasolina == null || controleDeGasolina == null) return; // not wired: no gauge
        UPGasolina.FillAmount = controleDeGasolina.Value;
        // The slider keeps the value within its range, so the level stops at its minimum.
        controleDeGasolina.Value -= variaçaoDeConsumo * Engine.Clock.FrameDelta;

        float v = controleDeGasolina.Value;
        if (v > 0.5f) UPGasolina.Color = verde;
        if (v <= 0.5f) UPGasolina.Color = amarelo;
        if (v <= 0.3f) UPGasolina.Color = vermelho;
    }
}
