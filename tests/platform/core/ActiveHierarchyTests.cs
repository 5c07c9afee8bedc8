/*
 * Checks what switching objects on and off does to their descendants, and when components are
 * created and started. The tests build small hierarchies in a TestWorld, switch objects or
 * components, run frames, and read back flags, a shared list of labels or counters. Creation runs
 * inside SetActive when a hidden object is first shown, while starting waits for a frame, so the
 * order of SetActive and Frame calls matters.
 */
using Rodovia.Platform.Core;

namespace Rodovia.Tests.Platform.Core;

public class ActiveHierarchyTests
{
    [Fact]
    public void Switching_an_object_reaches_every_descendant_and_keeps_their_own_flags()
    {
        var w = new TestWorld();
        var root = w.Create("root");
        var child = w.Create("child", root);
        var grandchild = w.Create("grandchild", child);
        var off = w.Create("off", child);
        // Its own flag is off under a child that stays on, so switching root off and on again can
        // show whether that flag survives.
        off.SetActive(false);

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf is the object's own flag, ActiveInHierarchy also needs its ancestors on: with
        // root off, grandchild reads true and false.
        Assert.True(grandchild.ActiveSelf);

        root.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
        off.SetActive(true);
        Assert.True(off.ActiveInHierarchy);
    }
}

public class FirstActivationTests
{
    private sealed class Noted : Component
    {
        public List<string>? Order;
        public string Label = "";
        public SceneObject? Activates;

        protected override void OnCreate()
        {
            // Noted before the other object is shown, so a creation nested in this one comes after
            // it in the list.
            Order?.Add(Label);
            Activates?.SetActive(true);
        }
    }

    /// <summary>
    /// The callers add to hidden objects, which holds OnCreate back until the label and the list
    /// are set here.
    /// </summary>
    private static Noted Note(SceneObject o, string label, List<string>? order)
    {
        var n = o.AddComponent<Noted>();
        n.Label = label;
        n.Order = order;
        return n;
    }

    [Fact]
    public void An_object_first_shown_later_creates_parents_before_children_then_in_the_order_added()
    {
        var w = new TestWorld();
        var order = new List<string>();
        var root = w.Create("root");
        root.SetActive(false);
        var child = w.Create("child", root);
        var grandchild = w.Create("grandchild", child);
        var other = w.Create("other");
        other.SetActive(false);
        // Added deepest first: the hierarchy, not the order of adding, puts the parent first.
        Note(grandchild, "g", order);
        Note(child, "c1", order);
        Note(root, "r", order).Activates = other; // a creation handler that shows another object first seen now
        Note(child, "c2", order);
        Note(other, "o", order);

        // The handler of r shows other, so o is created within this same call, before the walk
        // goes down to c1 and c2 and then to g.
        root.SetActive(true);
        Assert.Equal(["r", "o", "c1", "c2", "g"], order);
        // A frame afterwards must not create anything a second time: the count stays at five.
        w.Frame();
        Assert.Equal(5, order.Count);
    }

    [Fact]
    public void Showing_an_object_for_the_first_time_allocates_nothing_in_the_engine()
    {
        var w = new TestWorld();
        SceneObject[] Hidden()
        {
            var roots = new SceneObject[6];
            for (int i = 0; i < roots.Length; i++)
            {
                roots[i] = w.Create("panel");
                roots[i].SetActive(false);
                // No list is given: adding a label could make it grow, and that would count as an
                // allocation.
                Note(roots[i], "", null);
                Note(w.Create("text", roots[i]), "", null);
                Note(w.Create("icon", roots[i]), "", null);
            }
            return roots;
        }
        // An unmeasured round first, so that one-time costs such as compiling the handlers stay
        // out of the windows.
        foreach (var o in Hidden()) o.SetActive(true);
        w.Frame();
        // The best of three windows, each showing objects built before it: a one-off of the runtime is not the engine's.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            var set = Hidden();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in set) o.SetActive(true);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            w.Frame();
        }
        Assert.Equal(0, best);
    }
}

public class WaitingComponentTests
{
    private sealed class Counted : Component
    {
        public int Creations, Starts;
        protected override void OnCreate() => Creations++;
        protected override void OnStart() => Starts++;
    }

    private sealed class Trigger : Component
    {
        public Action? Once;
        protected override void OnFrame()
        {
            Once?.Invoke();
            // Cleared after the call, so the action runs in one frame tick only.
            Once = null;
        }
    }

    public static TheoryData<string> Ways => new() { "its object shown", "its parent shown", "enabled", "enabled by a frame tick", "shown by a frame tick", "added by a frame tick" };

    // A component that waits (hidden, disabled) starts on the frame after it became ready, however many frames it
    // waited through, and only once.
    [Theory]
    [MemberData(nameof(Ways))]
    public void A_waiting_component_starts_once_it_is_ready_after_frames_of_waiting(string way)
    {
        var w = new TestWorld();
        var parent = w.Create("parent");
        var o = w.Create("o", parent);
        var trigger = w.Create("trigger").AddComponent<Trigger>();
        Counted? c = way == "added by a frame tick" ? null : o.AddComponent<Counted>();
        // Sets up the kind of waiting: parent off, component off or object off. When the component
        // is to be added by a tick there is none yet, and its object stays on.
        if (way == "its parent shown") parent.SetActive(false);
        else if (way is "enabled" or "enabled by a frame tick") c!.Enabled = false;
        else if (c != null) o.SetActive(false);
        w.Frame(5);
        if (c != null) Assert.Equal(0, c.Starts);

        switch (way)
        {
            case "its object shown": o.SetActive(true); break;
            case "its parent shown": parent.SetActive(true); break;
            case "enabled": c!.Enabled = true; break;
            case "enabled by a frame tick": trigger.Once = () => c!.Enabled = true; break;
            case "shown by a frame tick": trigger.Once = () => o.SetActive(true); break;
            // Assigns the captured c, which stays null until the trigger's tick in the next frame;
            // the checks below read it after that.
            case "added by a frame tick": trigger.Once = () => c = o.AddComponent<Counted>(); break;
        }
        // More than one frame, so that a second start, if there were one, would show in the count.
        w.Frame(3);
        Assert.Equal(1, c!.Creations);
        Assert.Equal(1, c.Starts);
    }
}
