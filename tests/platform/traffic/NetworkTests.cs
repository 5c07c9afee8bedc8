/*
 * Checks the rules that a lane network and its simulation enforce while they are being set up, and
 * the geometry that lanes report. The refusal tests pass one bad value at a time, look for a
 * telling fragment of the error message and, where a network or simulation exists, confirm that
 * the failed call left nothing behind. The geometry tests use short right-angled polylines whose
 * lengths, offsets and corners can be worked out by hand.
 */
using System.Numerics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

public class NetworkTests
{
    private static readonly Vector3[] Straight = { new(0, 0, 0), new(0, 0, 100) };

    /// <summary>
    /// Each row holds a label, the call that must fail and a fragment its message must contain. The
    /// call takes the network as a parameter, so the test can run it on one that already has a
    /// valid lane.
    /// </summary>
    public static TheoryData<string, Func<TrafficNetwork, object>, string> BadLanes => new()
    {
        { "one point", n => n.AddLane(new[] { Vector3.Zero }, 10f), "at least two points" },
        { "zero limit", n => n.AddLane(Straight, 0f), "speed limit" },
        { "NaN limit", n => n.AddLane(Straight, float.NaN), "speed limit" },
        { "NaN point", n => n.AddLane(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 1) }, 10f), "point 1" },
        { "no length", n => n.AddLane(new[] { Vector3.Zero, new Vector3(0, 0, 0.1f) }, 10f), "0.5 m" },
        { "zero width", n => n.AddLane(Straight, 10f, 0f), "width" },
    };

    [Theory]
    [MemberData(nameof(BadLanes))]
    public void Bad_lanes_are_refused_with_the_reason_and_leave_the_network_as_it_was(string what, Func<TrafficNetwork, object> add, string reason)
    {
        var net = new TrafficNetwork();
        net.AddLane(Straight, 10f);
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException; Throws would
        // demand the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => add(net));
        Assert.Contains(reason, e.Message);
        Assert.True(net.Lanes.Count == 1, what);
    }

    [Fact]
    public void Junctions_stops_and_lane_pairs_are_checked()
    {
        var world = new TestWorld();
        var light = world.Create("Light");
        var net = new TrafficNetwork();
        var a = net.AddLane(Straight, 10f);
        // Starts at z = 150 while lane a ends at z = 100, which gives the 50.0 m in the expected
        // message.
        var far = net.AddLane(new[] { new Vector3(0, 0, 150), new Vector3(0, 0, 250) }, 10f);
        var back = net.AddLane(new[] { new Vector3(3.5f, 0, 100), new Vector3(3.5f, 0, 0) }, 10f);
        // Right of +Z travel is +X, so the lane at x = -3.5 lies to the left of a and must be the
        // first argument of AllowLaneChange.
        var left = net.AddLane(new[] { new Vector3(-3.5f, 0, 0), new Vector3(-3.5f, 0, 100) }, 10f);
        var foreign = new TrafficNetwork().AddLane(Straight, 10f);

        Assert.Contains("50.0 m away", Assert.Throws<ArgumentException>(() => net.Connect(a, far)).Message);
        Assert.Contains("another network", Assert.Throws<ArgumentException>(() => net.Connect(a, foreign)).Message);
        Assert.Contains("itself", Assert.Throws<ArgumentException>(() => net.Connect(a, a)).Message);
        Assert.Contains("same way", Assert.Throws<ArgumentException>(() => net.AllowLaneChange(back, a)).Message);
        Assert.Contains("left lane first", Assert.Throws<ArgumentException>(() => net.AllowLaneChange(a, left)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => net.AddStopLine(a, 101f, light));
        Assert.Throws<ArgumentOutOfRangeException>(() => net.AddBlocker(a, -1f, light));
        Assert.Throws<ArgumentNullException>(() => net.AddStopLine(a, 50f, null!));
        // The refused calls above must not have linked anything halfway; these checks have to come
        // before the valid AllowLaneChange below.
        Assert.Empty(a.Next);
        Assert.Empty(a.StopPoints);
        Assert.Null(a.Left);

        net.AllowLaneChange(left, a);
        Assert.Same(left, a.Left);
        Assert.Same(a, left.Right);
    }

    [Fact]
    public void Spawning_refuses_places_off_the_lane_and_kinds_the_lane_does_not_admit()
    {
        var net = new TrafficNetwork();
        var lane = net.AddLane(Straight, 10f);
        lane.Admits = VehicleKinds.Bus;
        // No step is run in this test, yet AddLane is refused at its end: the lanes are already
        // fixed before any traffic moves.
        var sim = new TrafficSimulation(net, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.Spawn(VehicleKind.Bus, lane, 120f));
        Assert.Throws<ArgumentOutOfRangeException>(() => sim.Spawn(VehicleKind.Bus, lane, 10f, -1f));
        Assert.Contains("does not admit", Assert.Throws<ArgumentException>(() => sim.Spawn(VehicleKind.Car, lane, 10f)).Message);
        Assert.Empty(sim.Vehicles);
        Assert.Throws<ArgumentException>(() => sim.SetProfile(VehicleKind.Car, new DriverProfile()));
        // Once traffic runs, the lanes are fixed (the simulation has measured them).
        Assert.Contains("build the whole network first", Assert.Throws<InvalidOperationException>(() => net.AddLane(Straight, 10f)).Message);
        Assert.Single(net.Lanes);
    }

    [Fact]
    public void Lane_geometry_walks_and_projects_along_the_polyline()
    {
        var net = new TrafficNetwork();
        var lane = net.AddLane(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10) }, 10f);
        Assert.Equal(20f, lane.Length, 3);
        // The first leg takes 10 of the 15 m, so the point lies 5 m along the second leg.
        Assert.Equal(new Vector3(5, 0, 10), lane.PointAt(15f));
        Assert.Equal(Vector3.UnitX, lane.DirectionAt(15f));
        Assert.Equal(-Vector3.UnitZ, lane.RightAt(15f)); // heading +X, the right hand points to -Z
        // The nearest point is (5, 0, 10), 2 m away. Project gives the squared distance, hence 4.
        Assert.Equal(15f, lane.Project(new Vector3(5, 0, 12), out float d2), 3);
        Assert.Equal(4f, d2, 3);
        Assert.Equal(new Vector3(10, 0, 10), lane.PointAt(99f)); // clamped to the end
    }

    [Theory]
    [InlineData("Density", -1f, "at least 0")]
    [InlineData("LookAhead", float.NaN, "positive")]
    [InlineData("RemoveDistance", 100f, "at least ActiveRadius")]
    [InlineData("SpawnDistance", 900f, "less than ActiveRadius")]
    public void Unusable_settings_are_refused_by_name(string field, float value, string reason)
    {
        var settings = new TrafficSettings();
        // GetField finds public fields only: turning a setting into a property would make it
        // return null and break this test. The two distance rows also rely on a default
        // ActiveRadius above 100 and no greater than 900.
        typeof(TrafficSettings).GetField(field)!.SetValue(settings, value);
        var net = new TrafficNetwork();
        net.AddLane(Straight, 10f);
        var e = Assert.Throws<ArgumentException>(() => new TrafficSimulation(net, 1, settings));
        Assert.Contains(field, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_carriageway_lays_paired_lanes_beside_the_centreline_and_joins_the_next()
    {
        var net = new TrafficNetwork();
        // Along +Z, then a right-angle turn towards +X: the right of travel is +X, then -Z.
        var centre = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(100, 0, 100) };
        // The offset is the gap between the centreline and the inner edge of the innermost lane.
        // With 3.5 m lanes the centres lie at 1 + 1.75 = 2.75 m and 1 + 5.25 = 6.25 m.
        var lanes = net.AddCarriageway(centre, 2, 25f, offset: 1f);
        Assert.Equal(2, lanes.Length);
        Assert.Equal(new Vector3(1f + 3.5f * 1.5f, 0, 0), lanes[0].Points[0]); // rightmost, farthest out
        Assert.Equal(new Vector3(1f + 1.75f, 0, 0), lanes[1].Points[0]);
        var corner = lanes[0].Points[1];
        Assert.Equal(6.25f, corner.X, 3);
        Assert.Equal(100f - 6.25f, corner.Z, 3); // mitred: the same distance from both legs
        Assert.Same(lanes[1], lanes[0].Left);

        // Begins at the last centreline point with the same heading and offset, so each new lane
        // starts exactly where its partner ends and the two can be connected.
        var more = net.AddCarriageway(new[] { centre[2], new Vector3(300, 0, 100) }, 2, 25f, offset: 1f);
        net.ConnectLanes(lanes, more);
        Assert.Same(more[0], Assert.Single(lanes[0].Next));
        // Two lanes against one cannot be paired index by index, so the call is refused.
        Assert.Throws<ArgumentException>(() => net.ConnectLanes(lanes, new[] { more[0] }));
    }
}
