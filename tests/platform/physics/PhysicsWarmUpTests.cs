using Jitter2;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

/// <summary>A new world's first contacts, made and parted before the game's bodies come.</summary>
public class PhysicsWarmUpTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contacts_are_made_and_parted_and_the_world_is_left_empty(bool sleep)
    {
        var world = new World { SubstepCount = 4, AllowDeactivation = true };
        try
        {
            var (begun, ended, slept) = PhysicsWarmUp.Run(world, sleep);
            // Every box on the floor, and the push, which parts again.
            Assert.True(begun > 6, $"{begun} contacts begun");
            Assert.True(ended >= 1, $"{ended} contacts ended");
            Assert.Equal(sleep, slept);
            Assert.Equal(1, world.RigidBodies.Count); // the world's own fixed body
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void Only_the_first_world_of_a_process_compiles_and_every_world_is_left_empty()
    {
        _ = PhysicsWorld.For(new TestWorld().Engine);
        var world = new World { SubstepCount = 4, AllowDeactivation = true };
        try
        {
            Assert.Null(PhysicsWarmUp.Prime(world));
            Assert.Equal(1, world.RigidBodies.Count);
        }
        finally
        {
            world.Dispose();
        }
    }
}
