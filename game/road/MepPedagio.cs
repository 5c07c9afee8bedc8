using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Game;

/// <summary>
/// A toll lane: the entry and exit triggers set its flags, and every frame the barrier arm eases toward
/// open or closed while the blocking object follows the lane's state.
/// </summary>
public class MepPedagio : Component
{
    /// <summary>A rate, not a duration: each frame the arm covers this × frame delta of its remaining turn.</summary>
    public float tempoAnimacao = 3f;

    public float grausGirar = 90f;
    public SceneObject objBloqueio = null!;

    /// <summary>The arm; its closed pose is its identity local rotation.</summary>
    public Transform objetoPraRotacionar = null!;

    public bool temVeiculoEsperando;
    public bool veiculoAcabouDeSair;
    public bool ehPraLiberar;
    private Quaternion rotacaoAlvo;

    protected override void OnStart() => objBloqueio.SetActive(false);

    protected override void OnFrame()
    {
        if (temVeiculoEsperando)
        {
            objBloqueio.SetActive(true);
            ehPraLiberar = true;
        }

        Quaternion alvo;
        if (veiculoAcabouDeSair)
        {
            // The exit wins over a waiting vehicle.
            objBloqueio.SetActive(false);
            ehPraLiberar = false;
            alvo = Quaternion.Identity;
        }
        else if (ehPraLiberar)
        {
            alvo = Euler.ToRotation(grausGirar, 0f, 0f);
        }
        else
        {
            alvo = Quaternion.Identity;
        }
        rotacaoAlvo = alvo;

        objetoPraRotacionar.LocalRotation =
            MathX.Slerp(objetoPraRotacionar.LocalRotation, rotacaoAlvo, tempoAnimacao * Engine.Clock.FrameDelta);
    }
}
