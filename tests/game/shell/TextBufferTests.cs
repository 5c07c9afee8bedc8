/*
 * Holds TextBuffer to the strings that Texts.Format and string.Format make. One test writes the
 * same key and values both ways in each language and three cultures, one joins the pieces of Cut
 * by hand, and one counts the bytes allocated once the texts are prepared.
 */
using System.Globalization;
using Rodovia.Shell;

namespace Rodovia.Tests.Game.Shell;

/// <summary>Texts of the tables written in place read exactly as the strings the tables make.</summary>
[Collection("GameRecord")] // switches the language, as the other tests of the language do
public class TextBufferTests
{
    /// <summary>
    /// Picks the overload of Format to call. A row carries two texts and a number in every case,
    /// and leaves the one its overload does not take as "" or 0.
    /// </summary>
    public enum Args { TextText, TextNumber, NumberText }

    public static TheoryData<string, Args, string, string, int> Writes => new()
    {
        { "screens.money.withDetail", Args.TextText, "Multa", "93 km/h, limite 80", 0 },
        { "screens.money.repeated", Args.TextNumber, "Passagem: ponto do mercado", "", 30 },
        { "screens.money.repeated", Args.TextNumber, "Pedágio", "", -1234567 },
        { "passengers.leftBehind", Args.NumberText, "", "ponto do mercado", 12 },
        { "screens.money.withDetail", Args.TextText, new string('x', 200), "São Paulo", 0 }, // longer than the buffer
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_text_written_in_place_reads_as_the_tables_make_it_in_each_language_and_culture(string key, Args args, string text, string other, int number)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var language in Texts.Languages)
                foreach (var culture in new[] { "pt-BR", "en-US", "de-DE" })
                {
                    Texts.SetLanguage(language);
                    CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                    // A small start, so that writes have to go past it: "Passagem: ponto do
                    // mercado" alone is 26 characters.
                    var buffer = new TextBuffer(16);
                    var (written, made) = args switch
                    {
                        Args.TextText => (buffer.Format(key, text, other), Texts.Format(key, text, other)),
                        Args.TextNumber => (buffer.Format(key, text, number), Texts.Format(key, text, number)),
                        _ => (buffer.Format(key, number, other), Texts.Format(key, number, other)),
                    };
                    Assert.Equal(made, written.Chars.ToString());
                    Assert.Equal(made, written.ToString());
                }
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
            // The culture is put back with the language, since both were changed for the code that
            // runs after this on the thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Doubled braces stand for one: "{{{0}}} ×{1:N0}" with a and 12345 reads "{a} ×12,345" in the
    /// invariant culture. The last three rows must be refused, with the given words in the message.
    /// </summary>
    [Theory]
    [InlineData("{0}: {1}", "a|b", null)]
    [InlineData("{{{0}}} ×{1:N0}", "a|12345", null)]
    [InlineData("sem valores", "|", null)]
    [InlineData("{0", "a|b", "with no '}'")]
    [InlineData("0}", "a|b", "with no '{'")]
    [InlineData("{x}", "a|b", "not a value's number")]
    public void A_tables_text_is_cut_at_its_placeholders_as_string_format_reads_it_or_refused_clearly(string pattern, string values, string? error)
    {
        if (error != null)
        {
            Assert.Contains(error, Assert.Throws<FormatException>(() => TextBuffer.Cut("k", pattern)).Message);
            return;
        }
        var pieces = TextBuffer.Cut("k", pattern);
        var parts = values.Split('|');
        var inv = CultureInfo.InvariantCulture;
        // A piece is either literal text or the number of a value. The second value is turned into
        // an int where it parses, here and in the call below, because N0 has no effect on a
        // string.
        string joined = string.Concat(pieces.Select(p => p.Literal ?? (p.Value == 1 && int.TryParse(parts[1], out var n) ? n.ToString(p.Format, inv) : parts[p.Value])));
        Assert.Equal(string.Format(inv, pattern, parts[0], int.TryParse(parts[1], out var m) ? m : parts[1]), joined);
    }

    [Fact]
    public void Writing_a_text_read_ahead_allocates_nothing_the_first_time_either()
    {
        TextBuffer.Prepare("screens.money.repeated");
        TextBuffer.Prepare("passengers.leftBehind");
        var a = new TextBuffer(96);
        var b = new TextBuffer(96);
        // The stop's text and both buffers are made before the count starts, so their own memory
        // stays out of it.
        string stop = Texts.Get("content.stop.market");
        // Counts this thread only, so work on other threads does not disturb the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Format("passengers.leftBehind", 7, stop);
        // Takes the characters straight from a, with no string between. The next line writes over
        // a, so b must hold its own copy by then, which the check of b at the end confirms.
        b.Format("screens.money.repeated", a.Chars, 3);
        a.Number("+", 4200f, "C0", CultureInfo.InvariantCulture);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(Texts.Format("screens.money.repeated", Texts.Format("passengers.leftBehind", 7, stop), 3), b.ToString());
        Assert.Equal("+" + 4200f.ToString("C0", CultureInfo.InvariantCulture), a.ToString());
    }
}
