/*
 * Checks how a RigidBody moves and how it stays in step with its object's Transform: falling,
 * drag, forces, kinematic targets, interpolation, and switching off and on. Tests set a body up
 * through PhysicsScene.Box, run frames and compare poses or velocities with worked values. Most
 * use a frame of 0.02 s, which matches one physics step; others pick a different frame time to
 * place frames between steps. Two tests count the bytes allocated on the current thread, so their
 * warm-up must run before the measured part.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_box_dropped_on_a_mesh_comes_to_rest_on_it()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var box = PhysicsScene.Box(w, "Box", new Vector3(0.3f, 3f, -0.2f), new Vector3(1f, 1f, 1f));
        w.RunFor(4.0);
        // A 1 m box rests with its centre half a metre above the ground at 0.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        // The test never sets the engine's physics itself; using the physics components is enough
        // to put a PhysicsWorld there.
        Assert.True(w.Engine.Physics is PhysicsWorld);
    }

    [Fact]
    public void Drag_scales_the_velocity_each_step_and_gravity_can_be_off()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 10, 0), Vector3.One);
        rb.UseGravity = false;
        rb.LinearDrag = 0.5f;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(10, 0, 0);
        w.Frame(10);
        // Each step multiplies the velocity by 1 - drag × step, here 0.99. After ten steps 10 m/s
        // has become about 9.04.
        Assert.Equal(10f * MathF.Pow(1f - 0.5f * 0.02f, 10), rb.Velocity.X, 3);
        Assert.Equal(10f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_force_at_a_point_off_the_centre_turns_the_body()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 10, 0), new Vector3(2, 1, 4), mass: 10f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // One step before the force lets the body take its shape, so that WorldCenterOfMass is
        // read from a body already in the world.
        w.Frame(1);
        rb.AddForceAtPosition(new Vector3(100, 0, 0), rb.WorldCenterOfMass + new Vector3(0, 0, 2));
        w.Frame(1);
        // The force acts within the step it was added for: 100 N for 0.02 s on 10 kg.
        Assert.Equal(0.2f, rb.Velocity.X, 3);
        // The force along +X acts 2 m ahead on +Z, a torque of 200 Nm about +Y, so the turn must
        // have a positive sign.
        Assert.True(rb.AngularVelocity.Y > 0.01f, $"no turn: {rb.AngularVelocity}");
    }

    [Fact]
    public void A_transform_moved_by_code_moves_the_body()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        w.Frame(20);
        // Written straight to the Transform, with no call to the body. The following steps must
        // take this pose over and not put the box back where it was simulated.
        rb.Transform.Position = new Vector3(40, 0.5f, 30);
        w.Frame(20);
        Assert.InRange(rb.Transform.Position.X, 39.9f, 40.1f);
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_switched_off_is_out_of_reach_and_comes_back_where_its_transform_is(bool kinematic)
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var world = PhysicsScene.World(w);
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        rb.IsKinematic = kinematic;
        w.Frame(20);
        Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(rb, hit.Body);

        // Off: rays and other bodies pass through where it stood.
        rb.Owner.SetActive(false);
        var faller = PhysicsScene.Box(w, "Faller", new Vector3(0, 3f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        w.RunFor(2.0);
        // The ray ends at 0.1, short of the ground, but the faller now lies in its path. A hit is
        // therefore allowed as long as it is not the body switched off.
        Assert.False(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f, out hit) && hit.Body == rb);
        // A box of 0.5 m rests on the ground at 0.25. Had the hidden body still been there, with
        // its top at 1, the faller would have stopped at 1.25.
        Assert.InRange(faller.Transform.Position.Y, 0.2f, 0.3f);

        // Back on somewhere else: it collides there, and a dynamic one still falls under gravity.
        rb.Transform.Position = new Vector3(20, kinematic ? 0.5f : 2f, 0);
        rb.Owner.SetActive(true);
        w.RunFor(2.0);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(world.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, 10f, out hit));
        Assert.Same(rb, hit.Body);
        Assert.False(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 4.9f, out hit) && hit.Body == rb);
    }

    [Fact]
    public void Switching_pooled_bodies_off_and_on_allocates_nothing_once_warm()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var bodies = new RigidBody[8];
        for (int i = 0; i < bodies.Length; i++)
        {
            // The cars stand 5 m apart and measure 4.5 m across the diagonal, so they do not touch
            // at any of the angles used below. At height 0.6 they also clear the ground by 0.1 m.
            bodies[i] = PhysicsScene.Box(w, "Car" + i, new Vector3(i * 5f, 0.6f, 0), new Vector3(2, 1, 4));
            bodies[i].IsKinematic = true;
        }
        int turn = 0;
        void Cycle()
        {
            for (int i = 0; i < bodies.Length; i++) bodies[i].Owner.SetActive(false);
            // Two frames with the bodies off let the world take them out before they return;
            // without them the off and on could cancel out unseen.
            w.Frame(2);
            // Back elsewhere and turned, as pooled traffic comes back: a rounding apart is still the same shape.
            turn++;
            // Position and angle change with the turn: on turn 1 car 2 stands at z 1, turned by 37
            // + 22 = 59 degrees.
            for (int i = 0; i < bodies.Length; i++)
                bodies[i].Transform.SetPositionAndRotation(new Vector3(i * 5f, 0.6f, turn % 7), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (turn * 37 + i * 11) % 360 * MathF.PI / 180f));
            for (int i = 0; i < bodies.Length; i++) bodies[i].Owner.SetActive(true);
            w.Frame(2);
        }
        // Warm-up: the code gets compiled and buffers grow to their size here, outside the
        // measured windows.
        for (int i = 0; i < 20; i++) Cycle();
        // The best of three windows: a one-off allocation by the runtime itself is not the world's.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter covers the current thread alone and only grows, so the difference is
            // what this window allocated on it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Cycle();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }

    [Fact]
    public void A_body_built_hidden_comes_back_the_first_time_without_allocating_and_as_its_shape_says()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var size = new Vector3(2, 1, 4);
        // As pooled traffic is built: switched off at once, before it ever steps.
        RigidBody[] Hidden(int n, float x)
        {
            var list = new RigidBody[n];
            for (int i = 0; i < n; i++)
            {
                var rb = PhysicsScene.Box(w, "Pooled", new Vector3(x, 50f, i * 10f), size);
                rb.IsKinematic = true;
                rb.Owner.SetActive(false);
                list[i] = rb;
            }
            return list;
        }
        void ComeBack(RigidBody[] list, float x)
        {
            for (int i = 0; i < list.Length; i++)
            {
                // Fitted again to the same size, turned, and placed on the road, as a pooled car is when it is used.
                list[i].GetComponent<BoxCollider>()!.Size = size;
                list[i].Transform.SetPositionAndRotation(new Vector3(x, 0.5f, i * 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i));
                list[i].Owner.SetActive(true);
            }
        }
        var warm = Hidden(6, -20f);
        var fresh = Hidden(6, 20f);
        // These frames pass while both groups are hidden, which gives the world time to make their
        // shapes before the measured frame.
        w.Frame(3);
        // The code paths run once with other bodies: what is measured is the fresh bodies' first coming back.
        ComeBack(warm, -20f);
        w.Frame(3);
        ComeBack(fresh, 20f);
        // Read after ComeBack, so what is counted is the single frame in which the world takes the
        // bodies back, not the test's own calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var world = PhysicsScene.World(w);
        // The shape made while hidden is the body's: a ray meets its top, turned with it, where it now stands.
        Assert.True(world.Raycast(new Vector3(20f, 5f, 50f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(fresh[5], hit.Body);
        Assert.Equal(1f, hit.Point.Y, 3);
        // This ray runs from 60 down to 40, through height 50 where the body was built, and must
        // find nothing there.
        Assert.False(world.Raycast(new Vector3(20f, 60f, 50f), -Vector3.UnitY, 20f, out _));
    }

    [Fact]
    public void A_kinematic_body_moves_where_it_is_told_and_pushes_a_box()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var pusher = PhysicsScene.Box(w, "Pusher", new Vector3(-3, 0.6f, 0), new Vector3(1, 1, 1));
        pusher.IsKinematic = true;
        var box = PhysicsScene.Box(w, "Box", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50f);
        var start = pusher.Transform.Position;
        for (int i = 1; i <= 100; i++)
        {
            // Targets are counted from the start, not from the present position, so rounding does
            // not add up. Steps of 0.05 m cover 5 m in 100 frames, and the 2 m gap to the box
            // closes after about 40.
            pusher.MovePosition(start + new Vector3(0.05f * i, 0, 0));
            w.Frame(1);
        }
        Assert.Equal(start.X + 5f, pusher.Transform.Position.X, 2);
        Assert.True(box.Transform.Position.X > 1.5f, $"box not pushed: {box.Transform.Position}");
    }

    /// <summary>
    /// Covers the exact stop of a kinematic body, with and without interpolation. It has to end on
    /// the target itself, not a rounding away, and then leave its transform untouched until a new
    /// target is given.
    /// </summary>
    [Theory]
    [InlineData(false, 0.02f)]
    [InlineData(true, 0.02f)]
    [InlineData(true, 0.0125f)] // steps and frames differ: the drawn pose is placed between two steps
    public void A_kinematic_body_that_reaches_its_target_stands_exactly_on_it_and_moves_again_when_asked(bool interpolate, float frameDelta)
    {
        var w = new TestWorld(frameDelta);
        var car = PhysicsScene.Box(w, "Car", new Vector3(0, 0.6f, 0), new Vector3(2, 1, 4));
        car.IsKinematic = true;
        car.UseGravity = false;
        car.Interpolate = interpolate;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var target = new Vector3(0.1f, 0.6f, 1.3f);
        for (int i = 0; i < 60; i++)
        {
            // A driver at a stop line asks for the same pose step after step.
            car.MovePosition(i < 10 ? target * (i / 10f) + new Vector3(0, 0.6f, 0) * (1 - i / 10f) : target);
            car.MoveRotation(i < 10 ? Quaternion.Slerp(Quaternion.Identity, turned, i / 10f) : turned);
            w.Frame(1);
        }
        // Position is the stepped pose and must match exactly. The Transform is the drawn one, and
        // blending two equal poses may still round, hence the small allowance below.
        Assert.Equal(target, car.Position);
        Assert.InRange(Vector3.Distance(target, car.Transform.Position), 0f, 1e-5f); // drawn between two equal steps
        w.Frame(3); // no more targets: it stands exactly on the last one...
        Assert.Equal(target, car.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(turned, car.Transform.Rotation) > 0.999999f);
        // The version shows writes to the transform even when the value written is the same, which
        // comparing positions would miss.
        int version = car.Transform.Version;
        w.Frame(10); // ... and its transform is left alone
        Assert.Equal(version, car.Transform.Version);
        Assert.Equal(target, car.Transform.Position);
        for (int i = 1; i <= 20; i++)
        {
            car.MovePosition(target + new Vector3(0.1f * i, 0, 0));
            w.Frame(1);
        }
        // Extra frames let the last target be stepped and drawn. At 0.0125 s a frame can pass
        // without a step, and an interpolated pose trails the stepped one.
        w.Frame(3);
        Assert.Equal(target.X + 2f, car.Transform.Position.X, 3);
    }

    [Fact]
    public void Switched_off_bodies_leave_the_step_and_come_back_where_their_transform_is()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var parked = PhysicsScene.Box(w, "Parked", new Vector3(0, 0.5f, 0), Vector3.One);
        var other = PhysicsScene.Box(w, "Other", new Vector3(5, 0.5f, 0), Vector3.One);
        var world = PhysicsScene.World(w);
        w.Frame(2);
        // The ground is a collider without a body, so just the two boxes count.
        Assert.Equal(2, world.LiveBodyCount);
        parked.Owner.SetActive(false);
        w.Frame(2);
        Assert.Equal(1, world.LiveBodyCount);
        // Moved while switched off: the body must take up this pose when it returns, then fall 2.5
        // m to rest at 0.5.
        parked.Transform.Position = new Vector3(-5, 3f, 0);
        parked.Owner.SetActive(true);
        w.RunFor(2.0);
        Assert.Equal(2, world.LiveBodyCount);
        Assert.InRange(parked.Transform.Position.Y, 0.45f, 0.55f); // fell from where it was put and landed
        Assert.InRange(parked.Transform.Position.X, -5.05f, -4.95f);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_collider_moved_under_another_body_belongs_to_that_body()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var a = PhysicsScene.Box(w, "A", new Vector3(0, 10, 0), Vector3.One);
        var b = w.Create("B");
        b.Transform.Position = new Vector3(20, 10, 0);
        // B has no collider of its own, so a ray can hit this body only through the part moved to
        // it later.
        var rbB = b.AddComponent<RigidBody>();
        rbB.UseGravity = false;
        a.UseGravity = false;
        var part = w.Create("Part", a.Owner);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        w.Frame(2);
        var world = PhysicsScene.World(w);
        Assert.True(world.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 15f, out var hit));
        Assert.Same(a, hit.Body);
        // With keepWorldPose false the part keeps its local pose, which carries it from A to B's
        // place at x 20.
        part.Transform.SetParent(b.Transform, keepWorldPose: false);
        a.Owner.SetActive(false); // something else changes in the world too
        w.Frame(2);
        Assert.True(world.Raycast(new Vector3(20, 20, 0), -Vector3.UnitY, 15f, out hit));
        Assert.Same(rbB, hit.Body);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_their_last_two_steps()
    {
        var w = new TestWorld(frameDelta: 0.01f); // two frames per step
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 10, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        // Four frames make two whole steps. The fifth falls halfway to the next step, where a body
        // drawn without interpolation would not have moved.
        w.Frame(4);
        float a = rb.Transform.Position.X;
        w.Frame(1);
        float b = rb.Transform.Position.X;
        Assert.True(b > a, "the drawn pose did not move between steps");
        // The drawn pose lies between the last two steps, so it may not run ahead of the stepped
        // position, apart from rounding.
        Assert.True(rb.Position.X >= b - 1e-4f);
    }

    [Fact]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var wall = w.Create("Wall");
        wall.Transform.Position = new Vector3(0, 1, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.3f);
        var rb = PhysicsScene.Box(w, "Car", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 1000f);
        rb.UseGravity = false;
        rb.CollisionMode = CollisionMode.ContinuousDynamic;
        // 120 km/h is 33.3 m/s, or 0.67 m in a step of 0.02 s, more than twice the wall's 0.3 m.
        // Unhindered, the body would be 20 m along after the 30 frames.
        rb.Velocity = new Vector3(0, 0, 120f / 3.6f);
        w.Frame(30);
        Assert.True(rb.Transform.Position.Z < 10f, $"went through the wall: z = {rb.Transform.Position.Z}");
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_object_named()
    {
        var w = new TestWorld();
        var o = w.Create("Crate");
        var rb = o.AddComponent<RigidBody>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Contains("Crate", e.Message);
        // The refused value is not stored: the mass is still the 1 it had by default.
        Assert.Equal(1f, rb.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<BoxCollider>().Size = new Vector3(1, -1, 1));
        var mc = w.Create("Road").AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so 5 is out of range. The whole mesh is refused,
        // and the collider is left with no triangles.
        Assert.Throws<ArgumentException>(() => mc.SetTriangles(new Vector3[3], new[] { 0, 1, 5 }));
        Assert.Equal(0, mc.TriangleCount);
    }

    [Fact]
    public void Two_identical_worlds_stepped_alike_end_alike()
    {
        // Builds everything anew, so two runs have no object in common and can agree only if the
        // stepping itself is repeatable.
        static Vector3[] Run()
        {
            // Frames of 1/60 s do not line up with steps of 0.02 s, so the sharing out of frame
            // time into steps has to repeat as well.
            var w = new TestWorld(frameDelta: 1f / 60f);
            PhysicsScene.Ground(w);
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 12; i++)
            {
                // Staggers twelve boxes so that they tumble onto each other: box 4 starts at (0.7,
                // 5.4, 0).
                var rb = PhysicsScene.Box(w, "B" + i, new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 2 * 0.4f), new Vector3(1, 0.6f, 1.4f));
                rb.AngularVelocity = new Vector3(i * 0.3f, 0, 1);
                bodies.Add(rb);
            }
            w.RunFor(3.0);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        // Compared without a tolerance: the positions must be equal to the last bit of rounding,
        // not just close.
        Assert.Equal(Run(), Run());
    }
}
