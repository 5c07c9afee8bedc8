using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

/// <summary>A caption too long for its button is drawn smaller until it fits, down to a size still readable.</summary>
public class CaptionFitTests
{
    /// <summary>Every character half the pixel size wide, the bold face a tenth wider; hinting puts odd sizes a pixel over.</summary>
    private sealed class Monospace : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> text, float pixelSize) => text.Length * pixelSize * 0.5f;

        public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) =>
            Width(text, pixelSize) * (bold ? 1.1f : 1f) + (pixelSize % 2 == 1 ? 1f : 0f);
    }

    [Theory]
    // text length, own size, room, bold: size drawn at
    [InlineData(10, 20f, 100f, false, 20f)]  // 100 px wide: fits exactly
    [InlineData(10, 20f, 500f, true, 20f)]   // far more room than needed
    [InlineData(10, 20f, 80f, false, 16f)]   // 16 px is 80 wide
    [InlineData(10, 20f, 89f, true, 16f)]    // 17 px would be 93.5 + 1, 16 px is 88
    [InlineData(10, 20f, 40f, false, 12f)]   // would need 8 px: held at six tenths of 20
    [InlineData(0, 20f, 0f, false, 20f)]     // nothing to fit
    public void A_caption_keeps_its_size_where_it_fits_and_takes_the_largest_whole_size_that_fits_otherwise(int length, float px, float room, bool bold, float expected)
    {
        var m = new Monospace();
        var text = new string('M', length);
        float size = CaptionFit.Size(m, text, px, room, bold);
        Assert.Equal(expected, size);
        if (size > px * CaptionFit.SmallestShare) Assert.True(m.Width(text, size, bold) <= room, $"{size} px is {m.Width(text, size, bold)} wide in {room}");
    }

    [Fact]
    public void A_text_of_several_lines_is_sized_by_its_widest_line()
    {
        var m = new Monospace();
        Assert.Equal(40f, CaptionFit.Widest(m, "MM\nMMMM\nM", 20f, false));
        Assert.Equal(20f, CaptionFit.Size(m, "MM\nMMMM", 20f, 40f, false));
        Assert.Equal(14f, CaptionFit.Size(m, "MMMM\nMM", 20f, 30f, false));
    }

    [Fact]
    public void The_room_leaves_the_emblem_s_inset_and_the_rounded_ends_clear()
    {
        Assert.Equal(300f - 42f - 2f * 8f, CaptionFit.Room(300f, 60f, 42f, 8f));
        // A flat face still keeps a little off its ends.
        Assert.Equal(200f - 2f * 6f, CaptionFit.Room(200f, 50f, 0f, 0f));
    }
}
