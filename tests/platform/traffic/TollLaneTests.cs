/*
 * Drives AI vehicles through a small road whose toll lane takes buses only, and checks the barrier
 * and the queue in front of it. Plaza wires it up: the entry and exit volumes point at the toll
 * component, which is given the blocking object and the arm. That same blocking object is
 * registered on the toll lane, so switching it on or off feeds back into what the traffic does.
 * The tests spawn vehicles into the running simulation and look at them after each frame, because
 * an open arm or a waiting bus is only a passing state.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Platform.Traffic;

/// <summary>AI buses through a bus-only toll lane built from the game's toll components and real trigger volumes.</summary>
public class TollLaneTests
{
    private const float EntryZ = 310f, ExitZ = 385f;

    private sealed class Plaza
    {
        public readonly TestWorld World = new(options: new EngineOptions { Seed = 5, Log = new Log(toStandardError: false) });
        public readonly TrafficSystem System;
        public readonly Lane Approach, Toll, Beyond;
        public readonly SceneObject Blocker;
        public readonly Transform Arm;

        public Plaza()
        {
            var net = new TrafficNetwork();
            Approach = net.AddLane(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 300) }, 20f);
            Toll = net.AddLane(new[] { new Vector3(0, 0, 300), new Vector3(0, 0, 400) }, 8f);
            Toll.Admits = VehicleKinds.Bus;
            // Buses have only the toll lane to go on, cars and vans only this detour, which swings
            // out to x = 4 and meets the same two ends at z 300 and 400.
            var other = net.AddLane(new[] { new Vector3(0, 0, 300), new Vector3(0, 0, 305), new Vector3(4, 0, 320), new Vector3(4, 0, 380), new Vector3(0, 0, 395), new Vector3(0, 0, 400) }, 20f);
            other.Admits = VehicleKinds.Car | VehicleKinds.Van;
            Beyond = net.AddLane(new[] { new Vector3(0, 0, 400), new Vector3(0, 0, 900) }, 20f);
            net.Connect(Approach, Toll);
            net.Connect(Approach, other);
            net.Connect(Toll, Beyond);
            net.Connect(other, Beyond);

            var lane = World.Create("TollLane");
            var toll = lane.AddComponent<MepPedagio>();
            Blocker = World.Create("Bloqueio", lane);
            var armObj = World.Create("Cancela", lane);
            armObj.Transform.Position = new Vector3(2, 1, 340);
            Arm = armObj.Transform;
            toll.objBloqueio = Blocker;
            toll.objetoPraRotacionar = Arm;
            Volume<MepPedagioEntrada>(lane, "Entrada", EntryZ).scriptPedagio = toll;
            Volume<MepPedagioSaida>(lane, "Saida", ExitZ).scriptPedagio = toll;
            // While the lane holds a bus, the next one waits before the entry.
            net.AddBlocker(Toll, EntryZ - 300f - 3f, Blocker);

            System = World.Create("Traffic").AddComponent<TrafficSystem>();
            System.Network = net;
            System.Settings.Density = 0f;
            // Network has to be set before this frame: the system starts in it, and the tests need
            // the Simulation it creates.
            World.Frame();
        }

        /// <summary>
        /// The box is 10 long and centred 5 past z, so it reaches from z to z + 10: 310 to 320 for
        /// the entry, 385 to 395 for the exit.
        /// </summary>
        private T Volume<T>(SceneObject parent, string name, float z) where T : Component, new()
        {
            var o = World.Create(name, parent);
            o.Transform.Position = new Vector3(0, 1.5f, z + 5f);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3.5f, 3f, 10f);
            return o.AddComponent<T>();
        }

        public float ArmDegrees => MathX.Angle(Quaternion.Identity, Arm.LocalRotation);
    }

    [Fact]
    public void An_AI_bus_opens_the_arm_passes_and_the_arm_closes_after_it()
    {
        var plaza = new Plaza();
        var bus = plaza.System.Simulation!.Spawn(VehicleKind.Bus, plaza.Approach, 150f, 15f);
        Assert.Equal("AIBus", TrafficSystem.ObjectOf(bus)!.Tag);

        float maxOpen = 0f;
        // One frame with the blocker off turns blockedWhileInside false for good; sawInside keeps
        // the test from passing when the bus was never between the volumes.
        bool blockedWhileInside = true, sawInside = false;
        while (bus.Lane != plaza.Beyond && plaza.World.Now < 60)
        {
            plaza.World.Frame();
            if (bus.Lane == plaza.Toll)
            {
                // S counts from the start of the current lane, and the toll lane starts at z =
                // 300. With a half length of 6, S = 5 puts the front at 311 and the rear at 299.
                float front = 300f + bus.S + bus.HalfLength;
                float rear = 300f + bus.S - bus.HalfLength;
                if (front > EntryZ + 1f && rear < ExitZ + 10f)
                {
                    sawInside = true;
                    blockedWhileInside &= plaza.Blocker.ActiveSelf;
                }
                if (front < EntryZ - 0.5f) Assert.True(plaza.ArmDegrees < 0.5f, "the arm opened before the bus arrived");
            }
            maxOpen = MathF.Max(maxOpen, plaza.ArmDegrees);
        }
        Assert.Same(plaza.Beyond, bus.Lane);
        Assert.True(sawInside && blockedWhileInside, "the lane did not hold its blocking object while the bus was in it");
        Assert.True(maxOpen > 85f, $"the arm opened only to {maxOpen:F1} degrees");
        plaza.World.RunFor(3);
        Assert.False(plaza.Blocker.ActiveSelf);
        Assert.True(plaza.ArmDegrees < 2f, $"the arm is still at {plaza.ArmDegrees:F1} degrees");
    }

    [Fact]
    public void A_second_bus_waits_at_the_entry_while_the_first_is_in_the_lane_and_cars_keep_out()
    {
        var plaza = new Plaza();
        var sim = plaza.System.Simulation!;
        var first = sim.Spawn(VehicleKind.Bus, plaza.Approach, 260f, 8f);
        var second = sim.Spawn(VehicleKind.Bus, plaza.Approach, 225f, 8f);
        var car = sim.Spawn(VehicleKind.Car, plaza.Approach, 180f, 15f);
        bool secondWaited = false;
        for (int f = 0; f < 60 * 60; f++)
        {
            plaza.World.Frame();
            // Standing still is not enough: LeaderKind shows that the blocker holds the second
            // bus, not the bus ahead of it.
            if (first.Lane == plaza.Toll && second.Speed < 0.05f && second.LeaderKind == LeaderKind.Blocker)
                secondWaited = true;
            Assert.NotSame(plaza.Toll, car.Lane);
            // Being on the toll lane is allowed, since the blocker stands 7 along it at z = 307;
            // only a front at 310 or beyond fails.
            if (first.Lane == plaza.Toll && second.Lane == plaza.Toll)
                Assert.True(300f + second.S + second.HalfLength < EntryZ, "the second bus drove into the occupied lane");
        }
        Assert.True(secondWaited, "the second bus never waited at the blocker");
        Assert.Same(plaza.Beyond, second.Lane);
    }
}
