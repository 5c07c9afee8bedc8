using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.UI;

/// <summary>A label's text set as a string or written in place from characters: both read the same everywhere.</summary>
public class LabelTextTests
{
    // Each step sets the text one way: "s:" as a string, "c:" written in place; what every reader then sees, and
    // whether the step counted as a change (what is made of the text, its bytes, is made again only then).
    public static TheoryData<string[], string[], bool[]> Steps => new()
    {
        { ["c:R$ 1.250", "c:R$ 980"], ["R$ 1.250", "R$ 980"], [true, true] },
        { ["c:R$ 980", "c:R$ 980"], ["R$ 980", "R$ 980"], [true, false] },
        { ["s:Pedágio", "c:R$ 130", "s:Pedágio"], ["Pedágio", "R$ 130", "Pedágio"], [true, true, true] },
        { ["s:R$ 5", "c:R$ 5", "c:R$ 50", "s:R$ 50"], ["R$ 5", "R$ 5", "R$ 50", "R$ 50"], [true, false, true, false] },
        { ["c:" + new string('9', 70), "c:1"], [new string('9', 70), "1"], [true, true] }, // longer than the first buffer
        { ["c:abc", "c:"], ["abc", ""], [true, true] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_reader_sees_the_last_text_however_it_was_set_and_only_a_different_text_counts_as_a_change(string[] steps, string[] shown, bool[] changed)
    {
        var label = new Label();
        for (int i = 0; i < steps.Length; i++)
        {
            int version = label.TextVersion;
            string text = steps[i][2..];
            if (steps[i][0] == 's') label.Text = text;
            else label.SetText(text.ToCharArray());
            Assert.Equal(shown[i], label.Chars.ToString());
            Assert.Equal(shown[i], label.Text);
            Assert.Equal(shown[i], label.Text); // read twice: the string made once is kept
            Assert.Equal(changed[i], label.TextVersion != version);
        }
    }

    [Fact]
    public void A_string_set_is_kept_as_the_very_string_so_the_language_tables_can_make_it_again()
    {
        var label = new Label();
        string text = new string("Pedágio".ToCharArray()); // equal to a table's text, but another string
        label.SetText("Pedágio");
        label.Text = text;
        Assert.Same(text, label.Text);
        label.Text = null!;
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void Writing_a_changing_text_in_place_allocates_nothing_once_the_buffer_is_sized()
    {
        var label = new Label();
        label.SetText("R$ 0000000");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The best of three windows: a one-off allocation by the runtime itself (the number format's first use) is not the label's.
        long best = long.MaxValue;
        Span<char> buffer = stackalloc char[16];
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++)
            {
                "R$ ".CopyTo(buffer);
                Assert.True(i.TryFormat(buffer[3..], out int n, default, inv));
                label.SetText(buffer[..(3 + n)]);
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal("R$ 499", label.Text);
    }
}
