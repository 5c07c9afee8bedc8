namespace Rodovia.Tests.Platform.Traffic;

/// <summary>
/// Tests that run the traffic system with its kinematic bodies run on their own, after the parallel tests:
/// run alongside them, the physics tests' no-allocation check of trigger steps failed about one run in ten
/// (never without them), so physics worlds on other threads evidently reach what that check counts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TrafficPhysicsCollection
{
    public const string Name = "Traffic with physics";
}
