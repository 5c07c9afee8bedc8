using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Tests.Game.Shell;

/// <summary>The attract mode: a menu left alone shows the first bus driving by itself; a key ends the show, and the show's takings are not the player's.</summary>
[Collection("GameRecord")]
public class DemonstracaoTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_menu_left_alone_shows_the_autopilot_only_with_the_setting_on_and_a_key_brings_the_menu_back(bool setting, bool shows)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-attract").FullName;
        try
        {
            DataGame.ResetRecordForTests();
            Ledger.Reset();
            Nome.NomePlayer = "Ana";
            DataGame.Result = 1234f;
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, new Log(toStandardError: false));
            engine.Settings!.Current.AttractMode = setting;
            var book = TripBook.Of(engine);
            // The show's bus (which refuels on the way) reaches its first stop and takes people on, who pay, before the key.
            Scenario.Parse("at 300 press Space").Attach(engine);
            engine.LoadSceneNow("Menu");
            var host = new HeadlessHost(engine, 1f / 30f);
            host.RunFor(50);
            Assert.Equal(shows ? "Highway1" : "Menu", engine.CurrentScene);
            Assert.Equal(shows, engine.FindComponent<Autopiloto>() != null);
            if (shows)
            {
                host.RunFor(230);
                bool fares = false;
                for (long i = 0; i < Ledger.Count; i++) fares |= Ledger.TryGet(i, out var c) && c.Reason == MoneyReason.Fare;
                var pos = engine.FindComponent<RoadPosition>();
                Assert.True(fares && DataGame.Result != 1234f, $"the show's bus took fares (at {pos?.S} m, {pos?.Velocidade} m/s, scene {engine.CurrentScene}, money {DataGame.Result})");
            }
            host.RunFor(shows ? 40 : 20);
            Assert.Equal("Menu", engine.CurrentScene);
            Assert.False(Autopiloto.Ligado);
            Assert.False(Demonstracao.Ativa);
            Assert.Equal(1234f, DataGame.Result);
            Assert.Same(book, TripBook.Of(engine));
            Assert.DoesNotContain(book.Routes, r => r.Value.Trips > 0);
            engine.Prefs.Dispose();
            engine.Settings.Flush();
        }
        finally
        {
            Autopiloto.Ligado = false;
            Directory.Delete(dir, recursive: true);
        }
    }
}
