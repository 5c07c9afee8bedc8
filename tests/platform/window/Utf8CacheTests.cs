/*
 * Checks how UTF-8 text buffers are reused, by slot number and by label. Each test keeps one cache
 * through a sequence of calls, so every step depends on the buffers left by the one before. Array
 * identity shows reuse, and decoding up to the terminator shows content.
 */
using System.Text;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;

namespace Rodovia.Tests.Platform.Window;

public class Utf8CacheTests
{
    /// <summary>
    /// Stops at the first zero byte, since a reused buffer may be longer than its text; without a
    /// terminator the length would be -1 and GetString would throw.
    /// </summary>
    private static string Decode(byte[] b) => Encoding.UTF8.GetString(b, 0, Array.IndexOf(b, (byte)0));

    [Fact]
    public void A_slot_keeps_its_buffer_while_its_text_changes_and_grows_only_for_a_longer_one()
    {
        var cache = new Utf8Cache();
        var first = cache.ForSlot(0, "08:59");
        Assert.Equal("08:59", Decode(first));
        var other = cache.ForSlot(1, "Pausa");
        Assert.NotSame(first, other);

        // The clock ticks: the same buffer, holding the new text (a shorter one ends where it should).
        Assert.Same(first, cache.ForSlot(0, "09:00"));
        Assert.Equal("09:00", Decode(first));
        Assert.Same(first, cache.ForSlot(0, "9h"));
        Assert.Equal("9h", Decode(first));
        Assert.Equal("Pausa", Decode(other));

        // 50 characters but 51 bytes, because "ã" takes two in UTF-8: room counted in characters
        // would be too small.
        var longText = new string('x', 40) + " São Paulo";
        var grown = cache.ForSlot(0, longText);
        Assert.Equal(longText, Decode(grown));
        Assert.Same(grown, cache.ForSlot(0, "10:00"));
        Assert.Equal("", Decode(cache.ForSlot(5, "")));
    }

    [Fact]
    public void A_label_written_in_place_is_encoded_again_exactly_when_its_text_changes()
    {
        var cache = new Utf8Cache();
        var label = new Label();
        label.SetText("R$ 1.250");
        var bytes = cache.For(label);
        Assert.Equal("R$ 1.250", Decode(bytes));
        // The same buffer, holding each new text from the call that follows the change.
        label.SetText("-R$ 130");
        Assert.Same(bytes, cache.For(label));
        Assert.Equal("-R$ 130", Decode(bytes));
        label.Text = "São Paulo";
        Assert.Equal("São Paulo", Decode(cache.For(label)));
        label.SetText("");
        Assert.Equal("", Decode(cache.For(label)));
        var other = new Label { Text = "14 esperando" };
        Assert.Equal("14 esperando", Decode(cache.For(other)));
        // Encoding another label in between must not disturb this one's empty text.
        Assert.Equal("", Decode(cache.For(label)));
    }
}
