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
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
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
        w.Frame(1);
        rb.AddForceAtPosition(new Vector3(100, 0, 0), rb.WorldCenterOfMass + new Vector3(0, 0, 2));
        w.Frame(1);
        // The force acts within the step it was added for: 100 N for 0.02 s on 10 kg.
        Assert.Equal(0.2f, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Y > 0.01f, $"no turn: {rb.AngularVelocity}");
    }

    [Fact]
    public void A_transform_moved_by_code_moves_the_body()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        w.Frame(20);
        rb.Transform.Position = new Vector3(40, 0.5f, 30);
        w.Frame(20);
        Assert.InRange(rb.Transform.Position.X, 39.9f, 40.1f);
        Assert.InRange(rb.Transform.Position.Y, 0.4f, 0.6f);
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
            pusher.MovePosition(start + new Vector3(0.05f * i, 0, 0));
            w.Frame(1);
        }
        Assert.Equal(start.X + 5f, pusher.Transform.Position.X, 2);
        Assert.True(box.Transform.Position.X > 1.5f, $"box not pushed: {box.Transform.Position}");
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_their_last_two_steps()
    {
        var w = new TestWorld(frameDelta: 0.01f); // two frames per step
        var rb = PhysicsScene.Box(w, "Box", new Vector3(0, 10, 0), Vector3.One);
        rb.UseGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(1, 0, 0);
        w.Frame(4);
        float a = rb.Transform.Position.X;
        w.Frame(1);
        float b = rb.Transform.Position.X;
        Assert.True(b > a, "the drawn pose did not move between steps");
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
        Assert.Equal(1f, rb.Mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<BoxCollider>().Size = new Vector3(1, -1, 1));
        var mc = w.Create("Road").AddComponent<MeshCollider>();
        Assert.Throws<ArgumentException>(() => mc.SetTriangles(new Vector3[3], new[] { 0, 1, 5 }));
        Assert.Equal(0, mc.TriangleCount);
    }

    [Fact]
    public void Two_identical_worlds_stepped_alike_end_alike()
    {
        static Vector3[] Run()
        {
            var w = new TestWorld(frameDelta: 1f / 60f);
            PhysicsScene.Ground(w);
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 12; i++)
            {
                var rb = PhysicsScene.Box(w, "B" + i, new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 2 * 0.4f), new Vector3(1, 0.6f, 1.4f));
                rb.AngularVelocity = new Vector3(i * 0.3f, 0, 1);
                bodies.Add(rb);
            }
            w.RunFor(3.0);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
