/*
 * Tests the toll lane run by MepPedagio: a blocker object and an arm that turns between closed and
 * 90 degrees. Build makes a world with the gate and, if asked, an entry and an exit volume whose
 * scripts point to it. Some tests set the gate's two flags by hand and follow the arm frame by
 * frame. The others glide bodies through the volumes, so that the triggers set the flags, and then
 * read the flags, the blocker and the arm.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Game.Road;

public class MepPedagioTests
{
    private sealed class Lane
    {
        public required TestWorld W;
        public required MepPedagio Gate;
        public required SceneObject Blocker;
        public required Transform Arm;

        /// <summary>How far the arm has turned from closed, in degrees.</summary>
        public float ArmAngle => MathX.Angle(Quaternion.Identity, Arm.LocalRotation);
    }

    /// <summary>A lane along +Z: entry volume at z = 10, exit volume at z = 30, each 4 m deep.</summary>
    private static Lane Build(float frameDelta = 1f / 60f, bool triggers = true)
    {
        var w = new TestWorld(frameDelta);
        var o = w.Create("Pedagio");
        var blocker = w.Create("Bloqueio", o);
        var arm = w.Create("Cancela", o);
        MepPedagio gate;
        // The gate and both zone scripts get their references before this scope ends.
        using (w.Engine.DeferCreation())
        {
            gate = o.AddComponent<MepPedagio>();
            gate.objBloqueio = blocker;
            gate.objetoPraRotacionar = arm.Transform;
            // Without the volumes only the test itself sets the gate's flags, which isolates the
            // arm's motion.
            if (triggers)
            {
                TriggerScene.Zone(w, "Entrada", new Vector3(0, 0, 10), new Vector3(6, 4, 4))
                    .AddComponent<MepPedagioEntrada>().scriptPedagio = gate;
                TriggerScene.Zone(w, "Saida", new Vector3(0, 0, 30), new Vector3(6, 4, 4))
                    .AddComponent<MepPedagioSaida>().scriptPedagio = gate;
            }
        }
        return new Lane { W = w, Gate = gate, Blocker = blocker, Arm = arm.Transform };
    }

    /// <summary>
    /// Each frame of 1/60 s covers 3/60 = 0.05 of the angle still left, so after n frames the arm
    /// stands near 90 * (1 - 0.95^n): about 70.7 degrees after 30 frames and 89.8 after 120.
    /// </summary>
    [Theory]
    [InlineData(30, 70.70)]
    [InlineData(60, 85.89)]
    [InlineData(120, 89.81)]
    public void The_arm_approaches_open_by_a_fixed_fraction_per_frame(int frames, double degrees)
    {
        var lane = Build(triggers: false);
        lane.Gate.temVeiculoEsperando = true;
        lane.W.Frame(frames);
        Assert.Equal(degrees, lane.ArmAngle, 0.05);
        Assert.True(lane.Blocker.ActiveSelf);
    }

    /// <summary>
    /// The fraction per frame grows with the frame time: 3 * 1/3 = 1, so a single frame covers the
    /// whole way.
    /// </summary>
    [Fact]
    public void A_third_of_a_second_frame_puts_the_arm_at_its_target_at_once()
    {
        var lane = Build(frameDelta: 1f / 3f, triggers: false);
        lane.Gate.temVeiculoEsperando = true;
        lane.W.Frame();
        Assert.Equal(90f, lane.ArmAngle, 0.01f);
        // ArmAngle carries no axis, so the Euler X value shows that the turn is about X.
        var e = Euler.FromRotation(lane.Arm.LocalRotation);
        Assert.Equal(90f, e.X, 0.01f);
    }

    [Fact]
    public void An_arm_placed_turned_closes_toward_identity_from_the_first_frame()
    {
        var lane = Build(triggers: false);
        lane.Arm.LocalRotation = Euler.ToRotation(0, 40, 0);
        lane.W.Frame();
        // One frame takes off 5 %, so 40 degrees become 38.
        Assert.Equal(40f * 0.95f, lane.ArmAngle, 0.05f);
        Assert.False(lane.Blocker.ActiveSelf);
    }

    [Fact]
    public void When_both_flags_are_set_the_exit_wins()
    {
        var lane = Build(triggers: false);
        // Starts fully open, so that a single frame is enough to show which way the arm moves.
        lane.Arm.LocalRotation = Euler.ToRotation(90, 0, 0);
        lane.Gate.temVeiculoEsperando = true;
        lane.Gate.veiculoAcabouDeSair = true;
        lane.W.Frame();
        Assert.False(lane.Blocker.ActiveSelf);
        Assert.False(lane.Gate.ehPraLiberar);
        Assert.True(lane.ArmAngle < 90f);
        // The waiting flag stays set, so every frame switches the blocker on and off again and the arm keeps closing.
        lane.W.Frame(120);
        Assert.False(lane.Blocker.ActiveSelf);
        // After 121 frames 90 * 0.95^121 is left, about 0.2 degrees.
        Assert.True(lane.ArmAngle < 1f);
    }

    [Fact]
    public void A_bus_through_the_lane_opens_it_at_the_entry_and_closes_it_after_the_exit()
    {
        var lane = Build();
        var w = lane.W;
        // The collider is 1 m long, so it touches the entry volume (z 8 to 12) with the body at
        // 7.5 and is clear of the exit volume (28 to 32) at 32.5.
        var bus = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(0, 0, 0));
        bus.Velocity = new Vector3(0, 0, 10);
        // The trigger call comes in the frame's physics step, so that frame's tick already reacts.
        TriggerScene.FramesUntil(w, () => lane.Gate.temVeiculoEsperando);
        Assert.True(lane.Blocker.ActiveSelf);
        Assert.True(lane.ArmAngle > 0f);
        w.Frame(60);
        Assert.True(lane.ArmAngle > 85f);
        // Leaving the entry volume changes nothing; only leaving the exit volume closes the lane.
        TriggerScene.FramesUntil(w, () => bus.Position.Z > 20f);
        Assert.True(lane.Blocker.ActiveSelf);
        Assert.True(lane.Gate.ehPraLiberar);
        TriggerScene.FramesUntil(w, () => lane.Gate.veiculoAcabouDeSair);
        Assert.True(bus.Position.Z > 32f);
        Assert.False(lane.Blocker.ActiveSelf);
        float closing = lane.ArmAngle;
        Assert.True(closing < 90f);
        w.Frame();
        Assert.False(lane.Gate.temVeiculoEsperando);
        Assert.True(lane.ArmAngle < closing);
        w.Frame(240);
        Assert.True(lane.ArmAngle < 0.1f);
    }

    [Fact]
    public void A_bus_that_backs_out_of_the_entry_leaves_the_lane_open()
    {
        var lane = Build();
        var w = lane.W;
        var bus = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(0, 0, 4));
        bus.Velocity = new Vector3(0, 0, 5);
        TriggerScene.FramesUntil(w, () => lane.Gate.temVeiculoEsperando);
        // Turned back at the edge of the entry, the bus never reaches the exit volume, so nothing
        // sets the flag that closes the lane.
        bus.Velocity = new Vector3(0, 0, -5);
        TriggerScene.FramesUntil(w, () => bus.Position.Z < 0f);
        w.Frame(60);
        Assert.True(lane.Blocker.ActiveSelf);
        Assert.True(lane.Gate.ehPraLiberar);
        Assert.True(lane.ArmAngle > 85f);
    }

    [Fact]
    public void The_first_bus_out_closes_the_lane_although_a_second_is_still_in_it()
    {
        var lane = Build();
        var w = lane.W;
        // The first bus starts beyond the entry volume, so it is the second that opens the lane.
        // The first is clear of the exit at z = 32.5, after 18.5 m; at the same speed the second
        // is then near 21.5.
        var first = TriggerScene.Vehicle(w, "Bus1", "AIBus", new Vector3(0, 0, 14));
        var second = TriggerScene.Vehicle(w, "Bus2", "Player2", new Vector3(0, 0, 3));
        first.Velocity = second.Velocity = new Vector3(0, 0, 8);
        TriggerScene.FramesUntil(w, () => lane.Gate.veiculoAcabouDeSair);
        Assert.InRange(second.Position.Z, 12.5f, 27.5f); // between the two volumes
        w.Frame(120);
        Assert.False(lane.Blocker.ActiveSelf);
        Assert.True(lane.ArmAngle < 1f);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Player2", true)]
    [InlineData("AIBus", true)]
    [InlineData("Untagged", false)]
    [InlineData("AI", false)]
    [InlineData("player", false)]
    public void Only_the_three_bus_tags_operate_the_lane(string tag, bool operates)
    {
        var lane = Build();
        var w = lane.W;
        var car = TriggerScene.Vehicle(w, "Car", tag, new Vector3(0, 0, 5));
        car.Velocity = new Vector3(0, 0, 10);
        // Latched over the whole run, because a lane that did open is closed again by the end of
        // the loop.
        bool everOpen = false;
        // 240 frames at 1/60 s and 10 m/s carry the car 40 m, from z = 5 to 45, through both
        // volumes.
        for (int i = 0; i < 240; i++)
        {
            w.Frame();
            everOpen |= lane.Blocker.ActiveSelf;
        }
        Assert.True(car.Position.Z > 35f);
        Assert.Equal(operates, everOpen);
        Assert.Equal(operates, lane.Gate.veiculoAcabouDeSair);
        Assert.False(lane.Gate.temVeiculoEsperando);
    }
}
