using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Scenes;
using Rodovia.Shell;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game.Shell;

/// <summary>
/// A change of language while a screen is up reads every text on it again and paints its signs again, in place:
/// the screen then reads as if it had been built in the new language, and going back gives the first texts again.
/// </summary>
[Collection("GameRecord")]
public class TextRefreshTests
{
    public static TheoryData<string> SceneNames() => new(GameScenes.Names);

    /// <summary>Every label, caption and input hint by object path, inactive ones too.</summary>
    private static SortedDictionary<string, string> TextsOf(Engine e)
    {
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var labels = new List<Label>();
        var buttons = new List<Button>();
        var inputs = new List<TextInput>();
        e.FindComponents(labels, includeInactive: true);
        e.FindComponents(buttons, includeInactive: true);
        e.FindComponents(inputs, includeInactive: true);
        foreach (var l in labels) texts[l.Owner.Path + "#label"] = l.Text;
        foreach (var b in buttons) texts[b.Owner.Path + "#button"] = b.Text;
        foreach (var t in inputs) texts[t.Owner.Path + "#hint"] = t.Placeholder;
        // The painted signs, by their pixels.
        var renderers = new List<Renderer>();
        var cycles = new List<TrocaItinerario>();
        e.FindComponents(renderers, includeInactive: true);
        e.FindComponents(cycles, includeInactive: true);
        foreach (var r in renderers)
            for (int m = 0; m < r.SharedMaterials.Length; m++)
                foreach (var (slot, tex) in r.SharedMaterials[m].Slots)
                    if (tex.Texture != null) texts[$"{r.Owner.Path}#material{m}/{slot}"] = Pixels(tex.Texture);
        foreach (var c in cycles)
            for (int i = 0; i < c.textures.Count; i++) texts[$"{c.Owner.Path}#itinerary{i}"] = Pixels(c.textures[i]);
        return texts;
    }

    private static string Pixels(Texture t) => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(t.Pixels));

    private static List<string> Differences(SortedDictionary<string, string> expected, SortedDictionary<string, string> actual) =>
        expected.Keys.Union(actual.Keys)
            .Where(k => expected.GetValueOrDefault(k) != actual.GetValueOrDefault(k))
            .Select(k => $"{k}: '{expected.GetValueOrDefault(k)}' but '{actual.GetValueOrDefault(k)}'").ToList();

    private static (Engine, HeadlessHost) Built(string scene, string language, string dir)
    {
        DataGame.ResetRecordForTests();
        Nome.NomePlayer = "";
        var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR", Offline = true }, new Log(toStandardError: false));
        Texts.SetLanguage(language);
        engine.LoadSceneNow(scene);
        var host = new HeadlessHost(engine);
        host.Run(3);
        return (engine, host);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_screen_that_stays_up_reads_as_if_built_in_the_new_language(string scene)
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        using var c = new TempFolder();
        try
        {
            // Three runs in step, so what components write each frame (speed, money, clock) agrees: one built in
            // English, one in Portuguese that changes language, one in Portuguese that stays.
            var english = Built(scene, Texts.English, a.Path);
            var control = Built(scene, Texts.Portuguese, b.Path);
            var switched = Built(scene, Texts.Portuguese, c.Path);
            // Only the one under test follows the change; the other two stay as they were built.
            foreach (var (e, _) in new[] { english, control }) e.FindComponent<TextRefresh>()!.Enabled = false;
            void Step() { foreach (var (_, h) in new[] { english, control, switched }) h.Run(1); }
            Assert.NotEqual(TextsOf(english.Item1), TextsOf(switched.Item1));

            Texts.SetLanguage(Texts.English);
            Step();
            Assert.Equal([], Differences(TextsOf(english.Item1), TextsOf(switched.Item1)));

            Texts.SetLanguage(Texts.Portuguese);
            Step();
            Assert.Equal([], Differences(TextsOf(control.Item1), TextsOf(switched.Item1)));
            Assert.Equal(scene, switched.Item1.CurrentScene);
            foreach (var (e, _) in new[] { english, control, switched }) e.Prefs.Dispose();
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    [Fact]
    public void A_text_that_came_from_no_table_is_left_as_it_is()
    {
        var name = "Ana";
        Assert.Same(name, Texts.Refresh(name));
        Assert.Equal("", Texts.Refresh(""));
        // The empty string is one shared instance: a text that comes out empty must not make every empty label a help line.
        _ = Texts.Format("driving.fine.amount", "");
        _ = Texts.Lines(Texts.Get("help.menu") + "\n");
        Assert.Equal("", Texts.Refresh(""));
    }
}
