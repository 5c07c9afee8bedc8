/*
 * Checks how ClickEvent binds component methods by name, runs its listeners in the order they were
 * added, and copes with changes and errors during a click. Doors is the target: it counts calls
 * and keeps the arguments it was given. Bind takes an argument as a number or as text, and Invoke
 * given a log writes a listener's exception there instead of letting it out.
 */
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

public class ClickEventTests
{
    private sealed class Doors : Component
    {
        public int Toggles, Opened;
        public readonly List<int> Sides = new();
        public void Toggle() => Toggles++;
        public void Open(int side) { Opened++; Sides.Add(side); }
        public void Fail(string why) => throw new InvalidOperationException(why);
    }

    [Fact]
    public void Clicks_call_bound_operations_with_and_without_their_argument_and_allocate_nothing()
    {
        var w = new TestWorld();
        var doors = w.Create("Doors").AddComponent<Doors>();
        // Room for the 140 sides that 70 clicks add; a list growing inside a measured window would
        // count as bytes allocated by the click.
        doors.Sides.Capacity = 200;
        var click = new ClickEvent().Bind(doors, nameof(Doors.Toggle)).Bind(doors, nameof(Doors.Open), 2).Bind(doors, nameof(Doors.Open), "3");
        for (int i = 0; i < 10; i++) click.Invoke(w.Log);
        // The smallest of three windows is judged, so a stray allocation in one does not fail the
        // test, while one made by each click shows in all three.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) click.Invoke(w.Log);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        // 10 clicks before measuring and 3 × 20 measured make 70. Open is bound twice, hence 140.
        Assert.Equal(70, doors.Toggles);
        Assert.Equal(140, doors.Opened);
        Assert.Equal([2, 3], doors.Sides.Take(2));
    }

    [Fact]
    public void A_listener_added_or_removed_in_a_click_counts_from_the_next_and_a_click_inside_a_click_runs_whole()
    {
        var click = new ClickEvent();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        bool nested = false;
        click.AddListener(() =>
        {
            calls.Add("first");
            // From its second run on this finds second already gone, so removing a missing
            // listener must do no harm.
            click.RemoveListener(second);
            click.AddListener(late);
            if (!nested)
            {
                nested = true;
                click.Invoke(); // the inner click sees the listeners as they are now
            }
        });
        click.AddListener(second);
        // The outer click runs over first and second. Its first call leaves first and late, and
        // the inner click runs over those; the late added inside the inner click waits for a later
        // one.
        click.Invoke();
        // Outer: first, (inner: first, late, late), second (removed after the outer click began, still called), late not yet.
        Assert.Equal(["first", "first", "late", "second"], calls);
        calls.Clear();
        // The list now holds late twice. This click adds a third, which does not run yet.
        click.Invoke();
        Assert.Equal(["first", "late", "late"], calls);
    }

    [Fact]
    public void An_operation_that_throws_is_logged_with_its_own_error_and_the_next_listeners_still_run()
    {
        var w = new TestWorld();
        var doors = w.Create("Doors").AddComponent<Doors>();
        var click = new ClickEvent().Bind(doors, nameof(Doors.Fail), "jammed").Bind(doors, nameof(Doors.Toggle));
        click.Invoke(w.Log);
        Assert.Equal(1, doors.Toggles);
        var line = Assert.Single(w.Captured.Lines, l => l.StartsWith("error: click listener failed", StringComparison.Ordinal));
        Assert.Contains("InvalidOperationException: jammed", line);
        // Text that cannot become the int that Open takes is refused while binding, before there
        // is any click.
        Assert.Throws<SceneWiringException>(() => new ClickEvent().Bind(doors, nameof(Doors.Open), "left"));
    }
}
