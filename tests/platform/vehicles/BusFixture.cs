using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;
using Rodovia.Tests.Platform.Physics;

namespace Rodovia.Tests.Platform.Vehicles;

/// <summary>Scripted driver input: the axes and Space, set by the test or by a rule read each frame.</summary>
internal sealed class Driver : IInputSource
{
    public float Horizontal, Vertical;
    public bool HandBrake;
    public Func<(float h, float v)>? Rule;

    public void Sample(InputFrame frame)
    {
        if (Rule != null) (Horizontal, Vertical) = Rule();
        frame.Axis(InputAxis.Horizontal, Horizontal);
        frame.Axis(InputAxis.Vertical, Vertical);
        if (HandBrake) frame.KeyHeld(Key.Space);
    }
}

/// <summary>A bus from <see cref="BusSetup"/> on a wide level road mesh.</summary>
internal sealed class BusFixture
{
    public BusFixture(Vector3? start = null, float roadLength = 1200f)
    {
        World = new TestWorld(frameDelta: 0.02f);
        PhysicsScene.Ground(World, size: roadLength, cells: 40, name: "Road");
        Bus = World.Create("Bus");
        Bus.Tag = "Player";
        Bus.Transform.Position = start ?? new Vector3(0, 0.3f, -500f);
        Controller = BusSetup.Build(Bus);
        Body = Bus.GetComponent<RigidBody>()!;
        World.Engine.Input.AddSource(Driver);
    }

    public TestWorld World { get; }
    public SceneObject Bus { get; }
    public VehiclePhysicsController Controller { get; }
    public RigidBody Body { get; }
    public Driver Driver { get; } = new();

    public float Speed => Controller.SpeedKmh;

    /// <summary>Runs frames until the condition holds or the time is up; returns the seconds it took (or the limit).</summary>
    public double RunUntil(Func<bool> done, double limit)
    {
        double start = World.Now;
        while (World.Now - start < limit)
        {
            World.Frame();
            if (done()) break;
        }
        return World.Now - start;
    }

    public void Settle() => World.RunFor(2.0);
}
