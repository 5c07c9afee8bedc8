/*
 * Checks the traffic system as a whole: how many vehicles it keeps around the player, where they
 * appear, and how scene objects are pooled for them. Density, player bus and model factory are set
 * before Started, since the first frame builds the simulation and the vehicle objects. With
 * density left at 0 the road holds only what a test spawns itself. In the drives the bus is moved
 * by hand before each frame, at 32 m/s against a limit of 25, so vehicles drop out of range behind
 * it while others come in ahead. Two more tests cover the debug drawing and the error for a
 * missing network.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

public class TrafficSystemTests
{
    [Fact]
    public void Density_is_kept_around_a_moving_player_spawning_out_of_sight_and_removing_far_away()
    {
        var road = new StraightRoad(lanes: 2, length: 8000f, limit: 25f);
        road.System.Settings.Density = 8f;
        var bus = road.PlayerBus(1000f, -9f); // on a parallel service road: faster than the traffic, in nobody's way
        var camera = road.World.Create("Camera", bus).AddComponent<Camera>(); // looking ahead along +Z
        road.Started();
        var settings = road.System.Settings;
        var seen = new HashSet<int>();
        int late = 0, inView = 0;
        for (int f = 0; f < 60 * 90; f++)
        {
            bus.Transform.Position += new Vector3(0, 0, 32f / 60f);
            road.World.Frame();
            foreach (var v in road.Sim.Vehicles)
            {
                // Add returns false for a vehicle met before. Those met in the first pass are only
                // recorded, so the distance rules below apply to vehicles that appear while
                // driving.
                if (!seen.Add(v.Id) || f == 0) continue;
                late++;
                float d = Vector3.Distance(v.Position, bus.Transform.Position);
                // Positions are read after the frame, so the slack of 2 m leaves room for movement
                // within it; the bus alone moves 32 / 60 = 0.53 m.
                Assert.True(d >= settings.SpawnDistance - 2f, $"{v} appeared {d:F0} m from the player");
                var toIt = v.Position - camera.Transform.Position;
                // The dot product with +Z is the cosine of the angle off the camera's axis, so in
                // view means within 45 degrees of straight ahead. A vehicle 100 ahead and 50 aside
                // gives 0.894, above 0.707, and has to be at least InViewSpawnDistance away.
                if (Vector3.Dot(Vector3.Normalize(toIt), Vector3.UnitZ) > MathF.Cos(MathF.PI / 4f))
                {
                    inView++;
                    Assert.True(toIt.Length() >= settings.InViewSpawnDistance - 2f, $"{v} appeared {toIt.Length():F0} m ahead in view");
                }
            }
            foreach (var v in road.Sim.Vehicles)
                Assert.True(Vector3.Distance(v.Position, bus.Transform.Position) < settings.RemoveDistance + 30f, $"{v} was left on the road far away");
        }
        Assert.True(late > 10, $"only {late} vehicles spawned while driving");
        Assert.True(inView > 0, "nothing spawned ahead, far off in view");
        int near = road.Sim.Vehicles.Count(v => Vector3.Distance(v.Position, bus.Transform.Position) <= settings.ActiveRadius);
        Assert.InRange(near, road.Sim.TargetCount - 4, road.Sim.TargetCount + 2);
        // 800 m each way on two lanes is the 3.2 km, and 3.2 × 8 = 25.6 vehicles.
        Assert.InRange(road.Sim.TargetCount, 20, 30); // 8 per km of the 3.2 km of lane within 800 m
    }

    [Fact]
    public void Vehicle_objects_are_all_built_at_the_start_and_driving_with_the_density_builds_no_more()
    {
        var road = new StraightRoad(lanes: 2, length: 8000f, limit: 25f);
        road.System.Settings.Density = 8f;
        var bus = road.PlayerBus(1000f, -9f);
        road.Started();
        // Vehicle objects are children of the traffic object, so its child count is the number
        // built, whether in use or spare.
        var holder = road.System.Owner.Transform;
        int built = holder.ChildCount;
        Assert.True(built >= road.Sim.Vehicles.Count, $"{built} vehicle objects for {road.Sim.Vehicles.Count} vehicles");
        var ids = new HashSet<int>();
        int most = 0;
        for (int f = 0; f < 60 * 90; f++)
        {
            bus.Transform.Position += new Vector3(0, 0, 32f / 60f); // the traffic around it turns over
            road.World.Frame();
            foreach (var v in road.Sim.Vehicles) ids.Add(v.Id);
            most = Math.Max(most, road.Sim.Vehicles.Count);
        }
        // More distinct ids than vehicles at any one time means some left and others replaced
        // them, so an unchanged child count shows that objects were reused.
        Assert.True(ids.Count > most + 10, $"only {ids.Count} vehicles over the drive, at most {most} at once");
        Assert.Equal(built, holder.ChildCount);
        int active = 0;
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).Owner.ActiveSelf) active++;
        Assert.Equal(road.Sim.Vehicles.Count, active); // the spare ones wait hidden
    }

    [Theory]
    [InlineData(8f, 64f)]  // a denser traffic chosen while driving
    [InlineData(64f, 64f)] // the densest the settings offer from the start
    public void Vehicle_objects_for_a_denser_traffic_are_built_at_once_and_driving_builds_no_more(float start, float raised)
    {
        var road = new StraightRoad(lanes: 2, length: 8000f, limit: 25f);
        road.System.Settings.Density = start;
        var bus = road.PlayerBus(1000f, -9f);
        road.Started();
        void Drive(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                bus.Transform.Position += new Vector3(0, 0, 32f / 60f);
                road.World.Frame();
            }
        }
        Drive(60 * 5);
        int before = road.Sim.Vehicles.Count;
        // In the case from 64 to 64 this changes nothing, and the count taken below is that of the
        // start.
        road.System.Settings.Density = raised;
        // One frame has to be enough for the system to notice the new density and build for it:
        // the count taken after it must hold for the 3600 frames that follow.
        road.World.Frame();
        int built = road.System.Owner.Transform.ChildCount;
        Drive(60 * 60);
        Assert.Equal(0, road.System.BuiltWhileDriving);
        Assert.Equal(built, road.System.Owner.Transform.ChildCount);
        // As many as the lanes take (a full road holds fewer than the density asks for), far more than before.
        if (raised > start) Assert.True(road.Sim.Vehicles.Count > before * 2, $"{road.Sim.Vehicles.Count} vehicles, {before} before");
    }

    [Fact]
    public void A_profile_given_after_the_start_sizes_the_bodies_built_before_it()
    {
        var road = new StraightRoad(lanes: 2, length: 3000f);
        road.System.Settings.Density = 8f;
        road.Started();
        var longer = DriverProfile.DefaultFor(VehicleKind.Car);
        longer.Length = 7f;
        // This can only come after Started, as the profile is set on the simulation, and by then
        // the pool has been built with the default length.
        road.Sim.SetProfile(VehicleKind.Car, longer);
        int built = road.System.Owner.Transform.ChildCount;
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[1], 2500f, 10f);
        Assert.Equal(built, road.System.Owner.Transform.ChildCount); // a body from the pool, built for the old profile
        // The body is older than the profile, so its collider must take the new length when the
        // body is handed to a vehicle.
        Assert.Equal(7f, TrafficSystem.BodyOf(car)!.Collider.Size.Z, 3);
    }

    [Fact]
    public void Vehicles_get_tagged_visible_bodies_that_are_reused_after_removal()
    {
        var road = new StraightRoad(length: 700f).Started();
        var bus = road.Sim.Spawn(VehicleKind.Bus, road.Lanes[0], 600f, 20f);
        var car = road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 300f, 20f);
        // Kept before the removal, as this reference is what later shows that the same object
        // comes back.
        var busObj = TrafficSystem.ObjectOf(bus)!;
        Assert.Equal("AIBus", busObj.Tag);
        Assert.NotEqual("AIBus", TrafficSystem.ObjectOf(car)!.Tag);
        var renderer = busObj.GetComponentInChildren<MeshRenderer>()!;
        Assert.NotNull(renderer.Mesh);
        Assert.InRange(renderer.Mesh!.BoundsMax.Z - renderer.Mesh.BoundsMin.Z, 11.9f, 12.1f);
        Assert.NotNull(renderer.SharedMaterial);
        Assert.True(busObj.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(busObj.GetComponent<BoxCollider>()!.IsTrigger);

        // At 20 m/s the bus covers the last 100 m of the 700 in about 5 seconds. The car, starting
        // at 300, is only near 500 after 10, so its object stays in use.
        road.World.RunFor(10); // the bus drives off the end of the road
        Assert.False(bus.Alive);
        Assert.False(busObj.ActiveSelf);
        var again = road.Sim.Spawn(VehicleKind.Bus, road.Lanes[0], 100f, 10f);
        Assert.Same(busObj, TrafficSystem.ObjectOf(again));
        Assert.True(busObj.ActiveSelf);
        road.World.Frame();
        Assert.True(Vector3.Distance(again.Position, busObj.GetComponent<RigidBody>()!.Position) < 0.01f, "the reused body was not moved to its new place");
    }

    [Fact]
    public void A_model_factory_supplies_the_visible_models()
    {
        var road = new StraightRoad();
        var made = new List<VehicleKind>();
        road.System.ModelFactory = kind =>
        {
            made.Add(kind);
            return road.World.Create("Model " + kind);
        };
        road.Started();
        var van = road.Sim.Spawn(VehicleKind.Van, road.Lanes[0], 100f);
        // At density 0 no vehicle objects are built ahead, so the one spawn makes the one call; a
        // pool filled at the start would have added its kinds to the list.
        Assert.Equal(new[] { VehicleKind.Van }, made);
        Assert.Equal("Model Van", TrafficSystem.ObjectOf(van)!.Transform.GetChild(0).Owner.Name);
    }

    [Fact]
    public void The_debug_key_draws_lanes_stop_lines_and_gaps_and_hides_them_again()
    {
        var road = new StraightRoad().Started();
        road.Network.AddStopLine(road.Lanes[0], 500f, road.Light("AI"));
        road.Sim.Spawn(VehicleKind.Car, road.Lanes[0], 400f, 10f);
        var debug = road.World.Engine.Debug;
        road.World.Frame();
        Assert.Empty(debug.Lines);

        var keys = new OneKeyPress();
        road.World.Engine.Input.AddSource(keys);
        keys.Next = Key.F3;
        road.World.Frame();
        Assert.True(debug.Visible);
        Assert.Contains(debug.Lines, l => l.c == Rodovia.Platform.Maths.Color.Red); // the closed stop line
        Assert.Contains(debug.Lines, l => l.a.Z > 400f && l.b.Z > l.a.Z && l.c != Rodovia.Platform.Maths.Color.Red); // lane or gap

        // The lines of the visible frame are cleared by hand, so the empty list after the second
        // press shows that the hidden frame drew none.
        debug.Clear();
        keys.Next = Key.F3;
        road.World.Frame();
        Assert.False(debug.Visible);
        Assert.Empty(debug.Lines);
    }

    /// <summary>Presses one key in the next frame.</summary>
    private sealed class OneKeyPress : IInputSource
    {
        public Key? Next;

        /// <summary>
        /// Next goes back to null once used, so the key goes down in one sampled frame only and a
        /// second press needs Next set again.
        /// </summary>
        public void Sample(InputFrame frame)
        {
            if (Next is Key k) frame.KeyDown(k);
            Next = null;
        }
    }

    [Fact]
    public void A_traffic_system_without_a_network_says_so_when_it_starts()
    {
        var world = new TestWorld();
        var obj = world.Create("Traffic");
        obj.AddComponent<TrafficSystem>();
        world.Frame(10);
        // Ten frames ran but one error is counted: the failed start must not be tried and reported
        // again in each frame.
        Assert.Equal(1, world.Engine.HandlerErrors);
        Assert.True(world.Captured.Contains("Traffic: TrafficSystem.Network is not set"));
    }
}
