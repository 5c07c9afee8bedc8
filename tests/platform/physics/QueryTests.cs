/*
 * Checks the ray and overlap queries of the physics world against a few boxes and a trigger at
 * known places. A test first runs a frame or two so that the new colliders are in the world, then
 * asks PhysicsScene.World for it and queries it directly.
 */
using System.Numerics;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_finds_the_nearest_collider_and_can_skip_a_body()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var near = PhysicsScene.Box(w, "Near", new Vector3(0, 0.5f, 5), Vector3.One);
        PhysicsScene.Box(w, "Far", new Vector3(0, 0.5f, 10), Vector3.One);
        w.Frame(2);
        var world = PhysicsScene.World(w);
        Assert.True(world.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ * 3f, 50f, out var hit));
        Assert.Equal("Near", hit.Collider!.Owner.Name);
        // The box at z 5 is 1 m deep, so its near face is 4.5 m away. The direction passed in is 3
        // long; a distance measured in its lengths would read 1.5.
        Assert.Equal(4.5f, hit.Distance, 2); // distance, not a fraction of the direction given
        Assert.Same(near, hit.Body);
        Assert.True(world.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 50f, out hit, ignore: near));
        Assert.Equal("Far", hit.Collider!.Owner.Name);
        // The reach of 4 m ends before the near face at 4.5.
        Assert.False(world.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 4f, out _));
        // At x 3 the ray clears both boxes, which span -0.5 to 0.5, and meets the ground mesh.
        Assert.True(world.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, 10f, out hit));
        Assert.IsType<MeshCollider>(hit.Collider);
        Assert.Equal(0f, hit.Point.Y, 3);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var zone = w.Create("Zone");
        zone.Transform.Position = new Vector3(0, 0, 5);
        var c = zone.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        w.Frame(1);
        var world = PhysicsScene.World(w);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit, hitTriggers: true));
        // The sphere keeps its default radius, and the distance of 4.5 to a centre at 5 shows that
        // radius to be 0.5.
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void Overlaps_fill_the_callers_list_and_skip_a_body()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(w);
        var me = PhysicsScene.Box(w, "Me", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Box(w, "Ahead", new Vector3(0, 0.5f, 3), Vector3.One);
        PhysicsScene.Box(w, "Away", new Vector3(20, 0.5f, 0), Vector3.One);
        w.Frame(2);
        var world = PhysicsScene.World(w);
        var found = new List<Collider>();
        // The query box reaches below height 0, so it touches the ground as well as the box ahead.
        int n = world.OverlapBox(new Vector3(0, 0.5f, 1.5f), new Vector3(2, 1.2f, 5), Quaternion.Identity, found, ignore: me);
        // The names are sorted first, so the test does not depend on the order in which colliders
        // are found.
        Assert.Equal(new[] { "Ahead", "Ground" }, found.Select(c => c.Owner.Name).OrderBy(x => x));
        Assert.Equal(2, n);
        // The list belongs to the caller, who empties it before using it for another query.
        found.Clear();
        // The sphere reaches down to 0.8: into the top of Me at 1.0, but not to the ground at 0.
        world.OverlapSphere(new Vector3(0, 2f, 0), 1.2f, found);
        Assert.Equal(new[] { "Me" }, found.Select(c => c.Owner.Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.OverlapSphere(Vector3.Zero, -1f, found));
    }
}
