using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>
/// Automatic sliding doors: open while anything is inside the volume, closed when it is empty. Each door eases
/// toward its open marker or back to where it stood at start, in local coordinates.
/// </summary>
public class PortaAuto : Component
{
    public SceneObject porta1 = null!;
    public SceneObject posAberto1 = null!;
    public SceneObject porta2 = null!;
    public SceneObject posAberto2 = null!;

    /// <summary>Fraction of the remaining way covered per second.</summary>
    public float velocidade = 2f;

    private Vector3 posicInicP1;
    private Vector3 posicInicP2;
    private int numObjDentro;

    protected override void OnStart()
    {
        numObjDentro = 0;
        posicInicP1 = porta1.Transform.LocalPosition;
        posicInicP2 = porta2.Transform.LocalPosition;
    }

    protected override void OnTriggerEnter(Collider other) => numObjDentro += 1;

    // Never below 0, so a stray exit does not keep the doors shut at the next entry.
    protected override void OnTriggerExit(Collider other) => numObjDentro = Math.Max(numObjDentro - 1, 0);

    protected override void OnFrame()
    {
        float t = velocidade * Engine.Clock.FrameDelta;
        Transform p1 = porta1.Transform, p2 = porta2.Transform;
        if (numObjDentro >= 1)
        {
            p1.LocalPosition = MathX.Lerp(p1.LocalPosition, posAberto1.Transform.LocalPosition, t);
            p2.LocalPosition = MathX.Lerp(p2.LocalPosition, posAberto2.Transform.LocalPosition, t);
        }
        else
        {
            p1.LocalPosition = MathX.Lerp(p1.LocalPosition, posicInicP1, t);
            p2.LocalPosition = MathX.Lerp(p2.LocalPosition, posicInicP2, t);
        }
    }
}
