using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rodovia.Platform.Physics;

/// <summary>
/// A new world's first contacts, made and parted before the game puts a body in it, so that the first collision
/// in play (the bus nudging a car) costs no more than any other.
/// <list type="bullet">
/// <item>The first time in a process it compiles the physics library's contact code: some hundred and fifty
/// methods making contacts, their manifolds and islands, and parting them. Compiled in play, on the frame thread,
/// they held that frame up for 15–20 ms.</item>
/// <item>In every world it leaves the pooled contacts and the tables that find them made: the first collisions in
/// play allocate only the lists the library keeps in each body, at that body's first contact.</item>
/// </list>
/// A row of boxes is laid on a floor, and a moving box is pushed into the first of them and drawn away again; the
/// first world in a process also lets a box sleep and wakes it. Every body it made is taken out again, leaving the
/// world empty.
/// </summary>
internal static class PhysicsWarmUp
{
    private const float Step = 1f / 60f;
    private const int Boxes = 6;
    private static int _compiled;

    /// <summary>
    /// Primes an empty world; returns how long it took in milliseconds when this was the process's first world
    /// (the one that compiled the code), else null.
    /// </summary>
    public static double? Prime(World world)
    {
        bool first = Interlocked.Exchange(ref _compiled, 1) == 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Run(world, sleep: first);
        return first ? System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds : null;
    }

    /// <summary>Runs the contacts in a world; returns how many began and ended, and whether a box slept.</summary>
    internal static (int begun, int ended, bool slept) Run(World world, bool sleep)
    {
        int begun = 0, ended = 0;
        var made = new List<JBody>(Boxes + 2);
        JBody Body(JVector at, float x, float y, float z, MotionType motion)
        {
            var b = world.CreateRigidBody();
            made.Add(b);
            // Shapes as the game's colliders make them: a box placed in its body.
            b.AddShape(new TransformedShape(new BoxShape(x, y, z), new JVector(0f, y * 0.5f, 0f), JMatrix.Identity));
            b.Position = at;
            b.MotionType = motion;
            b.EnableCcd = motion == MotionType.Dynamic;
            return b;
        }
        try
        {
            // Far below the game's ground, though the world holds nothing else yet.
            Body(new JVector(0f, -10001f, 0f), 80f, 1f, 80f, MotionType.Static);
            var row = new JBody[Boxes];
            for (int i = 0; i < Boxes; i++)
            {
                row[i] = Body(new JVector(-22f + 4f * i, -10000f + 0.01f, 0f), 2f, 1f, 2f, MotionType.Dynamic);
                row[i].BeginCollide += _ => begun++;
                row[i].EndCollide += _ => ended++;
            }
            var pusher = Body(new JVector(-24.5f, -9999.8f, 0f), 2f, 1f, 4f, MotionType.Kinematic);
            pusher.AffectedByGravity = false;

            // Into the first box, and back out of reach.
            pusher.Velocity = new JVector(6f, 0f, 0f);
            for (int i = 0; i < 20; i++) world.Step(Step, multiThread: false);
            pusher.Position = new JVector(-30f, -9990f, 0f);
            pusher.Velocity = JVector.Zero;
            for (int i = 0; i < 4; i++) world.Step(Step, multiThread: false);

            bool slept = false;
            if (sleep)
            {
                // Left alone the boxes go to sleep on the floor; a push wakes one.
                for (int i = 0; i < 300 && !slept; i++)
                {
                    world.Step(Step, multiThread: false);
                    slept = !row[0].IsActive;
                }
                row[0].SetActivationState(true);
                row[0].Velocity = new JVector(0f, 0f, 1f);
                for (int i = 0; i < 5; i++) world.Step(Step, multiThread: false);
            }
            return (begun, ended, slept);
        }
        finally
        {
            // The contacts go back to the world's pool with the bodies.
            foreach (var b in made) world.Remove(b);
            world.Step(Step, multiThread: false);
        }
    }
}
