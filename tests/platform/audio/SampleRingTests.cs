/*
 * Checks SampleRing, which takes float samples from a writer and hands them as 16-bit ones to a
 * reader. Reading gives silence until headStart samples wait, then plays in order; running dry
 * asks for a new head start, and more than mostWaiting makes the reader skip ahead. Ramp numbers
 * the samples, so a lost, repeated or silent one shows in what Read returns.
 */
using Rodovia.Platform.Audio;

namespace Rodovia.Tests.Platform.Audio;

public class SampleRingTests
{
    /// <summary>
    /// Sample i comes back from the ring as the short i, since it is divided by 32767 here. Numbers
    /// wrap at 30000 to fit a short, and ramps starting at 1 have no zero before that, so a zero
    /// means silence.
    /// </summary>
    private static float[] Ramp(int from, int n) => Enumerable.Range(from, n).Select(i => (i % 30000) / 32767f).ToArray();

    private static short[] Read(SampleRing ring, int n)
    {
        var o = new short[n];
        ring.Read(o);
        return o;
    }

    [Fact]
    public void Nothing_is_heard_until_the_head_start_waits_then_every_sample_comes_in_order()
    {
        var ring = new SampleRing(headStart: 100, mostWaiting: 400);
        ring.Write(Ramp(1, 60));
        Assert.All(Read(ring, 32), v => Assert.Equal(0, v));      // building the head start
        Assert.Equal(60, ring.Waiting);                          // nothing was taken meanwhile
        ring.Write(Ramp(61, 60));
        var got = new List<short>();
        for (int frame = 0; frame < 20; frame++)
        {
            got.AddRange(Read(ring, 32));
            ring.Write(Ramp(121 + frame * 32, 32));              // as fast as it is played
        }
        // The 640 samples are 20 reads of 32, starting at 1: the silent read before them used up
        // nothing.
        Assert.Equal(Enumerable.Range(1, 640).Select(i => (short)i), got);
        Assert.Equal(0, ring.DryRuns);
    }

    [Fact]
    public void Running_dry_is_counted_and_playing_waits_for_a_new_head_start()
    {
        var ring = new SampleRing(headStart: 100, mostWaiting: 400);
        ring.Write(Ramp(1, 100));
        var a = Read(ring, 64);
        var b = Read(ring, 64);                                  // only 36 left: the rest is silence
        Assert.Equal(36, b.Count(v => v != 0));
        Assert.Equal(1, ring.DryRuns);
        ring.Write(Ramp(101, 50));
        Assert.All(Read(ring, 64), v => Assert.Equal(0, v));      // 50 is no head start
        ring.Write(Ramp(151, 60));
        Assert.Equal((short)101, Read(ring, 64)[0]);             // nothing lost, played again from where it stopped
        Assert.Equal((short)1, a[0]);
    }

    [Fact]
    public void Sound_far_behind_the_picture_is_caught_up_to_the_head_start()
    {
        var ring = new SampleRing(headStart: 100, mostWaiting: 400);
        ring.Write(Ramp(1, 1000));                               // a long frame's worth at once
        var first = Read(ring, 10);
        Assert.Equal((short)901, first[0]);                      // the newest 100 stay, the oldest are skipped
        // Of 1000 waiting, over the limit of 400, the newest 100 were kept and 10 of them read.
        Assert.Equal(90, ring.Waiting);
    }

    [Fact]
    public void A_reader_that_stopped_leaves_the_ring_full_and_intact()
    {
        var ring = new SampleRing(headStart: 10, mostWaiting: 40);
        ring.Write(Ramp(1, 100000));                             // far more than it holds
        // Write returns although nobody reads, and not all samples are kept.
        Assert.InRange(ring.Waiting, 40, 100000 - 1);
        // The head start must be at least 1 and no more than mostWaiting.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SampleRing(headStart: 50, mostWaiting: 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SampleRing(headStart: 0, mostWaiting: 10));
    }

    [Fact]
    public void A_writer_and_a_reader_on_two_threads_lose_and_repeat_nothing()
    {
        // The limit of 1,048,576 is above all that is written, so the reader is never made to skip
        // ahead.
        var ring = new SampleRing(headStart: 64, mostWaiting: 1 << 20);
        const int total = 200_000;
        var got = new List<short>(total);
        var reader = new Thread(() =>
        {
            var buf = new short[97];
            while (got.Count < total)
            {
                long before = ring.Waiting;
                if (before < 97) { Thread.Yield(); continue; }   // read only whole spans: no silence to filter out
                ring.Read(buf);
                got.AddRange(buf);
            }
        });
        reader.Start();
        // The reader takes 97 at a time and may go past the total. Without the extra 97 its last
        // read could wait for ever.
        var all = Ramp(0, total + 97);
        for (int at = 0; at < all.Length; at += 500) ring.Write(all.AsSpan(at, Math.Min(500, all.Length - at)));
        Assert.True(reader.Join(TimeSpan.FromMinutes(1)), "the reader finished");
        // The list belongs to the reader's thread until Join returns, so it is looked at only now.
        for (int i = 0; i < total; i++) Assert.Equal((short)(i % 30000), got[i]);
    }
}
