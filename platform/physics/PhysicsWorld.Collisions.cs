using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rodovia.Platform.Physics;

/// <summary>
/// Collision reporting: the physics library says when a pair of bodies starts touching, during the step; the
/// velocities then are those before the impact. After the step each new pair is told to both of its bodies'
/// <see cref="RigidBody.Collided"/> handlers, with its normal from the solved contact.
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct Begun
    {
        public Arbiter Arbiter;
        public JBody A, B;
        public Vector3 VelocityA, VelocityB;
    }

    // Room for the contacts a step begins, so the first collisions in play do not grow it.
    private readonly List<Begun> _begun = new(32);

    /// <summary>Collisions told so far (all bodies).</summary>
    public long CollisionCount { get; private set; }

    internal void HookCollisions(RigidBody rb, JBody b)
    {
        if (rb.CollisionHook == b) return;
        // PERF: one handler per body, made once.
        rb.BeginCollideHandler ??= a => Began(a);
        b.BeginCollide += rb.BeginCollideHandler;
        rb.CollisionHook = b;
    }

    private void Began(Arbiter a)
    {
        for (int i = 0; i < _begun.Count; i++) if (_begun[i].Arbiter == a) return; // told by both bodies
        _begun.Add(new Begun
        {
            Arbiter = a, A = a.Body1, B = a.Body2,
            VelocityA = JitterMath.V(a.Body1.Velocity), VelocityB = JitterMath.V(a.Body2.Velocity),
        });
    }

    private void DispatchCollisions()
    {
        if (_begun.Count == 0) return;
        for (int i = 0; i < _begun.Count; i++)
        {
            var h = _begun[i];
            // The arbiter lives on while the pair touches; one that already ended has gone to another pair.
            if (h.Arbiter.Body1 != h.A || h.Arbiter.Body2 != h.B) continue;
            var ra = h.A.Tag as RigidBody;
            var rbB = h.B.Tag as RigidBody;
            if (ra == null && rbB == null) continue;
            var rel = h.VelocityA - h.VelocityB;
            ref var data = ref h.Arbiter.Handle.Data;
            Vector3 normal, point;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                normal = JitterMath.V(data.Contact0.Normal);
                // Turned to point from the second body towards the first, whichever way the library has it.
                if (Vector3.Dot(normal, JitterMath.V(h.A.Position) - JitterMath.V(h.B.Position)) < 0f) normal = -normal;
                point = JitterMath.V(h.A.Position) + JitterMath.V(data.Contact0.RelativePosition1);
            }
            else
            {
                normal = rel.LengthSquared() > 1e-8f ? -Vector3.Normalize(rel) : Vector3.UnitY;
                point = (JitterMath.V(h.A.Position) + JitterMath.V(h.B.Position)) * 0.5f;
            }
            float speed = MathF.Max(0f, -Vector3.Dot(rel, normal));
            float invA = Movable(ra) ? 1f / ra!.Mass : 0f, invB = Movable(rbB) ? 1f / rbB!.Mass : 0f;
            float impulse = invA + invB > 0f ? speed / (invA + invB) : 0f;
            CollisionCount++;
            if (ra != null)
                ra.TellCollision(new Collision
                {
                    Body = ra, OtherBody = rbB, OtherCollider = h.B.Tag as Collider, Normal = normal, Point = point,
                    Speed = speed, Impulse = impulse, Velocity = h.VelocityA, OtherVelocity = h.VelocityB,
                });
            if (rbB != null)
                rbB.TellCollision(new Collision
                {
                    Body = rbB, OtherBody = ra, OtherCollider = h.A.Tag as Collider, Normal = -normal, Point = point,
                    Speed = speed, Impulse = impulse, Velocity = h.VelocityB, OtherVelocity = h.VelocityA,
                });
        }
        _begun.Clear();
    }

    private static bool Movable(RigidBody? rb) => rb != null && !rb.IsKinematic;
}
