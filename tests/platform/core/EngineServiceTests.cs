/*
 * Checks how physics, downloads and adverts are reached through their For methods. Two engines
 * side by side show that nothing is shared between them. The physics world also takes the engine's
 * Physics slot, so a slot held by another system makes For throw and leaves that system in place.
 */
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Web;

namespace Rodovia.Tests.Platform.Core;

/// <summary>Per-engine services attach one way: made on first use, the same one afterwards, one per engine.</summary>
public class EngineServiceTests
{
    private sealed class OtherPhysics : IPhysicsSystem
    {
        public void Step(float dt) { }
        public void AfterSteps(float alpha) { }
    }

    [Fact]
    public void Each_engine_has_its_own_physics_downloads_and_adverts_made_once()
    {
        var a = new Engine();
        var b = new Engine();
        // FindService only looks: it gives null until For has made the world.
        Assert.Null(a.FindService<PhysicsWorld>());
        var physics = PhysicsWorld.For(a);
        Assert.Same(physics, PhysicsWorld.For(a));
        Assert.Same(physics, a.Physics);
        Assert.Same(physics, a.FindService<PhysicsWorld>());
        Assert.NotSame(physics, PhysicsWorld.For(b));
        Assert.Same(WebDownloads.For(a), WebDownloads.For(a));
        Assert.NotSame(WebDownloads.For(a), WebDownloads.For(b));
        Assert.Same(AdNetwork.For(a), AdNetwork.For(a));
        Assert.NotSame(AdNetwork.For(a), AdNetwork.For(b));
    }

    [Fact]
    public void A_physics_world_is_refused_where_another_physics_system_runs_and_a_later_ask_still_fails()
    {
        var e = new Engine { Physics = new OtherPhysics() };
        Assert.Throws<InvalidOperationException>(() => PhysicsWorld.For(e));
        // Asked twice to show that the failed first call left nothing behind for the second to
        // return.
        Assert.Throws<InvalidOperationException>(() => PhysicsWorld.For(e));
        Assert.Null(e.FindService<PhysicsWorld>());
        Assert.IsType<OtherPhysics>(e.Physics);
    }
}
