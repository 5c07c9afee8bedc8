using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// A scene object that traffic keeps clear of (the player's bus, a second bus): its pose and speed go to the
/// simulation's obstacle in every step.
/// </summary>
internal sealed class TrackedBody
{
    private SceneObject? _object;
    private RigidBody? _body;
    private BoxCollider? _box;
    private Vector3 _lastPosition;
    private bool _seen;

    public TrackedBody(float length, float width, bool isPlayer)
    {
        Length = length;
        Width = width;
        Obstacle.IsPlayer = isPlayer;
    }

    public readonly TrafficObstacle Obstacle = new();

    /// <summary>Footprint used when the object has no box collider of its own.</summary>
    public float Length, Width;

    public SceneObject? Object
    {
        get => _object;
        set
        {
            if (value == _object) return;
            _object = value;
            _body = value?.GetComponent<RigidBody>();
            _box = value?.GetComponent<BoxCollider>();
            _seen = false;
        }
    }

    /// <summary>Copies the object's pose to the obstacle; false when it is gone or inactive (the obstacle too).</summary>
    public bool Update(float dt)
    {
        var ob = Obstacle;
        var o = _object;
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy)
        {
            ob.Active = false;
            return false;
        }
        var t = o.Transform;
        var pos = t.Position;
        ob.Active = true;
        ob.Position = pos;
        ob.Forward = t.Forward;
        // The object's own box, when it has one, is its footprint; else the set size.
        if (_box != null && !_box.IsDestroyed)
        {
            var size = _box.Size * Vector3.Abs(t.LocalScale);
            ob.Length = size.Z;
            ob.Width = size.X;
        }
        else
        {
            ob.Length = Length;
            ob.Width = Width;
        }
        if (_body != null && !_body.IsDestroyed) ob.Velocity = _body.Velocity;
        else if (!_seen) ob.Velocity = Vector3.Zero;
        else
        {
            // A body moved by frame code moves in frames, not steps: smooth its step-to-step speed.
            ob.Velocity = Vector3.Lerp(ob.Velocity, (pos - _lastPosition) / dt, 0.3f);
        }
        _lastPosition = pos;
        _seen = true;
        return true;
    }
}
