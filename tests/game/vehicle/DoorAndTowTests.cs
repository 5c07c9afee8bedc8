/*
 * Covers automatic doors driven by a trigger zone, a part that swings when its button is clicked,
 * and the tow that returns a bus to a set place for a charge. Door tests place or move bodies
 * through the zone, or dispatch trigger events by hand, then measure how far the doors have slid.
 * Swing tests click the button and compare the rotation with an interpolation step worked out
 * separately. The tow test works on the static game record, so that record has to be reset before
 * it runs.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.UI;
using Rodovia.Tests.Game.Road;

namespace Rodovia.Tests.Game.Vehicle;

public class PortaAutoTests
{
    /// <summary>
    /// The door parts and their open marks are children of a frame that is shifted and turned by
    /// 30°, away from the zone. Comparing local positions keeps the expected numbers simple while
    /// the doors move along a slanted line in the world.
    /// </summary>
    private sealed class Doors
    {
        public readonly TestWorld W;
        public readonly PortaAuto Porta;
        public readonly SceneObject Zone;
        public readonly Transform Door1, Door2;
        public static readonly Vector3 Closed1 = new(-1f, 0, 0), Closed2 = new(1f, 0, 0);
        public static readonly Vector3 Open1 = new(-2.5f, 0, 0), Open2 = new(2.5f, 0, 0);

        public Doors(float frameDelta = 1f / 60f, float velocidade = 2f)
        {
            W = new TestWorld(frameDelta);
            Zone = TriggerScene.Zone(W, "Entrada", new Vector3(0, 0, 10), new Vector3(6, 4, 4));
            var frame = W.Create("Portas");
            frame.Transform.Position = new Vector3(5, 0, 10);
            frame.Transform.Rotation = Euler.ToRotation(0, 30, 0);
            SceneObject Part(string name, Vector3 local)
            {
                var o = W.Create(name, frame);
                o.Transform.LocalPosition = local;
                return o;
            }
            // The doors and marks must be assigned before PortaAuto starts, hence the deferred
            // creation.
            using (W.Engine.DeferCreation())
            {
                Porta = Zone.AddComponent<PortaAuto>();
                Porta.porta1 = Part("Porta1", Closed1);
                Porta.posAberto1 = Part("Aberto1", Open1);
                Porta.porta2 = Part("Porta2", Closed2);
                Porta.posAberto2 = Part("Aberto2", Open2);
                Porta.velocidade = velocidade;
            }
            Door1 = Porta.porta1.Transform;
            Door2 = Porta.porta2.Transform;
        }

        /// <summary>
        /// Reads the first door only: 0 at x = -1, 0.5 at x = -1.75 and 1 at x = -2.5. Tests that
        /// care about the second door check its position themselves.
        /// </summary>
        public float OpenFraction => (Door1.LocalPosition.X - Closed1.X) / (Open1.X - Closed1.X);
    }

    /// <summary>
    /// One body is tagged Player and the other Untagged, and both must hold the doors open. The
    /// first leaves forwards and the second backwards, so the doors may close only after the second
    /// exit.
    /// </summary>
    [Fact]
    public void Doors_stay_open_while_any_collider_is_inside_and_close_when_the_last_leaves()
    {
        var d = new Doors();
        var a = TriggerScene.Vehicle(d.W, "A", "Player", new Vector3(-1.5f, 0, 10));
        var b = TriggerScene.Vehicle(d.W, "B", "Untagged", new Vector3(1.5f, 0, 10));
        // At 60 frames a second each frame leaves 29/30 of the way, so about 0.2% remains after
        // 180 frames. That is why three seconds are enough for the 0.99 and 0.01 limits.
        d.W.RunFor(3);
        Assert.True(d.OpenFraction > 0.99f);
        Assert.True((d.Door2.LocalPosition - Doors.Open2).Length() < 0.02f);
        a.Velocity = new Vector3(0, 0, 10);
        d.W.RunFor(1);
        Assert.True(a.Position.Z > 14f);
        Assert.True(d.OpenFraction > 0.99f);
        b.Velocity = new Vector3(0, 0, -10);
        TriggerScene.FramesUntil(d.W, () => b.Position.Z < 7.5f);
        d.W.RunFor(3);
        Assert.True(d.OpenFraction < 0.01f);
        Assert.True((d.Door2.LocalPosition - Doors.Closed2).Length() < 0.02f);
    }

    /// <summary>
    /// Two exits are dispatched for a body that never entered. If they took the count to -2, the
    /// one real entry would only raise it to -1 and the doors would stay shut.
    /// </summary>
    [Fact]
    public void An_exit_with_nobody_inside_leaves_the_count_at_zero_and_one_entry_opens()
    {
        var d = new Doors();
        d.W.Frame();
        var stray = TriggerScene.Vehicle(d.W, "Stray", "Untagged", new Vector3(30, 0, 0));
        d.W.Engine.DispatchTrigger(d.Zone, stray.Owner.GetComponentInChildren<BoxCollider>()!, Rodovia.Platform.Core.TriggerPhase.Exit);
        d.W.Engine.DispatchTrigger(d.Zone, stray.Owner.GetComponentInChildren<BoxCollider>()!, Rodovia.Platform.Core.TriggerPhase.Exit);
        TriggerScene.Vehicle(d.W, "A", "Player", new Vector3(0, 0, 10));
        d.W.RunFor(3);
        Assert.True(d.OpenFraction > 0.99f);
    }

    [Fact]
    public void Each_frame_a_door_covers_velocidade_times_the_delta_of_its_remaining_way()
    {
        var d = new Doors();
        TriggerScene.Vehicle(d.W, "A", "Player", new Vector3(0, 0, 10));
        // Physics needs some frames to report the entry, so measuring starts once the door has
        // moved. From there the remaining way shrinks by the same factor, 1 - 2/60, in each frame.
        TriggerScene.FramesUntil(d.W, () => d.OpenFraction > 0f);
        for (int i = 0; i < 20; i++)
        {
            float before = 1f - d.OpenFraction;
            d.W.Frame();
            Assert.Equal(1f - 1f / 30f, (1f - d.OpenFraction) / before, 1e-4f);
        }
    }

    [Theory]
    // The engine caps a frame at 1/3 s: with rate 2 a door covers two thirds of its way; with rate 6 it lands on its mark.
    [InlineData(2f, 2f / 3f)]
    [InlineData(6f, 1f)]
    public void A_long_frame_moves_a_door_by_at_most_its_whole_way(float velocidade, float fraction)
    {
        var d = new Doors(frameDelta: 0.5f, velocidade: velocidade);
        TriggerScene.Vehicle(d.W, "A", "Player", new Vector3(0, 0, 10));
        // Stopping at the first movement makes the fraction the share of a single frame. Rate 6
        // would give 6 × 1/3 = 2, so the step has to be limited to 1 or the door would shoot past
        // its mark.
        TriggerScene.FramesUntil(d.W, () => d.OpenFraction > 0f);
        Assert.Equal(fraction, d.OpenFraction, 1e-4f);
        if (fraction == 1f) Assert.Equal(Doors.Open2, d.Door2.LocalPosition);
    }
}

public class BotaotestTests
{
    /// <summary>
    /// Button, sound and swinging part are separate objects, linked before the part starts. The two
    /// volumes differ so that a test can tell which state was applied.
    /// </summary>
    private static (TestWorld w, botaotest part, Button button, AudioSource som) Part()
    {
        var w = new TestWorld();
        var button = w.Create("BotaoPorta").AddComponent<Button>();
        var som = w.Create("Som").AddComponent<AudioSource>();
        botaotest part;
        using (w.Engine.DeferCreation())
        {
            part = w.Create("Tampa").AddComponent<botaotest>();
            part.yourButton = button.Owner;
            part.rotacAberto = new Vector3(0, 0, 80);
            part.rotacFechado = Vector3.Zero;
            part.som = som;
            part.volumeAberto = 0.9f;
            part.volumeFechado = 0.2f;
            part.aberto1 = true; // reset at start
        }
        return (w, part, button, som);
    }

    [Fact]
    public void A_tap_swings_the_part_open_by_nlerp_and_switches_the_volume_at_once()
    {
        var (w, part, button, som) = Part();
        w.Frame();
        Assert.False(part.aberto1);
        Assert.Equal(0.2f, som.Volume);
        button.Click();
        w.Frame();
        var open = Euler.ToRotation(0, 0, 80);
        // One frame of nlerp towards 80° turns about 1.23°, where a constant-speed slerp would
        // give 1.33°. The 0.01° tolerance therefore tells the two apart.
        var expected = MathX.Nlerp(Quaternion.Identity, open, 1f / 60f);
        Assert.True(MathX.Angle(expected, part.Transform.LocalRotation) < 0.01f);
        Assert.Equal(0.9f, som.Volume);
        w.RunFor(10);
        Assert.True(MathX.Angle(open, part.Transform.LocalRotation) < 0.5f);
    }

    [Fact]
    public void A_tap_mid_swing_turns_back_from_where_the_part_is_and_two_taps_undo_each_other()
    {
        var (w, part, button, som) = Part();
        w.Frame();
        button.Click();
        w.RunFor(1);
        // After one second the part is roughly two thirds of the way open. The closing step must
        // start from this rotation, since starting from the fully open one would make the part
        // jump.
        var mid = part.Transform.LocalRotation;
        float midAngle = MathX.Angle(Quaternion.Identity, mid);
        Assert.InRange(midAngle, 5f, 75f);
        button.Click();
        w.Frame();
        Assert.False(part.aberto1);
        Assert.Equal(0.2f, som.Volume);
        var expected = MathX.Nlerp(mid, Quaternion.Identity, 1f / 60f);
        Assert.True(MathX.Angle(expected, part.Transform.LocalRotation) < 0.01f);
        Assert.True(MathX.Angle(Quaternion.Identity, part.Transform.LocalRotation) < midAngle);
    }
}

/// <summary>
/// The game record is static, so sharing a collection keeps these tests from running in parallel
/// with others in it. The constructor runs before each test and clears what an earlier one left.
/// </summary>
[Collection("GameRecord")]
public class GuinchoTests
{
    public GuinchoTests() => DataGame.ResetRecordForTests();

    [Fact]
    public void A_tow_puts_the_bus_back_charges_each_time_and_keeps_velocity_and_scale()
    {
        DataGame.Result = 50f;
        var w = new TestWorld();
        var rb = TriggerScene.Vehicle(w, "Bus", "Player", new Vector3(100, 3, -40));
        rb.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        rb.Velocity = new Vector3(3, 0, 12);
        var tow = rb.Owner.AddComponent<guincho>();
        tow.posiinicial = new Vector3(5, 1, 7);
        tow.rotacaoinicial = new Vector3(0, 90, 0);
        tow.valorguincho = 80f;
        w.Frame(5);

        // The result is checked without a frame in between, so the charge and the move must happen
        // within the call. 50 - 80 = -30 shows that a balance too small for the fee does not stop
        // the tow.
        tow.Setguinchar();
        Assert.Equal(-30f, DataGame.Result);
        Assert.Equal(new Vector3(5, 1, 7), rb.Transform.Position);
        Assert.True(MathX.Angle(Euler.ToRotation(0, 90, 0), rb.Transform.Rotation) < 0.01f);
        var shell = rb.Owner.Find("Shell0")!.Transform;
        Assert.True(Vector3.Distance(new Vector3(5, 1, 7), shell.Position) < 1e-4f); // children go along
        // The bus already stands at the tow's target, yet the fee is taken again: -30 - 80 = -110.
        tow.Setguinchar();
        Assert.Equal(-110f, DataGame.Result);
        Assert.Equal(new Vector3(5, 1, 7), rb.Transform.Position);
        w.Frame();
        // The velocity stays the same in world space although the bus was turned by 90°.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 12), rb.Velocity) < 1e-3f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), rb.Transform.LocalScale);
        Assert.True(rb.Transform.Position.Z > 7f); // it goes on with the speed it had
    }
}
