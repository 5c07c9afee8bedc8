using Rodovia.Platform.Window;
using Xunit;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The window's frame cap: when each frame is due.</summary>
public class FramePacingTests
{
    private const double Period = 1.0 / 60;

    [Theory]
    // On time: the next frame is due one period after the last was.
    [InlineData(1.0, 1.0 + 0.010, 1.0 + Period)]
    // A little late: still one period after the last was due, so the next wait is shorter and the rate holds.
    [InlineData(1.0, 1.0 + Period + 0.004, 1.0 + Period)]
    // Behind by a few frames (single slow frames on a busy machine): kept, the next frames start at once until caught up.
    [InlineData(1.0, 1.0 + Period + 0.09, 1.0 + Period)]
    // More than a tenth of a second behind (a stall): the schedule starts again from now instead of rushing to catch up.
    [InlineData(1.0, 1.0 + Period + 0.11, 1.0 + Period + 0.11)]
    [InlineData(1.0, 1.5, 1.5)]
    // No schedule yet (the first capped frame).
    [InlineData(0.0, 3.0, 3.0)]
    public void The_next_frame_is_due_a_period_after_the_last_unless_far_behind(double lastDue, double now, double expected) =>
        Assert.Equal(expected, WindowHost.NextFrameAt(lastDue, Period, now), 9);

    [Fact]
    public void Frames_slower_than_the_period_never_pile_up_waits()
    {
        // Frames of 18 ms against a 60 fps cap: each starts as soon as the last ends, and the schedule
        // never runs more than a period ahead of the clock, nor further behind than it may catch up.
        double due = 0, now = 0;
        for (int i = 0; i < 1000; i++)
        {
            now += 0.018;
            due = WindowHost.NextFrameAt(due, Period, now);
            Assert.InRange(due, now - WindowHost.CatchUpLimit, now + Period);
            Assert.True(due <= now, "a slow frame is never waited for");
            if (due > now) now = due;
        }
    }

    [Theory]
    // Alternating 12 and 20 ms (16 on average).
    [InlineData(new[] { 0.012, 0.020 })]
    // Mostly quick with a frame of 45 ms now and then, as on a loaded machine (about 15.5 ms on average).
    [InlineData(new[] { 0.013, 0.013, 0.013, 0.013, 0.013, 0.013, 0.013, 0.013, 0.013, 0.013, 0.045 })]
    public void Frames_quicker_on_average_hold_the_rate(double[] pattern)
    {
        // The slow frames are made up by the quick ones: 600 frames take ten seconds, no more.
        double due = 0, now = 0;
        for (int i = 0; i < 600; i++)
        {
            now += pattern[i % pattern.Length];
            due = WindowHost.NextFrameAt(due, Period, now);
            if (due > now) now = due;
        }
        Assert.InRange(now, 600 * Period - 0.001, 600 * Period + 0.05);
    }
}
