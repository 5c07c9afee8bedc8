/*
 * Checks how colliders give bodies and fixed objects their shape: resting heights, render meshes,
 * colliders on child objects, and changes made while the world runs. A test builds a TestWorld,
 * usually with PhysicsScene helpers, runs frames and then reads positions or the centre of mass.
 * Changes to objects are followed by at least one frame before their effect is read, because the
 * physics world takes them up when it steps. Truck is the shared fixture of the two tests that
 * switch a child's collider off.
 */
using System.Numerics;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Platform.Physics;

public class ColliderTests
{
    /// <summary>
    /// The expected height is the distance from the shape's centre to its lowest point: the
    /// sphere's radius 0.5, half the capsule's height of 2 when upright, its radius 0.5 when rolled
    /// by 90 degrees, and half the box's 0.5 m.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0f, 0.5f)]
    [InlineData("capsule upright", 0f, 1.0f)]
    [InlineData("capsule lying", 90f, 0.5f)]
    [InlineData("box", 0f, 0.25f)]
    public void Each_shape_rests_on_the_ground_at_its_own_height(string shape, float rollDegrees, float expected)
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var o = w.Create("Thing");
        // Ground has 10 m cells here, and x 3.3 with z 2.7 lies inside one triangle, away from
        // edges and corners.
        o.Transform.Position = new Vector3(3.3f, 2, 2.7f);
        o.Transform.EulerAngles = new Vector3(0, 0, rollDegrees);
        var rb = o.AddComponent<RigidBody>();
        rb.AngularDrag = 2f;
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 1f); break;
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 2f;
                break;
        }
        w.RunFor(3.0);
        Assert.InRange(o.Transform.Position.Y, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void A_mesh_collider_takes_a_render_mesh_and_its_object_pose()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var (v, idx) = PhysicsScene.Grid(20f, 4);
        var mesh = new Mesh(v, new Vector3[v.Length], new Vector2[v.Length], idx, "ground");
        var ground = w.Create("Ground");
        // The mesh is flat at height 0, so its surface lies at -3 only if the object's position is
        // applied. A 1 m box then rests with its centre at -2.5.
        ground.Transform.Position = new Vector3(0, -3f, 0);
        ground.AddComponent<MeshCollider>().SetMesh(mesh);
        var box = PhysicsScene.Box(w, "Box", new Vector3(0, 0, 0), Vector3.One);
        w.RunFor(2.0);
        Assert.InRange(box.Transform.Position.Y, -2.55f, -2.45f);
    }

    /// <summary>A floating body of two boxes on child objects, 2 m ahead of and behind its origin.</summary>
    private static (TestWorld w, RigidBody body, BoxCollider bed) Truck()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var o = w.Create("Truck");
        o.Transform.Position = new Vector3(0, 10, 0);
        var rb = o.AddComponent<RigidBody>();
        // Without gravity the truck stays at height 10, so the world heights checked later do not
        // depend on a fall.
        rb.UseGravity = false;
        var front = w.Create("Cab", o);
        front.Transform.LocalPosition = new Vector3(0, 0, 2);
        front.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var back = w.Create("Bed", o);
        back.Transform.LocalPosition = new Vector3(0, 0, -2);
        var bed = back.AddComponent<BoxCollider>();
        bed.Size = new Vector3(2, 2, 2);
        return (w, rb, bed);
    }

    [Fact]
    public void Colliders_on_children_make_the_bodys_shape_and_centre_of_mass()
    {
        var (w, rb, bed) = Truck();
        w.Frame(1);
        // Two equal boxes at z 2 and -2 balance at 0. With the bed disabled the cab alone counts,
        // and the centre moves to 2.
        Assert.Equal(0f, rb.CenterOfMass.Z, 3);
        bed.Enabled = false;
        w.Frame(1);
        Assert.Equal(2f, rb.CenterOfMass.Z, 3);
        // A disabled collider no longer shapes the body but still names it as the one it is
        // attached to.
        Assert.Same(rb, bed.AttachedBody);
        // A set centre of mass wins over the colliders'.
        rb.CenterOfMass = new Vector3(0, -1, 0);
        w.Frame(1);
        Assert.Equal(new Vector3(0, -1, 0), rb.CenterOfMass);
        Assert.Equal(10f, rb.Transform.Position.Y, 3);
        // The body's origin stays at 10 and the centre set 1 m below it is at 9: setting the
        // centre must not move the object.
        Assert.Equal(9f, rb.WorldCenterOfMass.Y, 3);
    }

    /// <summary>
    /// Changes no call tells the physics world of (an object switched off or on, a fixed collider moved) are seen at
    /// the next step all the same, also when nothing else in the world changes meanwhile.
    /// </summary>
    [Theory]
    [InlineData("fixed collider moved")]
    [InlineData("object back on with its body disabled")]
    public void A_floor_changed_unannounced_carries_what_falls_on_it_where_it_now_is(string change)
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var floor = w.Create("Floor");
        floor.Transform.Position = new Vector3(0, 5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // The floor is 1 m thick, so its top is half a metre above its centre: 5.5 at height 5,
        // and 3.5 once moved to 3.
        float top = 5.5f;
        if (change == "fixed collider moved")
        {
            // The floor has to be in the physics world at its old place first, or the move would
            // be no more than its first placing.
            w.Frame(2);
            floor.Transform.Position = new Vector3(0, 3f, 0);
            top = 3.5f;
        }
        else
        {
            // A body switched off leaves its collider standing as a fixed one, also after its object was off a while.
            floor.AddComponent<RigidBody>().Enabled = false;
            w.Frame(2);
            floor.SetActive(false);
            w.Frame(2);
            floor.SetActive(true);
        }
        w.Frame(1);
        // A 1 m box dropped from 2 m above the top comes to rest 0.5 m above it, at 4.0 for a top
        // of 3.5. If the floor were missed, the ground below would stop it near 0.5.
        var probe = PhysicsScene.Box(w, "Probe", new Vector3(0, top + 2f, 0), Vector3.One);
        w.RunFor(2.0);
        Assert.InRange(probe.Transform.Position.Y, top + 0.45f, top + 0.55f);
    }

    [Fact]
    public void A_collider_switched_off_with_its_child_object_leaves_the_bodys_shape()
    {
        var (w, rb, bed) = Truck();
        w.Frame(2);
        // Switches off the whole child object, where the test above disables just the component.
        // Both must take the bed out of the shape, moving the centre from 0 to 2.
        bed.Owner.SetActive(false);
        w.Frame(1);
        Assert.Equal(2f, rb.CenterOfMass.Z, 3);
        bed.Owner.SetActive(true);
        w.Frame(1);
        Assert.Equal(0f, rb.CenterOfMass.Z, 3);
    }

    [Fact]
    public void A_mesh_collider_on_a_body_is_refused_with_a_logged_error()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var o = w.Create("Wreck");
        o.AddComponent<RigidBody>();
        var (v, idx) = PhysicsScene.Grid(2f, 1);
        o.AddComponent<MeshCollider>().SetTriangles(v, idx);
        w.Frame(2);
        // The refusal does not throw, neither from SetTriangles nor from Frame. It shows up in the
        // captured log, where the line must name the object.
        Assert.Contains(w.Captured.Lines, l => l.Contains("Wreck") && l.Contains("mesh collider"));
    }
}
