/*
 * Pins down the engine's frame: the order handlers run in, when sequences resume or stop, and when
 * scene changes and destruction take effect. The tests put small components into a TestWorld,
 * advance it by frames or seconds, and check what was recorded. Recorder writes to a static
 * journal, which must be set before its first handler runs, while Waiter keeps its own events. The
 * last test runs no frame and asks HookTable which handlers a type overrides.
 */
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Schedule;

namespace Rodovia.Tests.Platform.Core;

public class FrameModelTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by the recorders, so that the entries of parent and child land in one list in the
        /// order they ran.
        /// </summary>
        public static List<string>? Journal;
        public string Label = "";
        private void Note(string what) => Journal!.Add($"{Label}:{what}@{Engine.Clock.FrameCount}");
        protected override void OnCreate() => Note("create");
        protected override void OnStart()
        {
            Note("start");
            // Runs at once up to its first yield, which waits for the next frame: the first
            // sequence entry is therefore in frame 2, not frame 1.
            StartSequence(Seq());
        }
        protected override void OnPhysicsStep() => Note("physics");
        protected override void OnFrame() => Note("frame");
        protected override void OnLateFrame() => Note("late");
        protected override void OnDestroyed() => Note("destroyed");
        protected override void OnTriggerStay(Collider other) => Note("trigger");
        private IEnumerator<Wait> Seq()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Note("sequence");
            }
        }
    }


    /// <summary>Stands in for the physics world: each step reports one trigger stay to every recorder.</summary>
    private sealed class FakePhysics(Engine engine, Collider other) : IPhysicsSystem
    {
        public void Step(float dt)
        {
            // Walks a copy, so a trigger handler that adds or removes objects can't break the
            // loop. Objects without a Recorder, such as the probe, get no trigger.
            foreach (var o in engine.Objects.ToArray())
                if (o.GetComponent<Recorder>() != null) engine.DispatchTrigger(o, other, TriggerPhase.Stay);
        }
        public void AfterSteps(float alpha) { }
    }

    [Fact]
    public void Handlers_run_in_the_frame_order_across_two_frames()
    {
        var journal = new List<string>();
        Recorder.Journal = journal;
        // One fixed step per frame, so each frame shows exactly one physics tick.
        var w = new TestWorld(frameDelta: 0.02f);
        // Holds creation back to the end of the block, when the labels are set; otherwise OnCreate
        // could note an empty one.
        using (w.Engine.DeferCreation())
        {
            var parent = w.Create("parent");
            parent.AddComponent<Recorder>().Label = "p";
            w.Create("child", parent).AddComponent<Recorder>().Label = "c";
        }
        Assert.Equal(new[] { "p:create@0", "c:create@0" }, journal);
        journal.Clear();
        w.Engine.Physics = new FakePhysics(w.Engine, w.Create("probe").AddComponent<BoxCollider>());
        w.Frame(2);
        // Asked for between frames 2 and 3: both objects still run the whole of frame 3 and are
        // destroyed at its end, the child before its parent.
        w.Engine.Destroy(w.Engine.Find("parent")!);
        w.Frame();
        Assert.Equal(new[]
        {
            "p:start@1", "c:start@1", "p:physics@1", "c:physics@1", "p:trigger@1", "c:trigger@1", "p:frame@1", "c:frame@1", "p:late@1", "c:late@1",
            "p:physics@2", "c:physics@2", "p:trigger@2", "c:trigger@2", "p:frame@2", "c:frame@2", "p:sequence@2", "c:sequence@2", "p:late@2", "c:late@2",
            "p:physics@3", "c:physics@3", "p:trigger@3", "c:trigger@3", "p:frame@3", "c:frame@3", "p:sequence@3", "c:sequence@3", "p:late@3", "c:late@3",
            "c:destroyed@3", "p:destroyed@3",
        }, journal);
    }

    private sealed class Waiter : Component
    {
        public readonly List<(string tag, double at)> Events = new();
        public IEnumerator<Wait> Sleep(string tag, float seconds)
        {
            Events.Add((tag + ".begin", Engine.Clock.GameTimeExact));
            yield return Wait.Seconds(seconds);
            Events.Add((tag + ".end", Engine.Clock.GameTimeExact));
        }
    }

    /// <summary>
    /// A wait of zero, below zero or shorter than a frame still costs one frame: 0.001 s is over
    /// before the next frame, 1/60 s later, and resumes there. Four seconds are 240 such frames.
    /// </summary>
    [Theory]
    [InlineData(4f, 4.0)]
    [InlineData(0f, 1 / 60.0)]
    [InlineData(-2f, 1 / 60.0)]
    [InlineData(0.001f, 1 / 60.0)]
    public void A_wait_resumes_in_the_first_frame_at_or_after_its_end(float seconds, double expectedDelay)
    {
        var w = new TestWorld();
        var c = w.Create("o").AddComponent<Waiter>();
        w.Frame();
        double t0 = w.Now;
        c.StartSequence(c.Sleep("a", seconds));
        Assert.Single(c.Events); // the first segment ran at once
        // Long enough for the longest case, four seconds, to end.
        w.RunFor(6);
        var end = c.Events.Single(e => e.tag == "a.end").at;
        Assert.Equal(expectedDelay, end - t0, 4);
    }

    [Fact]
    public void Overlapping_sequences_both_run_and_a_destroyed_objects_stop()
    {
        var w = new TestWorld();
        var a = w.Create("a").AddComponent<Waiter>();
        var b = w.Create("b").AddComponent<Waiter>();
        w.Frame();
        a.StartSequence(a.Sleep("x", 1));
        w.RunFor(0.5);
        // Started while x waits on the same component: x is due at 1 s and y at 1.5 s, both within
        // the 2.5 s that run in all.
        a.StartSequence(a.Sleep("y", 1));
        b.StartSequence(b.Sleep("z", 1));
        w.Engine.Destroy(b.Owner);
        w.RunFor(2);
        Assert.Contains(a.Events, e => e.tag == "x.end");
        Assert.Contains(a.Events, e => e.tag == "y.end");
        Assert.DoesNotContain(b.Events, e => e.tag == "z.end");
    }

    [Fact]
    public void A_deactivated_objects_sequences_stop()
    {
        var w = new TestWorld();
        var a = w.Create("a").AddComponent<Waiter>();
        w.Frame();
        a.StartSequence(a.Sleep("x", 1));
        a.Owner.SetActive(false);
        w.RunFor(0.2);
        // Switching back on must not revive the wait: 2.2 s have passed by the end, well over the
        // one second asked for, and x.end is still missing.
        a.Owner.SetActive(true);
        w.RunFor(2);
        Assert.DoesNotContain(a.Events, e => e.tag == "x.end");
    }

    private sealed class Marker : Component;

    [Fact]
    public void A_persistent_object_survives_a_scene_load_and_the_others_go()
    {
        var w = new TestWorld();
        w.Engine.Scenes.Register("One", e => { e.CreateObject("keep").AddComponent<Marker>(); e.CreateObject("gone"); });
        w.Engine.Scenes.Register("Two", e => e.CreateObject("fresh"));
        w.Engine.LoadSceneNow("One");
        w.Engine.KeepAcrossScenes(w.Engine.Find("keep")!);
        w.Engine.LoadScene("Two");
        Assert.NotNull(w.Engine.Find("gone")); // the change waits for the next frame
        w.Frame();
        // The kept object stays ahead of those the new scene creates.
        Assert.Equal(new[] { "keep", "fresh" }, w.Engine.Objects.Select(o => o.Name));
        Assert.Equal("Two", w.Engine.CurrentScene);
    }

    [Fact]
    public void Destroying_after_a_delay_takes_effect_at_the_end_of_the_due_frame()
    {
        var w = new TestWorld();
        var o = w.Create("temp");
        w.Engine.Destroy(o, 3f);
        // 2.9 s is short of the 3 s delay and 2.9 + 0.15 = 3.05 s is past it, so the due frame
        // lies between the two checks.
        w.RunFor(2.9);
        Assert.False(o.IsDestroyed);
        w.RunFor(0.15);
        Assert.True(o.IsDestroyed);
        Assert.Null(w.Engine.Find("temp"));
    }

    [Fact]
    public void Finding_by_tag_skips_inactive_objects_and_keeps_creation_order()
    {
        var w = new TestWorld();
        var a = w.Create("a"); a.Tag = "Player";
        var b = w.Create("b"); b.Tag = "Player";
        var c = w.Create("c"); c.Tag = "Player";
        var parent = w.Create("p");
        var d = w.Create("d", parent); d.Tag = "Player";
        a.SetActive(false);
        parent.SetActive(false);
        // a is off by its own flag and d only through its parent; both are left out.
        Assert.Equal(new[] { b, c }, w.Engine.FindAllWithTag("Player"));
        Assert.Same(b, w.Engine.FindWithTag("Player"));
        Assert.Null(w.Engine.FindWithTag("Nobody"));
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        /// <summary>
        /// Counted before the throw, so the test can tell that a handler that failed is called
        /// again in the next frame.
        /// </summary>
        protected override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var w = new TestWorld();
        var t = w.Create("bad").AddComponent<Thrower>();
        var after = w.Create("good").AddComponent<Waiter>();
        w.Frame(3);
        Assert.Equal(3, t.Frames);
        Assert.Equal(3, w.Engine.HandlerErrors);
        Assert.True(w.Captured.Contains("bad#Thrower frame tick: InvalidOperationException: boom"));
    }

    private sealed class TriggerOnly : Component
    {
        protected override void OnTriggerEnter(Collider other) { }
    }

    [Fact]
    public void Handlers_that_are_not_overridden_are_not_listed()
    {
        // One trigger handler, here OnTriggerEnter, is enough for the Trigger flag; Recorder gets
        // the same one from OnTriggerStay. Its OnDestroyed has no flag in the mask expected below.
        Assert.Equal(HookMask.Trigger, HookTable.For(typeof(TriggerOnly)));
        Assert.Equal(HookMask.Create | HookMask.Start | HookMask.Frame | HookMask.LateFrame | HookMask.PhysicsStep | HookMask.Trigger,
            HookTable.For(typeof(Recorder)));
    }
}
