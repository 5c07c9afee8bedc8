/*
 * Builds the game's real scenes in a headless engine and checks what a player would meet in them:
 * wiring, traffic, road and trees, the trip's fare, language, quality buttons and help. Most tests
 * call Start with a temporary folder, run some frames on a HeadlessHost so that objects start and
 * triggers fire, then find objects by path, tag or component. Each disposes engine.Prefs before
 * its folder is deleted. A few need no scene and test SceneCheck, the scene registration or the
 * route's data directly.
 */
using System.Text.Json;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Core;
using System.Numerics;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using Rodovia.Scenes;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>
/// Start resets static state, so these tests must not run beside others that use it; xUnit runs the
/// classes of one collection one after another.
/// </summary>
[Collection("GameRecord")]
public class SceneBuildTests
{
    public static TheoryData<string> SceneNames()
    {
        var d = new TheoryData<string> { GameScenes.Menu, GameScenes.Garage };
        foreach (var h in GameScenes.Highways) d.Add(h);
        return d;
    }

    /// <summary>
    /// Gives a loaded scene on a fresh record. The caller owns dir and must dispose engine.Prefs
    /// before removing it.
    /// </summary>
    private static (Engine Engine, LogCapture Log) Start(string scene, string dir)
    {
        DataGame.ResetRecordForTests();
        Nome.NomePlayer = "";
        var log = new Log(toStandardError: false);
        // Attached before the engine is made, so messages from creating it and building the scene
        // are captured too.
        var capture = new LogCapture(log);
        // The culture is fixed so that texts do not depend on the machine's own language.
        var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, log);
        engine.LoadSceneNow(scene);
        return (engine, capture);
    }

    /// <summary>
    /// Stands in for the player's pedal. Switched off it still reports 0, so the axis is let go
    /// without removing the source.
    /// </summary>
    private sealed class Throttle : IInputSource
    {
        public bool On = true;
        public void Sample(InputFrame frame) => frame.Axis(InputAxis.Vertical, On ? 1f : 0f);
    }

    [Fact]
    public void The_tow_puts_the_bus_down_clear_of_the_traffic_that_queued_at_the_terminal()
    {
        using var temp = new TempFolder();
        var (engine, _) = Start("Highway1", temp.Path);
        var throttle = new Throttle();
        engine.Input.AddSource(throttle);
        var host = new HeadlessHost(engine);
        // Drives the bus off its starting place, which leaves room there for the car added below.
        host.Run(4 * 60);
        throttle.On = false;
        var tow = engine.FindComponent<guincho>()!;
        var sim = engine.FindComponent<Rodovia.Platform.Traffic.TrafficSystem>()!.Simulation!;
        // Measured from the tow's place and not from the bus. Min throws on an empty sequence, so
        // no vehicles reads as infinitely far.
        float Nearest() => sim.Vehicles.Count == 0 ? float.PositiveInfinity : sim.Vehicles.Min(v => Vector3.Distance(v.Position, tow.posiinicial));
        // A car standing where the bus stood, as one that queued behind it does.
        float s = 0f, best = float.PositiveInfinity;
        Rodovia.Platform.Traffic.Lane? lane = null;
        // Looks for the lane nearest the tow's place that admits cars, and keeps how far along it
        // that place lies; the car is spawned there.
        foreach (var l in sim.Network.Lanes)
        {
            float at = l.Project(tow.posiinicial, out float d2);
            if (d2 < best && l.AdmitsKind(Rodovia.Platform.Traffic.VehicleKind.Car)) (best, lane, s) = (d2, l, at);
        }
        sim.Spawn(Rodovia.Platform.Traffic.VehicleKind.Car, lane!, s);
        host.Run(1);
        // Proves that the place is really taken before the tow; otherwise finding it clear
        // afterwards would show nothing.
        Assert.True(Nearest() < 5f, $"the car stands {Nearest():F1} m from the tow's place");
        var hits = engine.FindComponent<Batida>()!;
        // The drive may already have counted hits, so only the change from here on matters.
        int before = hits.Batidas;
        Assert.True(engine.Ui!.Click("Canvas/Acoes/Guincho", out var error), error);
        host.Run(1);
        // Whatever stood round the tow's place is gone (traffic passing by may come near again later).
        Assert.True(Nearest() > 14f, $"a vehicle {Nearest():F1} m from the towed bus");
        host.Run(2 * 60);
        // The bus set down by the tow must not have struck anything in the 120 frames that
        // followed.
        Assert.Equal(before, hits.Batidas);
        engine.Prefs.Dispose();
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_wired_and_runs_600_frames_without_an_error(string scene)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (engine, log) = Start(scene, dir);
        new HeadlessHost(engine).Run(600);
        // An error inside a handler is counted or logged and need not reach the test as an
        // exception, so both places are read.
        Assert.Equal(0, engine.HandlerErrors);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        // A scene that sends the player elsewhere within the 600 frames fails here.
        Assert.Equal(scene, engine.CurrentScene);
        engine.Prefs.Dispose();
    }

    [Fact]
    public void The_people_at_the_stops_share_a_few_plain_figures_each_scaled_to_its_height()
    {
        using var temp = new TempFolder();
        var (engine, _) = Start("Highway1", temp.Path);
        new HeadlessHost(engine).Run(1);
        var renderers = new List<Rodovia.Platform.Rendering.MeshRenderer>();
        engine.FindComponents(renderers, includeInactive: true);
        // The figures are told by their parent's name, as the renderer sits on a child of the
        // person.
        var people = renderers.Where(r => r.Owner.Parent?.Name.StartsWith("Pessoa", StringComparison.Ordinal) == true).ToList();
        Assert.True(people.Count >= 2 * HighwayPassengers.Figures, $"{people.Count} figures");
        // One draw of copies for each shirt: a handful of meshes under one material, whatever the number of stops.
        Assert.InRange(people.Select(r => r.Mesh).Distinct().Count(), 2, 4);
        Assert.Single(people.Select(r => r.SharedMaterial).Distinct());
        // Plain clothes, not a building's windows (which light up after dark).
        Assert.All(people, r => Assert.Null(r.SharedMaterial!.MainTexture));
        // The height is in the Y scale, which lets people of different heights share one mesh.
        Assert.All(people, r => Assert.InRange(r.Transform.LocalScale.Y, 1.55f, 1.85f));
        Assert.True(people.Select(r => r.Transform.LocalScale.Y).Distinct().Count() > 1, "all the same height");
        engine.Prefs.Dispose();
    }

    [Fact]
    public void The_highway_road_surfaces_and_trees_are_tiled_and_only_the_trees_cast_shadows()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (engine, _) = Start("Highway1", dir);
        new HeadlessHost(engine).Run(1);
        var renderers = new List<Rodovia.Platform.Rendering.MeshRenderer>();
        engine.FindComponents(renderers);
        foreach (var name in new[] { "Chao", "Asfalto", "Faixas", "FaixasAmarelas", "Calcadas" })
        {
            // The grandparent is checked too, so only tiles under "Cenario" count. More than one
            // tile shows that the surface is split.
            var tiles = renderers.Where(r => r.Owner.Parent?.Name == name && r.Owner.Parent.Parent?.Name == "Cenario").ToList();
            Assert.True(tiles.Count > 1, name);
            Assert.All(tiles, r => Assert.False(r.CastShadows, r.Owner.Name));
        }
        // The trees, which stand up and cast shadows, are merged in tiles of 150 m: none reaches much past its own
        // tile (a crown's width), so the view's and the sun's culling can leave out the ones not in sight. Trunks
        // and crowns of a tile are one mesh, their colours in its vertices.
        var trees = renderers.Where(r => r.Owner.Parent?.Name == "Arvores").ToList();
        Assert.True(trees.Count > 1, "tree tiles");
        Assert.All(trees, r =>
        {
            var size = r.Mesh!.BoundsMax - r.Mesh.BoundsMin;
            // 7 m over the tile's 150 m is the room left for crowns that hang past its border.
            Assert.True(size.X <= 150f + 7f && size.Z <= 150f + 7f, $"{r.Owner.Name} {size}");
            Assert.True(r.CastShadows, r.Owner.Name);
            // A white material leaves the vertex colours as they are, which is what allows trunks
            // and crowns to share it.
            Assert.Equal(Color.White, r.SharedMaterial!.Color);
            var colours = r.Mesh.Colors!.Distinct().ToList();
            Assert.Contains(new Color(0.4f, 0.27f, 0.15f), colours); // trunks
            // The trunk's brown and one or two crown colours. White would mean vertices that were
            // never given a colour.
            Assert.True(colours.Count is 2 or 3 && !colours.Contains(Color.White), $"{r.Owner.Name}: {string.Join(", ", colours)}");
        });
        // Nothing spans more than a kilometre: a lamp lights only the tiles of ground it reaches.
        var wide = renderers.Where(r => r.Mesh != null && (r.Mesh.BoundsMax - r.Mesh.BoundsMin).Length() > 1000f).Select(r => r.Owner.Name);
        Assert.Empty(wide);
        engine.Prefs.Dispose();
    }

    [Fact]
    public void The_traffic_lights_share_their_parts_so_each_part_is_drawn_for_all_of_them_at_once()
    {
        using var temp = new TempFolder();
        var (engine, _) = Start("Highway1", temp.Path);
        var lights = new List<Semaforos>();
        engine.FindComponents(lights);
        var renderers = new List<Rodovia.Platform.Rendering.MeshRenderer>();
        engine.Find("Semaforos")!.GetComponentsInChildren(renderers, includeInactive: true);
        // A post, a backplate, its rim and the amber lens; the red and the green lamp's lens unlit, lit and its glare.
        const int parts = 10;
        Assert.True(lights.Count >= 8, $"{lights.Count} lights");
        Assert.Equal(parts * lights.Count, renderers.Count);
        // However many lights there are, only ten pairs of mesh and material exist; a copy made
        // for a single light would raise this number.
        Assert.Equal(parts, renderers.Select(r => (r.Mesh, r.SharedMaterial)).Distinct().Count());
        // Each light keeps lenses of its own to light: two, each shown while its lamp is on.
        Assert.Equal(2 * lights.Count, renderers.Count(r => r.Owner.Name == "Acesa" && r.Owner.GetComponent<LampGlow>() != null));
        engine.Prefs.Dispose();
    }

    [Fact]
    public void The_highway_has_every_part_a_drive_meets()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (engine, _) = Start("Highway1", dir);
        new HeadlessHost(engine).Run(5);
        // Inactive objects count too, since some of these parts may be switched off at the start.
        int Count<T>() where T : class { var l = new List<T>(); engine.FindComponents(l, includeInactive: true); return l.Count; }
        Assert.Equal(3, Count<MepPedagio>());
        Assert.Equal(3, Count<MepPedagioEntrada>());
        Assert.Equal(3, Count<MepPedagioSaida>());
        Assert.Equal(8, Count<Semaforos>());
        Assert.True(Count<Radar>() >= 1 && Count<Radar2>() >= 1);
        // Read from the route's content, so adding a stop there does not break this line.
        Assert.Equal(GameContent.Default.Routes["rodovia"].Stops.Count, Count<Imagem>());
        Assert.Equal(2, Count<OffCanvas>());
        Assert.Equal(1, Count<testegasolina>());
        Assert.Equal(1, Count<PortaAuto>());
        Assert.NotNull(engine.FindComponent<PosicCamera>());
        Assert.NotNull(engine.FindComponent<TrocaCam>());
        Assert.NotNull(engine.FindComponent<Rodovia.Platform.Traffic.TrafficSystem>());
        Assert.NotNull(engine.FindComponent<Dia_Noite>());
        Assert.Equal("Onibus", engine.FindWithTag("Player")!.Name);
        // Lights of crossing roads run opposite phases.
        var lights = new List<Semaforos>();
        engine.FindComponents(lights);
        // The lights of a crossing share a parent. Eight lights with two open and two closed under
        // each parent make two crossings.
        foreach (var group in lights.GroupBy(l => l.Owner.Parent!.Name))
        {
            Assert.Equal(2, group.Count(l => l.Aberto));
            Assert.Equal(2, group.Count(l => !l.Aberto));
        }
        engine.Prefs.Dispose();
    }

    [Fact]
    public void Every_registered_scene_opens_alike_and_has_its_wiring_checked_once_built()
    {
        var engine = new Engine();
        // This builder leaves OffCanvas.Canvas1 unset on purpose, and loading the scene must fail
        // by naming the object and the field.
        GameScenes.Register(engine, "Quebrada", e => e.CreateObject("Zona").AddComponent<OffCanvas>());
        var ex = Assert.Throws<SceneWiringException>(() => engine.LoadSceneNow("Quebrada"));
        Assert.Contains("scene 'Quebrada'", ex.Message);
        Assert.Contains("Zona: OffCanvas.Canvas1 is not set", ex.Message);
        // This builder makes nothing, so whatever is found below was put there by something other
        // than the scene's own code.
        GameScenes.Register(engine, "Vazia", _ => { });
        engine.LoadSceneNow("Vazia");
        Assert.NotNull(engine.FindWithTag(DataGame.HolderTag));
        Assert.NotNull(engine.FindComponent<EventDispatcher>());
        Assert.NotNull(engine.FindComponent<ExitApp>());
    }

    [Fact]
    public void A_missing_reference_fails_the_build_with_the_object_path_and_field()
    {
        var world = new TestWorld();
        var panel = world.Create("Canvas");
        // Placed under a parent so that the message has to give the whole path and not only the
        // name.
        var zone = world.Create("Zona", panel);
        zone.AddComponent<OffCanvas>();
        var ex = Assert.Throws<SceneWiringException>(() => SceneCheck.Run(world.Engine, "Teste"));
        Assert.Contains("Canvas/Zona", ex.Message);
        Assert.Contains("OffCanvas.Canvas1", ex.Message);

        var world2 = new TestWorld();
        var s = world2.Create("Garagem").AddComponent<SelectionCar>();
        // An array with a gap counts as a missing reference, and the message gives the index of
        // the empty element.
        s.Veiculos = new SceneObject[] { world2.Create("A"), null! };
        var ex2 = Assert.Throws<SceneWiringException>(() => SceneCheck.Run(world2.Engine, "Teste"));
        Assert.Contains("SelectionCar.Veiculos[1]", ex2.Message);
    }

    [Fact]
    public void The_highway_is_a_closed_loop_of_several_kilometres_with_lanes_that_meet()
    {
        var route = GameContent.Default.Routes["rodovia"];
        var loop = route.Roads[0].Path;
        Assert.True(loop.Closed);
        Assert.InRange(loop.Length, 4000f, 6000f);
        // Start and end of a closed path must be the same point, give or take 5 cm.
        Assert.True(System.Numerics.Vector3.Distance(loop.Sample(0).Position, loop.Sample(loop.Length).Position) < 0.05f);
        // Building the network checks that every pair of joined lanes meets and every stop line finds its lane.
        var net = HighwayTraffic.Network(route);
        Assert.Equal(8, net.Lanes.Count);
        // Everything the bus meets on the way out of the terminal is ahead of the start, in this order.
        float start = (route.Terminal.S + route.Terminal.StartAhead) % loop.Length;
        var order = new[] { start, route.Cameras[0].S, route.Tolls[0].S, route.Fuel.S };
        // Equal to its sorted copy only if the distances already rise in the order listed.
        Assert.Equal(order.OrderBy(x => x), order);
        // The pay zone lies after the fuel and ends before the loop's seam, so its distances need
        // no wrapping.
        Assert.True(route.Terminal.S + Reach.PayZone.To < loop.Length && route.Terminal.S + Reach.PayZone.From > route.Fuel.S);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Starting_a_scene_directly_never_overwrites_the_stored_record(string scene)
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        // A stored record with money and a second bus, written before the game starts so that it
        // has something to lose.
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": 1234.5 }, "Carro2": { "type": "float", "value": 1.0 } } }""");
        DataGame.ResetRecordForTests();
        // Goes through the command line and not Start, so the whole run is covered, from reading
        // the folder to the exit.
        Assert.Equal(0, CommandLine.Run(new[] { "--headless", "--scene", scene, "--frames", "30", "--data-dir", dir }));
        var entries = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement.GetProperty("entries");
        Assert.Equal(1234.5, entries.GetProperty("Dinheiro").GetProperty("value").GetDouble(), 3);
        Assert.Equal(1.0, entries.GetProperty("Carro2").GetProperty("value").GetDouble());
    }

    /// <summary>
    /// Only the checkpoint due counts; others are ignored and take nothing back. In 0, 2, 1, 3, 4
    /// the 2 comes early, 1 then makes 2 due, and 3 and 4 are ignored, so the trip stays
    /// unfinished. Repeats do no harm for the same reason.
    /// </summary>
    public static TheoryData<int[], bool> CheckpointOrders() => new()
    {
        { new[] { 0, 1, 2, 3, 4 }, true },
        { new[] { 0 }, false },                    // a U-turn right after the toll
        { new[] { 0, 2, 1, 3, 4 }, false },        // the far end before the east stop counts for nothing
        { new[] { 4, 3, 2, 1, 0 }, false },        // the route driven backwards
        { new[] { 0, 0, 1, 1, 2, 3, 4, 4 }, true },
    };

    [Theory]
    [MemberData(nameof(CheckpointOrders))]
    public void The_trip_pays_only_after_its_checkpoints_are_passed_in_order_and_paying_starts_the_next(int[] order, bool pays)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-fare");
        try
        {
            var (engine, _) = Start("Highway3", dir.FullName);
            var host = new HeadlessHost(engine);
            host.Run(2);
            float before = DataGame.Result;
            var panel = engine.Find("Canvas/PainelTerminal")!;
            var pay = panel.Find("Receber")!.GetComponent<Button>()!;
            var hint = panel.Find("Aviso")!;
            var bus = engine.FindWithTag("Player")!;
            // Kept before any move, as the bus is put back here after each checkpoint.
            var home = bus.Transform.Position;
            var points = new List<TripCheckpoint>();
            engine.FindComponents(points);
            Assert.Equal(5, points.Count);
            // Opened by hand, so the test does not depend on where the bus stands.
            panel.SetActive(true);
            // Nothing has been passed yet, so this click must pay nothing and leave the hint
            // showing.
            pay.Click();
            Assert.Equal(before, DataGame.Result);
            Assert.True(hint.ActiveSelf);
            foreach (int i in order)
            {
                // The real bus is put inside the checkpoint's volume, then back at the start, a few steps each.
                var at = points.Single(p => p.Indice == i).Transform.Position;
                bus.Transform.Position = at with { Y = 0.3f };
                host.Run(3);
                // Taking the bus out again makes each entry in the order a separate visit, so the
                // repeated indices enter twice.
                bus.Transform.Position = home;
                host.Run(3);
            }
            Assert.Equal(pays, pay.Owner.ActiveSelf);
            Assert.Equal(!pays, hint.ActiveSelf);
            panel.SetActive(true);
            pay.Click();
            // The second click must find the fare already taken: the sum below allows for it once.
            pay.Click();
            Assert.Equal(before + (pays ? 6800f : 0f), DataGame.Result);
            // Either way the next fare needs a whole trip: the hint names the toll again, or the checkpoint due.
            Assert.False(pay.Owner.ActiveSelf);
            // A paid trip starts again at 1 of 5. An unpaid one keeps its place, which differs by
            // case, so only the total is checked.
            Assert.Contains(pays ? "(1/5)" : "/5)", hint.GetComponent<Label>()!.Text);
            engine.Prefs.Dispose();
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_trip_hint_names_the_next_checkpoint_in_the_language_in_force()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-hint");
        try
        {
            var (engine, _) = Start("Highway1", dir.FullName);
            var host = new HeadlessHost(engine);
            host.Run(2);
            var hint = engine.Find("Canvas/PainelTerminal/Aviso")!.GetComponent<Label>()!;
            Assert.Equal(Rodovia.Shell.Texts.Format("road.trip.next", Rodovia.Shell.Texts.Get("road.trip.toll"), 1, 5), hint.Text);
            Rodovia.Shell.Texts.SetLanguage(Rodovia.Shell.Texts.English);
            // The hint is rewritten while frames run, not by SetLanguage itself.
            host.Run(2);
            // Written out in full, where the first check builds its text from the same tables the
            // game uses.
            Assert.Equal("Next trip checkpoint:\ntoll plaza (1/5)", hint.Text);
            engine.Prefs.Dispose();
        }
        finally
        {
            // The language is static and would carry over into later tests.
            Rodovia.Shell.Texts.SetLanguage(Rodovia.Shell.Texts.Portuguese);
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_online_links_gate_is_made_once_and_drawn_only_in_the_menu_and_garage()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (engine, _) = Start(GameScenes.Menu, dir);
        var host = new HeadlessHost(engine);
        host.Run(3);
        // Passes through the menu a second time, where a gate made anew for each scene would show
        // up as a double.
        foreach (var scene in new[] { GameScenes.Garage, GameScenes.Menu, "Highway1" })
        {
            engine.LoadScene(scene);
            host.Run(3);
            var gates = new List<CheckConnection>();
            engine.FindComponents(gates, includeInactive: true);
            Assert.Single(gates);
            var canvas = gates[0].Owner.GetComponent<Canvas>()!;
            // On the highway the gate still exists and only its canvas is switched off.
            Assert.Equal(scene != "Highway1", canvas.Enabled);
        }
        // The record's holder stays single too.
        Assert.Single(engine.FindAllWithTag("DATA"));
        engine.Prefs.Dispose();
    }

    [Fact]
    public void The_menu_shows_which_quality_level_is_drawn_however_it_was_chosen()
    {
        using var temp = new TempFolder();
        var (engine, _) = Start(GameScenes.Menu, temp.Path);
        var host = new HeadlessHost(engine);
        // Levels count from 0 and the buttons' names from 1, so level 1 is "Graficos2". The button
        // is looked up on each call, which keeps this usable after the menu is built again.
        Button Level(int i) => engine.Find("Canvas/Principal/Graficos" + (i + 1))!.GetComponent<Button>()!;
        // Goes through every button, so exactly one may be marked and a mark left on the old level
        // fails.
        void Shows(int level, string how)
        {
            for (int i = 0; i < Rodovia.Platform.Rendering.QualitySettings.LevelCount; i++)
                Assert.True(Level(i).Color.Equals(i == level ? SettingsPanel.Marked : SettingsPanel.Unmarked), $"{how}: button {i + 1} of level {level}");
        }
        host.Run(2);
        Shows(engine.Quality.Level, "at the start");
        Level(1).Click();
        // No frame runs between the click and the check: the mark must move at once.
        Shows(1, "clicked");
        engine.Quality.Level = 4; // as the settings panel sets it
        Shows(4, "set elsewhere");
        engine.LoadScene(GameScenes.Garage);
        host.Run(3);
        engine.Quality.Level = 0; // the menu's old buttons are gone, and nothing minds
        // The level changed while no menu existed, so the new one must read it when it is built.
        engine.LoadScene(GameScenes.Menu);
        host.Run(3);
        Shows(0, "a new menu");
        engine.Prefs.Dispose();
    }

    [Fact]
    public void Help_overlay_toggles_with_F1()
    {
        using var temp = new TempFolder();
        var dir = temp.Path;
        var (engine, _) = Start(GameScenes.Garage, dir);
        var host = new HeadlessHost(engine);
        var script = Scenario.Parse("at 0.1 press F1\n");
        script.Attach(engine);
        // These three frames end before the key press at 0.1 s and the next ten run past it, so
        // the panel is seen closed first and then open.
        host.Run(3);
        var panel = engine.Find("Canvas/AjudaPainel")!;
        Assert.False(panel.ActiveSelf);
        host.Run(10);
        Assert.True(panel.ActiveSelf);
        engine.Prefs.Dispose();
    }
}
