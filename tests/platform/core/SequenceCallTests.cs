using Rodovia.Platform.Core;
using Rodovia.Platform.Schedule;

namespace Rodovia.Tests.Platform.Core;

/// <summary>A timed sequence of one wait then one call runs as the iterator that waits and then calls would.</summary>
public class SequenceCallTests
{
    private sealed class Both : Component
    {
        public readonly List<string> Events = new();
        public int Counted;
        public static readonly Action<Component> Called = static c => ((Both)c).Note("call");
        public static readonly Action<Component> Count = static c => ((Both)c).Counted++;
        public void Note(string what) => Events.Add($"{what}@{Engine.Clock.FrameCount}");
        public IEnumerator<Wait> Iterator(Wait wait)
        {
            yield return wait;
            Note("iterator");
        }
    }

    public static TheoryData<string> Waits() => new() { "4s", "0s", "-1s", "frame", "0.001s", "operation" };

    private sealed class Flag : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_call_comes_in_the_frame_the_iterators_rest_would_and_in_start_order(string kind)
    {
        var w = new TestWorld();
        var c = w.Create("o").AddComponent<Both>();
        w.Frame();
        var op = new Flag();
        Wait wait = kind switch
        {
            "frame" => Wait.NextFrame,
            "operation" => Wait.For(op),
            _ => Wait.Seconds(float.Parse(kind.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture)),
        };
        c.StartSequence(c.Iterator(wait));
        c.StartSequence(wait, Both.Called);
        w.Frame(30);
        op.IsDone = true;
        w.RunFor(5);
        Assert.Equal(2, c.Events.Count);
        // Side by side, in the order they were started, in the same frame.
        Assert.Equal(c.Events[0].Replace("iterator", "call"), c.Events[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deactivated_or_destroyed_objects_call_never_comes_and_its_handle_says_so(bool destroy)
    {
        var w = new TestWorld();
        var c = w.Create("o").AddComponent<Both>();
        w.Frame();
        var handle = c.StartSequence(Wait.Seconds(1f), Both.Called);
        Assert.True(handle.IsRunning);
        Assert.Same(c, handle.Owner);
        if (destroy) w.Engine.Destroy(c.Owner);
        else c.Owner.SetActive(false);
        w.RunFor(0.2);
        if (!destroy) c.Owner.SetActive(true);
        w.RunFor(2);
        Assert.Empty(c.Events);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_handle_speaks_only_for_its_own_sequence_when_what_the_runner_kept_for_it_is_reused()
    {
        var w = new TestWorld();
        var c = w.Create("o").AddComponent<Both>();
        w.Frame();
        var first = c.StartSequence(Wait.NextFrame, Both.Called);
        w.Frame(2);
        Assert.False(first.IsRunning);
        var second = c.StartSequence(Wait.Seconds(1f), Both.Called);
        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
        Assert.Null(first.Owner);
        Assert.False(default(Sequence).IsRunning);
    }

    private sealed class Throws : Component
    {
        public static readonly Action<Component> Fail = static _ => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_the_others_go_on()
    {
        var w = new TestWorld();
        var bad = w.Create("bad").AddComponent<Throws>();
        var good = w.Create("good").AddComponent<Both>();
        w.Frame();
        bad.StartSequence(Wait.NextFrame, Throws.Fail);
        good.StartSequence(Wait.NextFrame, Both.Called);
        w.Frame(2);
        Assert.Single(good.Events);
        Assert.True(w.Captured.Contains("timed sequence failed"));
        Assert.Throws<ArgumentNullException>(() => good.StartSequence(Wait.NextFrame, null!));
    }

    [Fact]
    public void Starting_and_ending_calls_allocates_nothing_once_warm()
    {
        var w = new TestWorld();
        var c = w.Create("o").AddComponent<Both>();
        w.Frame();
        void Round()
        {
            c.StartSequence(Wait.Seconds(0.05f), Both.Count);
            c.StartSequence(Wait.NextFrame, Both.Count);
            w.Frame(4);
        }
        for (int i = 0; i < 20; i++) Round();
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Round();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(2 * (20 + 30), c.Counted);
    }

    [Fact]
    public void The_first_sequences_of_a_scene_to_end_put_away_without_allocating()
    {
        // The code runs once in another world, so what is measured is this world's runner.
        for (int pass = 0; pass < 2; pass++)
        {
            var w = new TestWorld();
            var c = w.Create("o").AddComponent<Both>();
            w.Frame();
            for (int i = 0; i < 8; i++) c.StartSequence(Wait.NextFrame, Both.Count);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Frame(2);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1) Assert.Equal(0, bytes);
            Assert.Equal(8, c.Counted);
        }
    }
}
