/*
 * Starts a headless engine for each bus in the garage, loads that bus's scene and compares the
 * objects found there with the route loaded from the content folder. The slot picks the bus model,
 * the model gives both the scene and the route, and 600 frames run before anything is counted. The
 * engine works on static game state, which each run resets first; the "GameRecord" collection
 * keeps these tests from running at the same time as others that share it.
 */
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Traffic;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Tests.Game.Content;

/// <summary>Every route the garage's buses drive: it checks clean, builds what its file holds, and runs with traffic.</summary>
[Collection("GameRecord")]
public class RouteSceneTests
{
    /// <summary>
    /// Passes slot numbers and not models, so the theory gets one plain, readable case per bus.
    /// </summary>
    public static TheoryData<int> Slots()
    {
        var d = new TheoryData<int>();
        foreach (var m in BusModels.All) d.Add(m.Slot);
        return d;
    }

    [Fact]
    public void Each_bus_drives_its_own_route()
    {
        var routes = BusModels.All.Select(m => m.RouteName).ToList();
        // No two buses share a route, and the next line adds that no route is left without a bus;
        // together they make it one to one.
        Assert.Equal(routes.Distinct().Count(), routes.Count);
        Assert.Equal(GameContent.Default.Routes.Keys.Order(), routes.Order());
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_route_builds_what_its_file_holds_and_runs_600_frames_with_traffic_and_no_error(int slot)
    {
        // Slots count from 1 and the list from 0, so this relies on the models standing in slot
        // order.
        var model = BusModels.All[slot - 1];
        var route = GameContent.Default.RouteOf(model);
        var dir = Directory.CreateTempSubdirectory("rodovia-route").FullName;
        try
        {
            // The record and the player's name are static and outlive an engine, so they are
            // cleared before this one is created.
            DataGame.ResetRecordForTests();
            Nome.NomePlayer = "";
            var log = new Log(toStandardError: false);
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, log);
            engine.LoadSceneNow(model.Scene);
            // 600 frames make ten seconds. In a day of twelve minutes that is 24 × 10 / 720, about
            // 0.33 hours, which fits the half hour the clock check allows.
            new HeadlessHost(engine).Run(600);
            Assert.Equal(0, engine.HandlerErrors);

            // Counts inactive components too, so an object that is switched off when the run ends
            // is still counted.
            int Count<T>() where T : class { var l = new List<T>(); engine.FindComponents(l, includeInactive: true); return l.Count; }
            // Four lights for each junction; the tolls below count one component per lane, not per
            // plaza.
            Assert.Equal(route.Junctions.Count * 4, Count<Semaforos>());
            Assert.Equal(route.Tolls.Sum(t => t.Lanes), Count<MepPedagio>());
            // A camera may be built as either of two components, so only their sum must match the
            // file.
            Assert.Equal(route.Cameras.Count, Count<Radar>() + Count<Radar2>());
            Assert.Equal(route.Stops.Count, Count<Imagem>());
            Assert.Equal(1, Count<testegasolina>());
            Assert.Equal(1, Count<PortaAuto>());
            foreach (var t in route.Tolls) Assert.NotNull(engine.Find(t.Name));
            var traffic = engine.FindComponent<TrafficSystem>()!;
            Assert.True(traffic.Simulation!.Vehicles.Count > 0, "traffic on the road");
            Assert.Equal(route.TrafficDensity, traffic.Settings.Density);
            // TrafficShares is indexed by the numeric value of VehicleKind, so reordering either
            // one alone would break this match.
            for (int k = 0; k < 3; k++) Assert.Equal(route.TrafficShares[k], traffic.Simulation.ProfileOf((VehicleKind)k).Share);
            // The drive's day starts at the trip's departure (and has run ten seconds of a twelve-minute day since).
            Assert.InRange(engine.FindComponent<Dia_Noite>()!.TempoAtual, route.Terminal.DepartureHour, route.Terminal.DepartureHour + 0.5f);
            // The bus is still on its route's start road, near where it started.
            var bus = engine.FindWithTag("Player")!;
            Assert.True(System.Numerics.Vector3.Distance(bus.Transform.Position, route.StartPose.Position) < 30f);
            // Prefs belongs to an engine opened on this data folder, so it is disposed before the
            // finally block deletes the folder.
            engine.Prefs.Dispose();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
