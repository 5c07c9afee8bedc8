using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>A straight road along +Z with a running traffic system and no automatic spawning.</summary>
internal sealed class StraightRoad
{
    public StraightRoad(int lanes = 1, float length = 1500f, float limit = 20f, int seed = 1)
    {
        World = new TestWorld(options: new EngineOptions { Seed = seed, Log = new Log(toStandardError: false) });
        Network = new TrafficNetwork();
        Lanes = new Lane[lanes];
        // Lane 0 is the rightmost; lanes to its left are at smaller X (the right of +Z is +X).
        for (int i = 0; i < lanes; i++)
            Lanes[i] = Network.AddLane(new[] { new Vector3(-3.5f * i, 0, 0), new Vector3(-3.5f * i, 0, length) }, limit);
        for (int i = 1; i < lanes; i++) Network.AllowLaneChange(Lanes[i], Lanes[i - 1]);
        var obj = World.Create("Traffic");
        System = obj.AddComponent<TrafficSystem>();
        System.Network = Network;
        System.Settings.Density = 0f;
    }

    public TestWorld World { get; }
    public TrafficNetwork Network { get; }
    public Lane[] Lanes { get; }
    public TrafficSystem System { get; }
    public TrafficSimulation Sim => System.Simulation!;

    /// <summary>Runs the first frame, so the system has started and its simulation exists.</summary>
    public StraightRoad Started()
    {
        World.Frame();
        return this;
    }

    public SceneObject Light(string tag)
    {
        var light = World.Create("Light");
        light.Tag = tag;
        return light;
    }

    /// <summary>A stand-in for the player's bus standing on the road at a distance along lane 0, shifted sideways.</summary>
    public SceneObject PlayerBus(float z, float sideways = 0f)
    {
        var bus = World.Create("Bus");
        bus.Tag = "Player";
        bus.Transform.Position = new Vector3(sideways, 0, z);
        return bus;
    }

    /// <summary>Front-to-rear gaps between consecutive vehicles of a lane, rear vehicle first.</summary>
    public static float MinGap(IReadOnlyList<TrafficVehicle> inOrder)
    {
        float min = float.PositiveInfinity;
        for (int i = 0; i + 1 < inOrder.Count; i++)
        {
            var a = inOrder[i];
            var b = inOrder[i + 1];
            min = MathF.Min(min, b.S - b.HalfLength - (a.S + a.HalfLength));
        }
        return min;
    }
}
