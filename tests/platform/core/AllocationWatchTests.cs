using Rodovia.Platform.Core;

namespace Rodovia.Tests.Platform.Core;

/// <summary>The benchmarks' watch names the handler that allocated, and what it costs itself is nothing.</summary>
public class AllocationWatchTests
{
    // Allocates in its frame tick every third frame, and once in its late tick.
    private sealed class Allocating : Component
    {
        public object? Kept;
        private bool _once;
        protected override void OnFrame()
        {
            if (Engine.Clock.FrameCount % 3 == 0) Kept = new byte[100];
        }

        protected override void OnLateFrame()
        {
            if (!_once) Kept = new int[10];
            _once = true;
        }
    }

    private sealed class Quiet : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void Each_handler_that_allocated_is_named_with_its_bytes_and_calls_and_a_quiet_one_is_not()
    {
        var w = new TestWorld();
        w.Create("a").AddComponent<Allocating>();
        w.Create("q").AddComponent<Quiet>();
        w.Frame(3);
        var watch = new AllocationWatch();
        w.Engine.Allocations = watch;
        w.Frame(30);
        w.Engine.Allocations = null;
        w.Frame(30); // not watched
        var largest = watch.Largest(10);
        var tick = Assert.Single(largest, l => l.Where == "Allocating frame tick");
        Assert.Equal(10, tick.Times);
        Assert.InRange(tick.Bytes, 10 * 100, 10 * 160); // a byte array of 100 and its header, ten times
        Assert.DoesNotContain(largest, l => l.Where.StartsWith("Quiet", StringComparison.Ordinal));
        Assert.DoesNotContain(largest, l => l.Where == "Allocating late frame tick"); // its one allocation came before the watch
    }

    [Fact]
    public void Keeping_a_step_never_seen_allocates_nothing_so_a_step_that_holds_it_shows_only_its_own_bytes()
    {
        var watch = new AllocationWatch();
        var since = AllocationWatch.Now;
        var kept = new byte[64];
        watch.Add(typeof(Quiet), "first", since); // a new step: counted
        long before = AllocationWatch.Now;
        for (int i = 0; i < 200; i++) watch.Add(i % 2 == 0 ? typeof(Quiet) : typeof(Allocating), i % 3 == 0 ? "a" : "b", AllocationWatch.Now - 8);
        Assert.Equal(0, AllocationWatch.Now - before);
        Assert.Equal(5, watch.Largest(10).Count);
        Assert.Contains(watch.Largest(10), l => l.Where == "Quiet first" && l.Bytes >= kept.Length && l.Times == 1);
    }
}
