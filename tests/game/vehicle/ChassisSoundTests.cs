using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Game.Vehicle;

public class ChassisSoundTests
{
    private sealed class Rig
    {
        public readonly TestWorld W = new(frameDelta: 0.02f); // one physics step a frame
        public readonly RigidBody Body;
        public readonly ChassisSounds Sounds;

        public Rig()
        {
            W.Engine.Audio = new Mixer(W.Engine.Volumes);
            PhysicsWorld.For(W.Engine);
            var bus = W.Create("Onibus");
            using (W.Engine.DeferCreation())
            {
                Body = bus.AddComponent<RigidBody>();
                Body.Mass = 12000f;
                Body.UseGravity = false;
                bus.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, 12f);
            }
            Sounds = bus.AddComponent<ChassisSounds>();
            Sounds.Body = Body;
            Sounds.Effects = W.Create("Chassi").AddComponent<AudioSource>();
            Sounds.AirRelease = new AudioClip("air", new float[100], 22050);
            Sounds.ImpactClip = new AudioClip("impact", new float[100], 22050);
            W.Frame();
        }

        /// <summary>Speeds up to a speed (m/s) at 3 m/s², as the bus's engine can.</summary>
        public void SpeedUp(float speed)
        {
            for (float v = Body.Velocity.Z; v < speed; v += 0.06f) Drive(v);
            Drive(speed);
        }

        /// <summary>Drives at a speed (m/s, along +Z) for some frames.</summary>
        public void Drive(float speed, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Body.Velocity = new Vector3(0, 0, speed);
                W.Frame();
            }
        }
    }

    [Fact]
    public void The_brakes_let_out_their_air_once_when_the_bus_comes_to_a_stop_and_not_while_it_crawls()
    {
        var r = new Rig();
        r.Drive(1f, 50);                                   // 3.6 km/h: never really moving
        Assert.Equal(0, r.Sounds.Effects.PlayCount);
        r.Drive(0f, 20);
        Assert.Equal(0, r.Sounds.Effects.PlayCount);
        r.SpeedUp(12f);
        for (float v = 12f; v > 0f; v -= 0.12f) r.Drive(v); // braking at 6 m/s² to a stop
        r.Drive(0f, 50);
        Assert.Equal(1, r.Sounds.Effects.PlayCount);
        Assert.Same(r.Sounds.AirRelease, r.Sounds.Effects.LastPlayed);
        Assert.Equal(0, r.Sounds.Impacts);                  // hard braking is not a crash
    }

    [Theory]
    // speed before, speed after one step (m/s) → an impact heard
    [InlineData(15f, 14.5f, false)]
    [InlineData(15f, 13.5f, true)]
    [InlineData(15f, 0f, true)]
    [InlineData(0f, 4f, true)]        // struck from behind while standing
    [InlineData(15f, -5f, true)]      // thrown back
    public void A_change_of_speed_within_a_step_beyond_what_brakes_do_is_an_impact(float before, float after, bool heard)
    {
        var r = new Rig();
        r.SpeedUp(before);
        r.Drive(before, 5);
        int played = r.Sounds.Effects.PlayCount;
        r.Drive(after);
        Assert.Equal(heard ? 1 : 0, r.Sounds.Impacts);
        // A crash that stops the bus also lets its brakes' air out.
        Assert.Equal(played + (heard ? 1 : 0) + (after == 0f ? 1 : 0), r.Sounds.Effects.PlayCount);
    }

    [Fact]
    public void A_tow_that_puts_the_bus_back_at_the_terminal_is_no_crash_and_one_crash_is_one_sound()
    {
        var r = new Rig();
        r.SpeedUp(20f);
        r.Body.Transform.Position = new Vector3(500f, 0f, -300f); // the tow, as it places the bus
        r.Drive(0f, 10);
        Assert.Equal(0, r.Sounds.Impacts);
        r.SpeedUp(20f);
        r.Drive(5f, 1);
        r.Drive(0f, 1);                                    // the same crash, one step later
        Assert.Equal(1, r.Sounds.Impacts);
    }

    [Fact]
    public void Where_a_collision_event_tells_of_hits_the_velocity_is_not_watched_and_each_told_hit_is_heard_by_its_speed()
    {
        var r = new Rig();
        r.Sounds.FromVelocity = false;
        r.SpeedUp(15f);
        r.Drive(0f, 2);
        Assert.Equal(0, r.Sounds.Impacts);
        r.W.RunFor(1.0);
        r.Sounds.Impact(6f);
        r.Sounds.Impact(6f);                               // the same crash told twice at once
        Assert.Equal(1, r.Sounds.Impacts);
        Assert.Same(r.Sounds.ImpactClip, r.Sounds.Effects.LastPlayed);
    }
}
