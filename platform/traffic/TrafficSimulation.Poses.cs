/*
 * Turns each vehicle's distance along its route and sideways offset into a world position and
 * heading, at spawn and after each step's moves and lane changes.
 */
using System.Numerics;

namespace Rodovia.Platform.Traffic;

public sealed partial class TrafficSimulation
{
    private static void UpdatePose(TrafficVehicle v)
    {
        var lane = v.Lane;
        var centre = lane.PointAt(v.S);
        // Heading along the chord from rear to front follows curves and junctions without snapping.
        var front = PointOnRoute(v, v.S + v.HalfLength);
        var rear = PointOnRoute(v, v.S - v.HalfLength);
        var fwd = front - rear;
        float len = fwd.Length();
        v.Forward = len > 1e-4f ? fwd / len : lane.DirectionAt(v.S);
        // The offset shifts only the position; the heading stays that of the route.
        v.Position = centre + lane.RightAt(v.S) * v.LateralOffset;
    }

    private static Vector3 PointOnRoute(TrafficVehicle v, float s)
    {
        var lane = v.Lane;
        if (s < 0f)
        {
            var prev = v.PreviousLane;
            // With s = -3 and a previous lane of 100 m, this reads that lane at 97 m.
            if (prev != null && -s <= prev.Length) return prev.PointAt(prev.Length + s);
            return lane.PointAt(0f) + lane.DirectionAt(0f) * s;
        }
        if (s <= lane.Length) return lane.PointAt(s);
        var next = v.Route[1];
        if (next != null && s - lane.Length <= next.Length) return next.PointAt(s - lane.Length);
        // Without a next lane long enough, the end runs on straight.
        return lane.PointAt(lane.Length) + lane.DirectionAt(lane.Length) * (s - lane.Length);
    }
}
