using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Window;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Bench;

/// <summary>
/// Pictures of each route's features for a level designer to look at: the bus is put beside each toll,
/// junction, stop, fuel station and terminal and seen from the high camera. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- views</c>; the PNGs go to
/// ROUTE_VIEWS (default: a folder under the temporary folder, printed). Not part of the game.
/// </summary>
public static class RouteViews
{
    public static void Run()
    {
        var outDir = Environment.GetEnvironmentVariable("ROUTE_VIEWS") ?? Path.Combine(Path.GetTempPath(), "rodovia-route-views");
        Directory.CreateDirectory(outDir);
        var data = Directory.CreateTempSubdirectory("rodovia-views").FullName;
        try
        {
            // ROUTE_VIEWS_HOUR: the time of day of the pictures (e.g. 22 for night); ROUTE_VIEWS_SCENE: one scene only.
            float? hour = float.TryParse(Environment.GetEnvironmentVariable("ROUTE_VIEWS_HOUR"), System.Globalization.CultureInfo.InvariantCulture, out var h) ? h : null;
            var only = Environment.GetEnvironmentVariable("ROUTE_VIEWS_SCENE");
            // ROUTE_VIEWS_CAMERA: 0 the driver's seat, 1 behind, 2 high (the default).
            int view = int.TryParse(Environment.GetEnvironmentVariable("ROUTE_VIEWS_CAMERA"), out var v) ? v : 2;
            foreach (var m in BusModels.All)
            {
                if (!string.IsNullOrEmpty(only) && m.Scene != only) continue;
                var route = GameContent.Default.RouteOf(m);
                var places = new List<(string Name, RoadPlan Road, float S)>();
                foreach (var t in route.Tolls) places.Add((t.Name, t.Road, t.S - 40f));
                foreach (var j in route.Junctions) places.Add((j.Name, j.Main, j.MainS - 30f));
                foreach (var s in route.Stops) places.Add((s.Name, s.Road, s.S - 35f));
                places.Add(("Posto", route.Fuel.Road, route.Fuel.S - 40f));
                places.Add(("Terminal", route.Terminal.Road, route.Terminal.S - 45f));
                foreach (var (name, road, s) in places)
                {
                    var engine = GameApp.CreateEngine(new GameOptions { DataDir = data, Culture = "pt-BR" }, new Log(toStandardError: false));
                    engine.LoadSceneNow(m.Scene);
                    var bus = engine.FindWithTag("Player")!;
                    var pose = road.Path.Sample(s);
                    var spot = pose.Side(road.LaneOffset) + new Vector3(0, 0.05f, 0);
                    bus.Transform.SetPositionAndRotation(spot, Euler.ToRotation(0, pose.Yaw, 0));
                    var tow = bus.GetComponent<guincho>()!;
                    tow.posiinicial = spot;
                    tow.rotacaoinicial = new Vector3(0, pose.Yaw, 0);
                    engine.FindComponent<TrocaCam>()!.CamAtiva = view;
                    using (var host = new WindowHost(engine))
                    {
                        var file = Path.Combine(outDir, $"{m.Scene}-{route.Name}-{name}.png");
                        // The hour is set after the first frame: the drive sets its own at its start.
                        host.Step();
                        if (hour is float at) engine.FindComponent<Dia_Noite>()!.RotacaoAtual = at * 15f - 90f;
                        host.Run(39, file);
                        Console.WriteLine(file);
                    }
                    engine.Prefs.Dispose();
                }
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
