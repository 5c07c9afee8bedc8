using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

/// <summary>The world of its own that compiles the library's contact code before play needs it.</summary>
public class PhysicsWarmUpTests
{
    [Fact]
    public void Goes_through_contacts_made_and_parted_and_a_body_put_to_sleep_and_woken()
    {
        var (begun, ended, slept) = PhysicsWarmUp.Run();
        // The box on the floor, and the pusher's touch that ends when it draws away.
        Assert.True(begun >= 2, $"{begun} contacts begun");
        Assert.True(ended >= 1, $"{ended} contacts ended");
        Assert.True(slept, "the box never slept");
    }

    [Fact]
    public void Runs_once_a_process()
    {
        // Any world made before (this one, if it is the first) has run it: no call after that does.
        _ = PhysicsWorld.For(new TestWorld().Engine);
        Assert.Null(PhysicsWarmUp.Once());
    }
}
