using System.Text.RegularExpressions;
using Rodovia.Platform.Ads;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;
using Rodovia.Shell;
using Xunit;

namespace Rodovia.Tests.Game.Shell;

/// <summary>Every key the game asks for stands in both tables, so no player ever reads a key or a fall-back text.</summary>
public partial class TextKeysTests
{
    [GeneratedRegex("""Texts\.(?:Get|Format)\("([A-Za-z0-9_.]+)"[,)]""")]
    private static partial Regex LiteralKey();

    private static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rodovia.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Rodovia.slnx above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Languages() => new(Texts.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_written_in_the_code_has_a_text(string language)
    {
        var keys = new[] { "game", "platform" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(SourceRoot(), d), "*.cs", SearchOption.AllDirectories))
            .SelectMany(f => LiteralKey().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Key: m.Groups[1].Value)))
            .ToList();
        Assert.True(keys.Count > 50, "the scan finds the scenes' keys");
        Assert.Equal([], keys.Where(k => !Texts.Has(language, k.Key)).Select(k => k.File + ": " + k.Key));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Keys_kept_in_data_have_a_text(string language)
    {
        var keys = new List<string> { AdTexts.Close, AdTexts.RewardIn, AdTexts.RewardGiven };
        keys.AddRange(HouseAds.Create().SelectMany(a => new[] { a.TitleKey, a.LineKey }));
        foreach (var m in BusModels.All) keys.AddRange([m.Route, .. m.Itineraries, "bus." + m.Slot + ".name"]);
        keys.AddRange(Rodovia.Content.GameContent.Default.Routes.Values.SelectMany(r => r.Stops).Select(s => s.Title));
        Assert.Equal([], keys.Where(k => !Texts.Has(language, k)));
    }

    [Fact]
    public void A_portuguese_text_has_one_english_text()
    {
        // A screen that stays up while the language changes finds its texts again by what they read, so one
        // Portuguese text must not stand for two different English ones. Words painted on textures are made
        // again with their scene, never found by what they read.
        var clashes = Texts.Keys(Texts.Portuguese).Where(k => !k.StartsWith("world.", StringComparison.Ordinal) && !(k.StartsWith("bus.", StringComparison.Ordinal) && !k.EndsWith(".name", StringComparison.Ordinal)))
            .GroupBy(k => Texts.TextIn(Texts.Portuguese, k))
            .Where(g => g.Select(k => Texts.TextIn(Texts.English, k)).Distinct().Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g));
        Assert.Equal([], clashes);
    }
    // Words a Portuguese keyboard-less edit leaves without their accents. The signs on the scenery are left out:
    // their pixel font folds accents away whatever the table says.
    [Theory]
    [InlineData("onibus")]
    [InlineData("propria")]
    [InlineData("conheca")]
    [InlineData("pedagio")]
    [InlineData("combustivel")]
    [InlineData("voce")]
    public void The_Portuguese_texts_keep_their_accents(string bare)
    {
        var word = new Regex(@"\b" + bare + @"\b", RegexOptions.IgnoreCase);
        Assert.Equal([], Texts.Keys(Texts.Portuguese)
            .Where(k => !k.StartsWith("world.sign.", StringComparison.Ordinal) && word.IsMatch(Texts.TextIn(Texts.Portuguese, k)!))
            .Select(k => k + ": " + Texts.TextIn(Texts.Portuguese, k)));
    }
}
