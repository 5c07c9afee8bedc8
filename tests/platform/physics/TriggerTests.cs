/*
 * Checks which enter, stay and exit callbacks a trigger collider and a body inside it receive, and
 * that delivering them allocates no heap memory once warm. Most tests call Setup for a fresh world
 * holding one zone and one car, move or change something, advance the world, then read the calls a
 * Journal noted on either side. Changes show up only after a physics step, so each one is followed
 * by Frame or Step before anything is asserted. The asserted lists are exact and ordered, and with
 * a 0.02 s frame they count on one physics step per frame.
 */
using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>
    /// Records callbacks in order as "kind:name", where the name is that of the object holding the
    /// other collider. A zone therefore notes "Shell", the child with the box, and not "Car", the
    /// parent with the body.
    /// </summary>
    private sealed class Journal : Component
    {
        public readonly List<string> Calls = new();
        public bool Quiet;
        public int Count;
        private void Note(string what, Collider other)
        {
            // Counts before looking at Quiet, so the allocation tests can prove that callbacks
            // arrived while the string building and list growth, which would themselves allocate,
            // are skipped.
            Count++;
            if (!Quiet) Calls.Add(what + ":" + other.Owner.Name);
        }
        protected override void OnTriggerEnter(Collider other) => Note("enter", other);
        protected override void OnTriggerStay(Collider other) => Note("stay", other);
        protected override void OnTriggerExit(Collider other) => Note("exit", other);
    }

    /// <summary>
    /// Places the zone's box at z 9 to 11 and the car's unit box around z = 0, so the two overlap
    /// while the car's centre is between 8.5 and 11.5. The car starts outside and at rest; a test
    /// has to move it or the zone to get any call.
    /// </summary>
    private static (TestWorld w, Journal zone, Journal car, RigidBody body, BoxCollider carCollider) Setup()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var zoneObj = w.Create("Zone");
        zoneObj.Transform.Position = new Vector3(0, 1, 10);
        var trigger = zoneObj.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4, 2, 2);
        trigger.IsTrigger = true;
        var zone = zoneObj.AddComponent<Journal>();

        var carObj = w.Create("Car");
        carObj.Tag = "Player";
        carObj.Transform.Position = new Vector3(0, 1, 0);
        var body = carObj.AddComponent<RigidBody>();
        // Without this the car would fall away from y = 1, the height of the zone, as there is no
        // floor in this world.
        body.UseGravity = false;
        // The collider sits on a child while the body and the Journal sit on the parent, so the
        // tests also cover finding the body up the hierarchy and delivering callbacks to the
        // body's object.
        var shell = w.Create("Shell", carObj);
        shell.Tag = "Player";
        var col = shell.AddComponent<BoxCollider>();
        col.Size = new Vector3(1, 1, 1);
        var car = carObj.AddComponent<Journal>();
        return (w, zone, car, body, col);
    }

    [Fact]
    public void A_body_passing_through_gets_enter_stay_every_step_and_exit_on_both_sides()
    {
        var (w, zone, car, body, _) = Setup();
        body.Velocity = new Vector3(0, 0, 5); // 0.1 m a step; inside for z in (8.5, 11.5): 30 steps
        // 150 steps of 0.1 m carry the car to about z = 15, well past the far edge at 11.5, so the
        // exit is certain to be among the calls.
        w.Frame(150);
        Assert.Equal("enter:Shell", zone.Calls[0]);
        Assert.Equal("exit:Shell", zone.Calls[^1]);
        int stays = zone.Calls.Count(c => c == "stay:Shell");
        // The enter takes one of the roughly 30 steps inside, leaving about 29 stays; the range
        // allows one either way for rounding at the two edges.
        Assert.InRange(stays, 28, 30);
        // With enter first and exit last, a total of stays + 2 leaves no room for a second enter
        // or exit in between.
        Assert.Equal(stays + 2, zone.Calls.Count);
        // The body's object hears the same story, about the trigger.
        Assert.Equal(zone.Calls.Select(c => c.Replace("Shell", "Zone")), car.Calls);
    }

    /// <summary>
    /// Four ways for an overlap to end without anything moving. The first three take away the car's
    /// collider, the last the zone's own, and in each the zone must still hear one exit that
    /// carries the name of the collider's object, even after that object was destroyed.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("trigger off")]
    public void A_collider_going_away_inside_gives_exit(string how)
    {
        var (w, zone, _, body, col) = Setup();
        body.Transform.Position = new Vector3(0, 1, 10);
        w.Frame(5);
        Assert.Equal("enter:Shell", zone.Calls[0]);
        switch (how)
        {
            case "disable": col.Enabled = false; break;
            case "deactivate": col.Owner.SetActive(false); break;
            case "destroy": w.Engine.Destroy(col.Owner); break;
            case "trigger off": w.Engine.Find("Zone")!.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        w.Frame(3);
        Assert.Equal("exit:Shell", zone.Calls[^1]);
        Assert.Single(zone.Calls, c => c.StartsWith("exit"));
    }

    /// <summary>
    /// The car never moves here, so the overlap can be found only by noticing that the trigger
    /// itself changed, either directly or through its parent.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("its parent moved")]
    [InlineData("reparented")]
    [InlineData("resized")]
    public void A_trigger_changed_while_standing_finds_what_it_now_covers(string how)
    {
        var (w, zone, _, body, _) = Setup();
        var trigger = zone.GetComponent<BoxCollider>()!;
        var holder = w.Create("Holder");
        var other = w.Create("Other");
        other.Transform.Position = new Vector3(0, 0, -10);
        // The holder stays at the origin, so the zone keeps its place at z = 10 and its local and
        // world positions agree.
        trigger.Owner.Transform.SetParent(holder.Transform);
        // The zone stands at z = 10, clear of the resting car at z = 0; each change brings it over the car, then back.
        void Cover(bool over)
        {
            // Each case brings the zone over z = 0. Moving the parent to -10 gives 10 - 10 = 0;
            // reparenting gives the same sum with Other at -10, which relies on SetParent keeping
            // the local position. A depth of 22 reaches 11 m either way from z = 10, so it spans
            // -1 to 21.
            switch (how)
            {
                case "moved": trigger.Owner.Transform.LocalPosition = new Vector3(0, 1, over ? 0 : 10); break;
                case "its parent moved": holder.Transform.Position = new Vector3(0, 0, over ? -10 : 0); break;
                case "reparented": trigger.Owner.Transform.SetParent(over ? other.Transform : holder.Transform); break;
                default: trigger.Size = new Vector3(4, 2, over ? 22 : 2); break;
            }
        }
        w.Frame(5);
        Assert.Empty(zone.Calls);
        Cover(true);
        w.Frame(3);
        Assert.Equal(new[] { "enter:Shell", "stay:Shell", "stay:Shell" }, zone.Calls);
        Cover(false);
        w.Frame(3);
        Assert.Equal("exit:Shell", zone.Calls[^1]);
        Assert.Equal(4, zone.Calls.Count);
        // Being covered and uncovered must leave the resting car unpushed: a trigger reports
        // contact but gives no impulse.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The post stands in the middle of the zone but has no RigidBody, and neither has the zone, so
    /// the pair yields no callback. The car stays outside at z = 0.
    /// </summary>
    [Fact]
    public void Fixed_colliders_do_not_trigger_and_a_collider_carries_its_objects_tag()
    {
        var (w, zone, _, body, col) = Setup();
        var post = w.Create("Post");
        post.Transform.Position = new Vector3(0, 1, 10);
        post.AddComponent<BoxCollider>();
        w.Frame(5);
        Assert.Empty(zone.Calls);
        Assert.Equal("Player", col.Tag);
        Assert.Same(body, col.AttachedBody);
    }

    [Fact]
    public void Trigger_steps_allocate_nothing_once_warm()
    {
        var (w, zone, car, body, _) = Setup();
        zone.Quiet = car.Quiet = true;
        body.Transform.Position = new Vector3(0, 1, 10);
        // Steps the physics world directly, so the measurement covers the step and its callbacks
        // and not the rest of a frame.
        var world = PhysicsWorld.For(w.Engine);
        // Warm-up: lets first-use costs, such as buffers growing and methods being compiled, fall
        // before the first reading.
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        // The best of three windows: a one-off allocation by the runtime itself (a method tiering up while the
        // steps run) is not the world's.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) world.Step(0.02f);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        // One call per step for each of the two journals: 50 warm-up and 90 measured steps make
        // 140, so 280 in all. This shows the zero was not reached by skipping the callbacks.
        Assert.Equal(2 * (50 + 3 * 30), zone.Count + car.Count); // inside the zone in every step
    }

    [Fact]
    public void A_zone_switched_off_and_on_again_keeps_its_shape_allocates_nothing_and_tells_enter_anew()
    {
        var (w, zone, car, body, _) = Setup();
        zone.Quiet = car.Quiet = true;
        body.Transform.Position = new Vector3(0, 1, 10);
        var trigger = zone.GetComponent<BoxCollider>()!;
        var world = PhysicsWorld.For(w.Engine);
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        // Each state needs its own step: the first step sees the zone off and tells exit, the
        // second sees it on and tells enter. Setting both before a single step would leave no off
        // state to notice. The function is called directly and not made into a delegate, so
        // capturing the locals adds no allocation to the count.
        void OffAndOn()
        {
            trigger.Enabled = false;
            world.Step(0.02f);
            trigger.Enabled = true;
            world.Step(0.02f);
        }
        for (int i = 0; i < 10; i++) OffAndOn();
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) OffAndOn();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        zone.Quiet = false;
        OffAndOn();
        Assert.Equal(["exit:Shell", "enter:Shell"], zone.Calls);
        // A new size is a new shape: the zone now reaches a body it did not before.
        zone.Calls.Clear();
        // The car's box now spans z 13 to 14, beyond the zone's edge at 11. A depth of 8 then
        // stretches the zone to 6 to 14, over the car again.
        body.Transform.Position = new Vector3(0, 1, 13.5f);
        world.Step(0.02f);
        Assert.Equal(["exit:Shell"], zone.Calls);
        trigger.Size = new Vector3(4, 2, 8);
        world.Step(0.02f);
        Assert.Equal(["exit:Shell", "enter:Shell"], zone.Calls);
    }

    /// <summary>
    /// Switches its own collider off from inside the callback, while the step may still have
    /// another enter to deliver to it.
    /// </summary>
    private sealed class FiresOnce : Component
    {
        public readonly List<string> Enters = new();
        protected override void OnTriggerEnter(Collider other)
        {
            Enters.Add(other.Owner.Name);
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    [Fact]
    public void A_trigger_switched_off_by_its_first_enter_hears_no_more_of_that_step()
    {
        var w = new TestWorld(frameDelta: 0.02f);
        var zoneObj = w.Create("Zone");
        zoneObj.Transform.Position = new Vector3(0, 1, 0);
        var trigger = zoneObj.AddComponent<BoxCollider>();
        // Spans x -4 to 4, so the cars at -2 and 2 are both wholly inside from the first step.
        trigger.Size = new Vector3(8, 2, 2);
        trigger.IsTrigger = true;
        var zone = zoneObj.AddComponent<FiresOnce>();
        var cars = new List<Journal>();
        foreach (var x in new[] { -2f, 2f })
        {
            // Two cars side by side, already inside: both pairs are found in the same step.
            var car = w.Create("Car" + x);
            car.Transform.Position = new Vector3(x, 1, 0);
            car.AddComponent<RigidBody>().UseGravity = false;
            car.AddComponent<BoxCollider>().Size = Vector3.One;
            cars.Add(car.AddComponent<Journal>());
        }
        w.Frame(5);
        // Which car gets reported is left open; the checks below pick it by its calls, so they
        // hold for either order of pairs.
        Assert.Single(zone.Enters);
        // The car that was reported heard an enter and, once the zone went off, an exit; the other heard nothing.
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, cars.Single(c => c.Calls.Count > 0).Calls);
        Assert.Single(cars, c => c.Calls.Count == 0);
    }
}
