using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Game.EndToEnd;

[Collection("GameRecord")]
public class SoakTests
{
    /// <summary>Ten minutes of the highway with its traffic: no handler fails, and memory does not creep.</summary>
    [Fact]
    public void Ten_minutes_of_the_highway_with_traffic_run_clean_and_memory_stays_flat()
    {
        DataGame.ResetRecordForTests();
        var dir = Directory.CreateTempSubdirectory("rodovia-soak").FullName;
        var log = new Log(toStandardError: false);
        var capture = new LogCapture(log);
        var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, log);
        engine.LoadSceneNow("Highway1");
        // Out of the terminal, through the camera and the toll, then a stop on the hard shoulder of traffic.
        Scenario.Parse("at 1 hold Vertical 1 until 20\nat 20 hold Vertical 0.3 until 60\nat 60 hold Vertical -0.8 until 64\n").Attach(engine);
        var host = new HeadlessHost(engine);
        host.RunFor(60);
        long afterMinute = GC.GetTotalMemory(forceFullCollection: true);
        var traffic = engine.FindComponent<TrafficSystem>()!;
        int peak = 0;
        for (int minute = 1; minute < 10; minute++)
        {
            host.RunFor(60);
            peak = Math.Max(peak, traffic.Simulation!.Vehicles.Count);
        }
        long atEnd = GC.GetTotalMemory(forceFullCollection: true);
        Assert.Equal(0, engine.HandlerErrors);
        Assert.Equal(0, log.ErrorCount);
        Assert.True(peak > 20, $"only {peak} traffic vehicles at most");
        Assert.InRange(atEnd, 0, afterMinute * 1.10);
        engine.Prefs.Dispose();
        _ = capture;
    }
}
