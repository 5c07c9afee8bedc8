using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>
/// Off the pavement the bus is on grass: a wheel there grips less (its friction curves are scaled down) and
/// rolls harder (a drag in proportion to its load, against the motion), so leaving the road is slow and loose.
/// </summary>
public sealed class Relva : Component
{
    public WheelCollider[] Rodas = System.Array.Empty<WheelCollider>();

    /// <summary>Whether a point of the ground is paved; the scene gives its map.</summary>
    public Func<Vector3, bool> Pavimentado = null!;

    /// <summary>Grip on grass as a share of the grip on asphalt.</summary>
    public float Aderencia = 0.55f;

    /// <summary>Rolling drag on grass per newton of a wheel's load (asphalt's own rolling resistance is the tyre's).</summary>
    public float Resistencia = 0.08f;

    /// <summary>Wheels on grass after the last step.</summary>
    public int RodasNaRelva { get; private set; }

    private float[] _forward = System.Array.Empty<float>(), _sideways = System.Array.Empty<float>();
    private RigidBody? _body;

    protected override void OnStart()
    {
        if (Pavimentado == null) throw new InvalidOperationException($"{Owner.Path}: Relva needs Pavimentado");
        _body = GetComponentInParent<RigidBody>();
        _forward = new float[Rodas.Length];
        _sideways = new float[Rodas.Length];
        for (int i = 0; i < Rodas.Length; i++)
        {
            _forward[i] = Rodas[i].ForwardFriction.Stiffness;
            _sideways[i] = Rodas[i].SidewaysFriction.Stiffness;
        }
    }

    protected override void OnPhysicsStep()
    {
        float load = 0f;
        int onGrass = 0;
        for (int i = 0; i < Rodas.Length; i++)
        {
            var w = Rodas[i];
            bool grass = w.GetGroundHit(out var hit) && !Pavimentado(hit.Point);
            float k = grass ? Aderencia : 1f;
            w.ForwardFriction.Stiffness = _forward[i] * k;
            w.SidewaysFriction.Stiffness = _sideways[i] * k;
            if (!grass) continue;
            onGrass++;
            load += hit.Force;
        }
        RodasNaRelva = onGrass;
        var b = _body;
        if (b == null || load <= 0f) return;
        var v = b.Velocity;
        float speed = v.Length();
        if (speed < 0.05f) return;
        // Never more than stops the bus within the step: grass slows, it does not push back.
        float dt = Engine.Clock.StepDelta;
        float force = MathF.Min(Resistencia * load, b.Mass * speed / dt);
        b.AddForce(-v / speed * force);
    }
}
