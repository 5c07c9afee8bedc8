using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rodovia.Platform.Physics;

/// <summary>
/// The physics library's contact code, compiled while the first world is made instead of at the first collision
/// in play. A first touch between two bodies (the bus nudging a car) runs some hundred and fifty of the library's
/// methods for the first time, making contacts, their manifolds and islands, and parting them again: compiled then,
/// on the frame thread, they hold that frame up for 15–20 ms. A small world of its own goes through all of it once
/// a process: a box laid on a floor, a moving box pushed into it and drawn away again, the box left to sleep and
/// woken. The game's worlds are not touched.
/// </summary>
internal static class PhysicsWarmUp
{
    private const float Step = 1f / 60f;
    private static int _done;

    /// <summary>
    /// Steps the warm-up world the first time it is called in a process and returns how long that took in
    /// milliseconds; later calls return null at once.
    /// </summary>
    public static double? Once()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return null;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Run();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Runs the warm-up world; returns how many contacts it made and parted, and whether the box slept.</summary>
    internal static (int begun, int ended, bool slept) Run()
    {
        var world = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 4, AllowDeactivation = true };
        try
        {
            int begun = 0, ended = 0;
            var floor = world.CreateRigidBody();
            floor.AddShape(new TransformedShape(new BoxShape(40f, 1f, 40f), JVector.Zero, JMatrix.Identity));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;

            // Shapes as the game's colliders make them: a box placed in its body.
            var box = world.CreateRigidBody();
            box.AddShape(new TransformedShape(new BoxShape(2f, 1f, 4f), new JVector(0f, 0.5f, 0f), JMatrix.Identity));
            box.Position = new JVector(0f, 0.01f, 0f);
            box.BeginCollide += _ => begun++;
            box.EndCollide += _ => ended++;

            var pusher = world.CreateRigidBody();
            pusher.AddShape(new TransformedShape(new BoxShape(2f, 1f, 4f), new JVector(0f, 0.5f, 0f), JMatrix.Identity));
            pusher.Position = new JVector(0f, 0.2f, -6f);
            pusher.MotionType = MotionType.Kinematic;
            pusher.AffectedByGravity = false;

            // Into the box, and back out of reach.
            pusher.Velocity = new JVector(0f, 0f, 6f);
            for (int i = 0; i < 30; i++) world.Step(Step, multiThread: false);
            pusher.Velocity = new JVector(0f, 0f, -12f);
            for (int i = 0; i < 30; i++) world.Step(Step, multiThread: false);
            pusher.Velocity = JVector.Zero;

            // Left alone the box goes to sleep on the floor; a push wakes it.
            for (int i = 0; i < 240 && box.IsActive; i++) world.Step(Step, multiThread: false);
            bool slept = !box.IsActive;
            box.SetActivationState(true);
            box.Velocity = new JVector(0f, 0f, 1f);
            for (int i = 0; i < 5; i++) world.Step(Step, multiThread: false);
            return (begun, ended, slept);
        }
        finally
        {
            world.Dispose();
        }
    }
}
