/*
 * Turns the wheel object about one local axis: the start angle is read once, then each frame the
 * eased input becomes an offset from it.
 */
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Game;

/// <summary>The cab's steering wheel: follows the steering input at a limited rate, several turns at full lock.</summary>
public class Volante : Component
{
    public enum Tipos
    {
        GirarEmY = 0,
        GirarEmZ = 1,
    }

    public Tipos Rotacao = Tipos.GirarEmZ;
    public SceneObject? objVolante;

    /// <summary>Input units per second the wheel may move.</summary>
    public float velGiroVolante = 2f;

    public float numeroDeVoltas = 1.5f;
    public bool inverterGiro;
    private float rotacInicVloantAxis;
    private float angulo2Volante;

    protected override void OnStart()
    {
        if (objVolante == null) return;
        var e = objVolante.Transform.LocalEulerAngles;
        if (Rotacao == Tipos.GirarEmZ) rotacInicVloantAxis = e.Z;
        else if (Rotacao == Tipos.GirarEmY) rotacInicVloantAxis = e.Y;
    }

    protected override void OnFrame()
    {
        if (objVolante == null) return;
        float alvo = Engine.Input.GetAxis("Horizontal") * (inverterGiro ? -1f : 1f);
        // The step scales with frame time, so at velGiroVolante 2 going from 0 to 1 takes half a
        // second at any frame rate.
        angulo2Volante = MathX.MoveTowards(angulo2Volante, alvo, Engine.Clock.FrameDelta * velGiroVolante);

        var t = objVolante.Transform;
        var e = t.LocalEulerAngles;
        // Built from the start angle, not the current one, so turns don't add up over frames:
        // input 1 with 1.5 turns gives 1 * 1.5 * 360 = 540 degrees past it.
        float a = rotacInicVloantAxis + angulo2Volante * numeroDeVoltas * 360f;
        if (Rotacao == Tipos.GirarEmZ) t.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, a);
        else if (Rotacao == Tipos.GirarEmY) t.LocalEulerAngles = new System.Numerics.Vector3(e.X, a, e.Z);
    }
}
