using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>The speedometer needle: turns about its local Z in proportion to the speed of the body it sits on.</summary>
public class Velocimetro : Component
{
    public Transform ponteiroEixoZ = null!;

    /// <summary>Degrees of needle turn per km/h.</summary>
    public float angleFactor = -0.5f;

    private Vector3 startEulerAngles;
    private RigidBody _rigidbody = null!;
    private float velocidade;

    protected override void OnStart()
    {
        if (ponteiroEixoZ != null) startEulerAngles = ponteiroEixoZ.LocalEulerAngles;
        _rigidbody = GetComponent<RigidBody>()!;
    }

    protected override void OnFrame()
    {
        if (_rigidbody == null || ponteiroEixoZ == null) return; // not wired: the needle stays put
        velocidade = _rigidbody.Velocity.Length() * 3.6f;
        ponteiroEixoZ.LocalEulerAngles = new Vector3(startEulerAngles.X, startEulerAngles.Y,
            startEulerAngles.Z + velocidade * angleFactor);
    }
}
