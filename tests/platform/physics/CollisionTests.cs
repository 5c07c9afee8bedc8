/*
 * Drives a 1000 kg box into a wall, a kinematic body or a free body and checks what the Collided
 * event tells each side. Floating builds weightless boxes, so speeds along Z are not disturbed by
 * a fall or the ground. The test subscribes before it sets the mover going and then compares the
 * lists the handlers filled. A second test counts events for bodies that pass apart and for bodies
 * left touching.
 */
using System.Numerics;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

/// <summary>Real bodies meeting: each new contact is told once to both, with its closing speed and impulse.</summary>
public class CollisionTests
{
    private static RigidBody Floating(TestWorld w, string name, Vector3 at, float mass)
    {
        var rb = PhysicsScene.Box(w, name, at, new Vector3(2, 2, 4), mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Against something that cannot be pushed the impulse is mass times speed, 10000. Between free
    /// bodies the mass that counts is m1·m2/(m1+m2): 500 kg for two of 1000 kg, and 750 kg against
    /// 3000 kg, which gives 7500.
    /// </summary>
    public static TheoryData<string, float, float> Others() => new()
    {
        // What the 1000 kg body at 10 m/s meets, and the impulse that stops the closing.
        { "wall", 10f, 10f * 1000f },
        { "kinematic", 10f, 10f * 1000f },
        { "equal", 10f, 10f * 500f },
        { "heavy", 10f, 10f * 1000f * 3000f / 4000f },
    };

    [Theory]
    [MemberData(nameof(Others))]
    public void A_new_contact_is_told_once_to_both_with_its_closing_speed_and_impulse(string other, float speed, float impulse)
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var mover = Floating(w, "Movel", new Vector3(0, 5, 0), 1000f);
        RigidBody? otherBody = null;
        // Boxes 4 m long leave a gap of 4 m between centres 8 m apart, and the 2 m deep wall
        // leaves 5 m. At 10 m/s they meet after 0.4 or 0.5 s, well within the 1.5 s run.
        var at = new Vector3(0, 5, 8f);
        switch (other)
        {
            case "wall":
                var wall = w.Create("Muro");
                wall.Transform.Position = at;
                wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 2);
                break;
            case "kinematic":
                otherBody = Floating(w, "Carro", at, 1000f);
                otherBody.IsKinematic = true;
                break;
            default:
                otherBody = Floating(w, "Outro", at, other == "equal" ? 1000f : 3000f);
                break;
        }
        var mine = new List<Collision>();
        var theirs = new List<Collision>();
        mover.Collided += c => mine.Add(c);
        if (otherBody != null) otherBody.Collided += c => theirs.Add(c);
        w.Frame(2);
        mover.Velocity = new Vector3(0, 0, speed);
        w.RunFor(1.5);

        var hit = Assert.Single(mine);
        Assert.True(Math.Abs(speed - hit.Speed) < 0.6f, hit.ToString() + " n=" + hit.Normal + " v=" + hit.Velocity + " ov=" + hit.OtherVelocity);
        // The last argument is a tolerance: 7 % of the expected value, so 700 either way for
        // 10000.
        Assert.Equal(impulse, hit.Impulse, impulse * 0.07f);
        Assert.True(hit.Normal.Z < -0.9f, $"the normal {hit.Normal} should point back at the mover");
        Assert.Same(mover, hit.Body);
        // A plain wall has no body to raise an event, so its collider is checked by name and the
        // test ends before the other side's list is read.
        if (otherBody == null)
        {
            Assert.Equal("Muro", hit.OtherCollider!.Owner.Name);
            return;
        }
        Assert.Same(otherBody, hit.OtherBody);
        var told = Assert.Single(theirs);
        Assert.Same(mover, told.OtherBody);
        Assert.Equal(hit.Impulse, told.Impulse);
        // The two sides get opposite normals, each pointing towards the body that is told: -Z for
        // the mover and +Z for the other.
        Assert.True(told.Normal.Z > 0.9f);
    }

    [Fact]
    public void Bodies_that_pass_apart_tell_nothing_and_resting_contact_is_not_told_again()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var a = Floating(w, "A", new Vector3(0, 5, 0), 1000f);
        // Both boxes are 2 m wide, so centres 5 m apart leave 3 m between their sides while A
        // moves past along Z.
        var b = Floating(w, "B", new Vector3(5, 5, 0), 1000f);
        int told = 0;
        a.Collided += _ => told++;
        a.Velocity = new Vector3(0, 0, 5f);
        w.RunFor(1);
        Assert.Equal(0, told);
        // Laid against each other at rest: one contact begins, and staying in it tells nothing more.
        a.Velocity = Vector3.Zero;
        // B's near side is at x 4 and A's far side now at 4.02, an overlap of 2 cm, enough to
        // begin a contact.
        a.Transform.Position = new Vector3(3.02f, 5, 0);
        b.Velocity = Vector3.Zero;
        w.RunFor(1);
        Assert.True(told <= 1, $"told {told} times");
    }
}
