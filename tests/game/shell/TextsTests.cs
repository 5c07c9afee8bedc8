/*
 * Checks the shared text tables: both languages have the same keys, a table parses only as one
 * JSON object of strings, a culture maps to a supported language, and an unknown key is returned
 * as its own text.
 */
using System.Text;
using Rodovia.Shell;
using Xunit;

namespace Rodovia.Tests.Game.Shell;

public class TextsTests
{
    [Fact]
    public void Every_english_key_has_a_portuguese_text_and_every_portuguese_key_an_english_one()
    {
        // Two empty tables would satisfy both comparisons below, so one of them must be shown to
        // hold keys.
        Assert.NotEmpty(Texts.Keys(Texts.Portuguese));
        Assert.Equal([], Texts.Keys(Texts.English).Where(k => !Texts.Has(Texts.Portuguese, k)));
        Assert.Equal([], Texts.Keys(Texts.Portuguese).Where(k => !Texts.Has(Texts.English, k)));
    }

    [Theory]
    [InlineData("{ \"a\": \"b\", }", null)]
    [InlineData("// c\n{ \"a\": \"b\" }", null)]
    [InlineData("[\"a\"]", "one JSON object")]
    [InlineData("{ \"a\": 1 }", "'a' is not a text")]
    [InlineData("{ \"a\": ", "t.json")]
    public void A_table_file_is_one_object_of_texts(string json, string? error)
    {
        // The failing rows turn the result into a list inside Assert.Throws, so an error raised
        // only while entries are read is still caught there.
        var s = new MemoryStream(Encoding.UTF8.GetBytes(json));
        if (error == null) Assert.Equal([("a", "b")], Texts.Parse(s, "t.json"));
        else Assert.Contains(error, Assert.Throws<InvalidDataException>(() => Texts.Parse(s, "t.json").ToList()).Message);
    }

    [Theory]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("en-US", "en")]
    [InlineData("de-DE", "en")]
    public void A_first_launch_follows_the_system_language(string culture, string language) =>
        Assert.Equal(language, Texts.ForCulture(System.Globalization.CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void A_key_no_table_has_shows_the_key() => Assert.Equal("no.such.key", Texts.Get("no.such.key"));
}
