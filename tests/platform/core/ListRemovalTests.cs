using Rodovia.Platform.Core;

namespace Rodovia.Tests.Platform.Core;

public class ListRemovalTests
{
    // Never removed from a list anywhere else in the process: its equality comparer has not been made yet.
    private sealed class NeverRemoved
    {
        public override bool Equals(object? obj) => obj is NeverRemoved; // equal to any other: only the reference may count
        public override int GetHashCode() => 0;
    }

    [Fact]
    public void Removes_the_very_object_once_leaves_an_equal_one_and_allocates_nothing_even_for_a_new_type()
    {
        NeverRemoved a = new(), b = new(), c = new();
        var list = new List<NeverRemoved> { a, b, a, c };
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool removed = list.RemoveSame(b);
        bool again = list.RemoveSame(b);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(removed);
        Assert.False(again);
        Assert.Equal(0, bytes);
        Assert.True(list.RemoveSame(a));
        // The first place only; c, equal to b by Equals, stays.
        Assert.Equal(2, list.Count);
        Assert.Same(a, list[0]);
        Assert.Same(c, list[1]);
        Assert.False(new List<NeverRemoved>().RemoveSame(a));
    }
}
