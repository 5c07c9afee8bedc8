/*
 * Loads the highway scene with the device set to one culture and the thread to another, then
 * checks that MoneyText and the fuel station's label both format money for the device. The
 * thread's culture is shared state and is put back at the end.
 */
using System.Globalization;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.State;

/// <summary>Every money text reads the device's culture, whatever culture the thread that builds the scene has.</summary>
[Collection("GameRecord")]
public class MoneyTextTests
{
    [Theory]
    [InlineData("en-US", "pt-BR", "$5")]
    [InlineData("pt-BR", "en-US", "R$ 5")]
    public void The_driving_screens_prices_follow_the_device_culture(string device, string thread, string price)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-money").FullName;
        var before = CultureInfo.CurrentCulture;
        try
        {
            DataGame.ResetRecordForTests();
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = device }, new Log(toStandardError: false));
            // Changed after the engine is made but before the scene loads, so the scene's texts
            // are built under the wrong culture on purpose.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(thread);
            engine.LoadSceneNow("Highway1");
            var expected = 5f.ToString("C0", CultureInfo.GetCultureInfo(device));
            // Makes sure the two cultures really differ for this amount; otherwise the checks
            // below could pass whichever one was used.
            Assert.NotEqual(expected, 5f.ToString("C0", CultureInfo.CurrentCulture));
            Assert.Equal(expected, MoneyText.Of(engine, 5f));
            // Culture formats may put a no-break space after the currency sign, so it is swapped
            // for a plain one before comparing.
            Assert.Equal(price, expected.Replace('\u00a0', ' '));
            var station = engine.Find("Canvas/PainelPosto/Texto")!.GetComponent<Label>()!.Text;
            Assert.Contains(expected, station);
            // Closed before the finally block deletes the folder the preferences live in.
            engine.Prefs.Dispose();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            Directory.Delete(dir, recursive: true);
        }
    }
}
