/*
 * Times content loading, then scene building and headless frames for each bus model, and prints
 * one line for each. The engines share one temporary data folder, so each engine's preference
 * store is disposed before the next engine is created, and the folder is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Rodovia.Content;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Bench;

/// <summary>
/// Each route: reading and checking every content file, then building each bus's driving scene (median and
/// slowest of a few builds after one to warm up), its objects, and its headless frame time with traffic.
/// <c>dotnet run -c Release --project bench -- routes</c>; ROUTE_BUILDS sets the builds per route (default 5).
/// </summary>
public static class RouteBench
{
    public static void Run()
    {
        // Missing, unreadable, zero or negative values fall back to 5.
        int builds = int.TryParse(Environment.GetEnvironmentVariable("ROUTE_BUILDS"), out var b) && b > 0 ? b : 5;
        var load = new List<double>();
        // The first load is reported alone as the cold one; the median covers the other five.
        for (int i = 0; i < 6; i++)
        {
            var sw = Stopwatch.StartNew();
            GameContent.Load(GameContent.DefaultFolder);
            load.Add(sw.Elapsed.TotalMilliseconds);
        }
        Print($"content: read and checked in {Median(load.Skip(1)):0.0} ms (first {load[0]:0.0} ms)");

        var dir = Directory.CreateTempSubdirectory("rodovia-bench-routes").FullName;
        try
        {
            foreach (var m in BusModels.All)
            {
                var route = GameContent.Default.RouteOf(m);
                var times = new List<double>();
                Engine? engine = null;
                // Runs builds + 1 times and leaves pass 0 out as warm-up. The clock starts after
                // CreateEngine, so only the scene load is timed. The last engine stays alive for
                // the frame timing.
                for (int i = 0; i <= builds; i++)
                {
                    engine?.Prefs.Dispose();
                    engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Culture = "pt-BR" }, new Log(toStandardError: false));
                    var sw = Stopwatch.StartNew();
                    engine.LoadSceneNow(m.Scene);
                    if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
                }
                var host = new HeadlessHost(engine!);
                // 120 untimed frames let the scene settle; the figure is then the mean of 600, so
                // single slow frames do not show.
                host.Run(120);
                var frame = Stopwatch.StartNew();
                host.Run(600);
                double perFrame = frame.Elapsed.TotalMilliseconds / 600;
                float length = route.Roads.Sum(r => r.Path.Length);
                Print($"{m.Scene} ({route.Name}, {length / 1000f:0.0} km of road, {route.Junctions.Count} junctions, {route.Stops.Count} stops, {route.Tolls.Count} tolls): build median {Median(times):0} ms, slowest {times.Max():0} ms, {engine!.ObjectCount} objects, headless frame {perFrame:0.00} ms");
                engine.Prefs.Dispose();
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Sorts a copy. An even count averages the middle two, so 4, 1, 3, 2 gives 2.5; an empty list
    /// gives 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting, so numbers print with a decimal point even
    /// under a culture such as pt-BR.
    /// </summary>
    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
