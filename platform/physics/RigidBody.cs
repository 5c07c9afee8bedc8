using System.Numerics;
using Rodovia.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rodovia.Platform.Physics;

/// <summary>How a body's collisions are found: at the end pose of each step, or swept along its motion.</summary>
public enum CollisionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
}

/// <summary>
/// A simulated body. Its pose goes to the transform after each physics step; a transform moved by code
/// (a tow) goes to the body at the next step. Colliders on its object and its children make its shape.
/// </summary>
public class RigidBody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _kinematic;
    private CollisionMode _collisionMode;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _pendingVelocity, _pendingAngular;

    internal JBody? JBody;
    // PERF: the simulation body of a switched-off body, kept shapeless and static for when it comes back
    // (pooled traffic goes off and on all the time), so coming back allocates nothing.
    internal JBody? ParkedBody;
    internal PhysicsWorld? World;
    internal int SyncedVersion = -1;
    internal bool ShapesDirty = true;
    internal int ChildVersionSum = -1;
    internal Vector3 AutoCenterOfMass;
    internal Vector3 ForceAccum, TorqueAccum;
    internal bool HasMoveTarget, HasRotateTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;
    internal Vector3 PrevPos, CurPos;
    // A kinematic body that stood still over the last step, and whether its transform shows the step's pose
    // exactly (not one placed between two steps): then nothing needs writing back.
    internal bool Still, ShowsCurrent;
    internal Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    internal readonly List<WheelCollider> Wheels = new();
    internal float WheelSpeedThreshold = 1000f;
    internal int WheelStepsBelow = 1, WheelStepsAbove = 1;
    internal int WheelIterations = 1;

    /// <summary>
    /// Told when this body starts touching another body or a fixed collider, after the step it happened in,
    /// with the impact (see <see cref="Collision"/>).
    /// </summary>
    public event Action<Collision>? Collided;

    internal Action<Jitter2.Dynamics.Arbiter>? BeginCollideHandler;
    internal JBody? CollisionHook;

    internal void TellCollision(in Collision c)
    {
        if (!IsDestroyed) Collided?.Invoke(c);
    }

    /// <summary>Linear drag: the velocity is scaled by 1 − drag × step in each step.</summary>
    public float LinearDrag;

    /// <summary>Angular drag: the angular velocity is scaled by 1 − drag × step in each step.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>Place the drawn pose between the last two steps' poses, so motion is smooth when frames and steps differ.</summary>
    public bool Interpolate;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{Owner?.Path}: a rigid body's mass must be a positive number.");
            _mass = value;
            ShapesDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (JBody != null) JBody.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            World?.KindChanged();
            if (JBody != null) { JBody.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic; ShapesDirty = true; }
        }
    }

    public CollisionMode CollisionMode
    {
        get => _collisionMode;
        set { _collisionMode = value; if (JBody != null) JBody.EnableCcd = value != CollisionMode.Discrete; }
    }

    /// <summary>The centre of mass in the object's local space; until set, the centre of the colliders' volume.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : AutoCenterOfMass;
        set { _centerOfMass = value; _centerOfMassSet = true; ShapesDirty = true; }
    }

    /// <summary>Velocity in world axes, metres per second.</summary>
    public Vector3 Velocity
    {
        get => JBody != null ? JitterMath.V(JBody.Velocity) : _pendingVelocity;
        set
        {
            if (JBody == null) { _pendingVelocity = value; return; }
            JBody.Velocity = JitterMath.J(value);
            Wake();
        }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => JBody != null ? JitterMath.V(JBody.AngularVelocity) : _pendingAngular;
        set
        {
            if (JBody == null) { _pendingAngular = value; return; }
            JBody.AngularVelocity = JitterMath.J(value);
            Wake();
        }
    }

    /// <summary>The world pose of the object as the simulation has it (not interpolated); a move by code shows at once.</summary>
    public Vector3 Position => JBody != null && Transform.Version == SyncedVersion ? CurPos : Transform.Position;

    public Quaternion Rotation => JBody != null && Transform.Version == SyncedVersion ? CurRot : Transform.Rotation;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => JBody != null ? JitterMath.V(JBody.Position) : Transform.TransformPoint(CenterOfMass);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Down => -Up;
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Whether the simulation has put the body to sleep.</summary>
    public bool IsSleeping => JBody != null && !JBody.IsActive;

    /// <summary>A continuous force at the centre of mass, acting during the next step.</summary>
    public void AddForce(Vector3 force)
    {
        ForceAccum += force;
        Wake();
    }

    /// <summary>A continuous force at a world point, acting during the next step (it turns the body too).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        ForceAccum += force;
        TorqueAccum += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        Wake();
    }

    /// <summary>A continuous torque in world axes, acting during the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        TorqueAccum += torque;
        Wake();
    }

    /// <summary>The velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
        Wake();
    }

    /// <summary>Turns a kinematic body to a world rotation over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotateTarget = Quaternion.Normalize(rotation);
        HasRotateTarget = true;
        Wake();
    }

    /// <summary>Wakes the body if the simulation has put it to sleep.</summary>
    public void Wake()
    {
        if (JBody != null && !JBody.IsActive) JBody.SetActivationState(true);
    }

    internal void TakePending(out Vector3 velocity, out Vector3 angular)
    {
        velocity = _pendingVelocity;
        angular = _pendingAngular;
    }

    protected override void OnCreate() => PhysicsWorld.For(Engine).AddBody(this);

    protected override void OnDestroyed() => World?.RemoveBody(this);

    protected override void EnabledChanged() { if (World != null) World.CollidersChanged = true; }
}
