using System.Numerics;
using Jitter2.LinearMath;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Bench;

/// <summary>
/// What the game asks of its physics over a run of steps, recorded so a bare world can be asked the same: each
/// step's wheel torques and steering, forces and drag on the moving bodies, the velocity changes code made before
/// the step (the bus's yaw damping), and where each kinematic body (traffic) was moved to.
/// Its physics tick runs after the game's own (it is added after them), just before the world steps.
/// </summary>
public sealed class HighwayPhysicsRecording : Component
{
    private BareWorld? _bare;
    private int _steps, _step = -1;
    private float[] _wheels = [];
    private Vector3[] _forces = [], _nudges = [], _lastVelocity = [];
    private float[] _drag = [];
    private JVector[] _positions = [];
    private JQuaternion[] _orientations = [];
    private int _moving, _wheelCount;

    /// <summary>Steps recorded since <see cref="Begin"/>.</summary>
    public int Recorded => _step + 1;

    /// <summary>Starts recording up to <paramref name="steps"/> steps for a bare world mirrored just now.</summary>
    internal void Begin(BareWorld bare, int steps)
    {
        _bare = bare;
        _steps = steps;
        _step = -1;
        _moving = bare.MovingCount;
        _wheelCount = bare.WheelCount;
        Size(ref _wheels, steps * _wheelCount * 3);
        Size(ref _forces, steps * _moving * 2);
        Size(ref _nudges, steps * _moving * 2);
        Size(ref _drag, steps * _moving * 2);
        Size(ref _positions, steps * _moving);
        Size(ref _orientations, steps * _moving);
        Size(ref _lastVelocity, _moving * 2);
        for (int i = 0; i < _moving; i++)
        {
            var b = bare.Source(i);
            _lastVelocity[2 * i] = JitterMath.V(b.Velocity);
            _lastVelocity[2 * i + 1] = JitterMath.V(b.AngularVelocity);
        }
    }

    private static void Size<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[n];
    }

    protected override void OnPhysicsStep()
    {
        if (_bare == null || _step + 1 >= _steps) return;
        int s = ++_step;
        for (int i = 0; i < _wheelCount; i++)
        {
            var w = _bare.SourceWheel(i);
            int k = (s * _wheelCount + i) * 3;
            _wheels[k] = w.MotorTorque;
            _wheels[k + 1] = w.BrakeTorque;
            _wheels[k + 2] = w.SteerAngle;
        }
        for (int i = 0; i < _moving; i++)
        {
            int k = (s * _moving + i) * 2;
            var b = _bare.Source(i);
            if (b.Tag is RigidBody rb)
            {
                _forces[k] = rb.ForceAccum;
                _forces[k + 1] = rb.TorqueAccum;
                _drag[k] = rb.LinearDrag;
                _drag[k + 1] = rb.AngularDrag;
            }
            _nudges[k] = JitterMath.V(b.Velocity) - _lastVelocity[2 * i];
            _nudges[k + 1] = JitterMath.V(b.AngularVelocity) - _lastVelocity[2 * i + 1];
        }
    }

    /// <summary>After the game's step: where it left each body.</summary>
    internal void AfterStep()
    {
        if (_bare == null || _step < 0) return;
        for (int i = 0; i < _moving; i++)
        {
            var b = _bare.Source(i);
            _positions[_step * _moving + i] = b.Position;
            _orientations[_step * _moving + i] = b.Orientation;
            _lastVelocity[2 * i] = JitterMath.V(b.Velocity);
            _lastVelocity[2 * i + 1] = JitterMath.V(b.AngularVelocity);
        }
    }

    /// <summary>Asks the bare world, before its step <paramref name="s"/>, what the game asked of its own.</summary>
    internal void Apply(BareWorld bare, int s)
    {
        for (int i = 0; i < _wheelCount; i++)
        {
            int k = (s * _wheelCount + i) * 3;
            bare.SetWheelInput(i, _wheels[k], _wheels[k + 1], _wheels[k + 2]);
        }
        for (int i = 0; i < _moving; i++)
        {
            int k = (s * _moving + i) * 2;
            var b = bare.Moving(i);
            if (b.MotionType == Jitter2.Dynamics.MotionType.Kinematic)
            {
                bare.MoveTo(i, _positions[s * _moving + i], _orientations[s * _moving + i]);
                continue;
            }
            bare.SetForces(i, _forces[k], _forces[k + 1], _drag[k], _drag[k + 1]);
            if (_nudges[k] != Vector3.Zero) b.Velocity += JitterMath.J(_nudges[k]);
            if (_nudges[k + 1] != Vector3.Zero) b.AngularVelocity += JitterMath.J(_nudges[k + 1]);
        }
    }

    /// <summary>How far apart the game's and the bare world's moving bodies ended, the farthest pair, metres.</summary>
    internal float Divergence(BareWorld bare)
    {
        float worst = 0f;
        for (int i = 0; i < bare.MovingCount; i++)
            worst = MathF.Max(worst, (JitterMath.V(bare.Moving(i).Position) - JitterMath.V(bare.Source(i).Position)).Length());
        return worst;
    }
}
