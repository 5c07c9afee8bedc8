/*
 * Invokes each graphics preset by its operation name, as text, and checks that the engine's
 * quality level changes once, at once, and outlives the options scene that holds the component.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;

namespace Rodovia.Tests.Game.Presentation;

public class GraficosTests
{
    [Theory]
    [InlineData("Graficos1", 0)]
    [InlineData("Graficos2", 1)]
    [InlineData("Graficos3", 2)]
    [InlineData("Graficos4", 3)]
    [InlineData("Graficos5", 4)]
    [InlineData("Graficos6", 5)]
    public void Each_preset_sets_its_level_for_the_rest_of_the_run(string operation, int level)
    {
        var w = new TestWorld();
        w.Engine.Scenes.Register("Options", e => e.CreateObject("Quality").AddComponent<graficos>());
        w.Engine.Scenes.Register("Road", _ => { });
        w.Engine.LoadSceneNow("Options");
        // Starts from a level other than the target (5 for level 0, otherwise 0), so every case
        // needs a real change.
        w.Engine.Quality.Level = level == 0 ? 5 : 0;
        int changes = 0;
        w.Engine.Quality.Changed += _ => changes++;

        Operations.Invoke(w.Engine.FindComponent<graficos>()!, operation);
        Assert.Equal(level, w.Engine.Quality.Level);
        Assert.Equal(1, changes); // applied at once

        w.Engine.LoadScene("Road");
        w.Frame(2);
        // The component went with its scene; the level stays because the engine holds it.
        Assert.Null(w.Engine.FindComponent<graficos>());
        Assert.Equal(level, w.Engine.Quality.Level);
    }
}
