using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Traffic;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>
/// The AI traffic: both directions of every road as lanes (each loop as two halves joined end to start),
/// stop lines at every light, and a blocker before the toll lane the traffic uses at each plaza.
/// </summary>
public static class HighwayTraffic
{
    public static TrafficNetwork Network(Route route)
    {
        var net = new TrafficNetwork();
        var lanes = route.Lanes();
        // Each road gives two lanes, one each way, in the order of its roads.
        var halves = new List<Lane[]>();
        for (int i = 0; i < lanes.Count; i++)
        {
            var plan = lanes[i];
            var road = route.Roads[i / 2];
            var pts = plan.Points;
            int mid = pts.Count / 2;
            var a = net.AddLane(pts.GetRange(0, mid + 1), plan.SpeedLimitKmh / 3.6f);
            var second = pts.GetRange(mid, pts.Count - mid);
            second.Add(pts[0]);
            var b = net.AddLane(second, plan.SpeedLimitKmh / 3.6f);
            net.Connect(a, b);
            net.Connect(b, a);
            // A town's corners are too tight for a coach: it would swing across the other lane.
            if (road.Town) a.Admits = b.Admits = VehicleKinds.Car | VehicleKinds.Van;
            halves.Add(new[] { a, b });
        }
        // The two directions of each road are each other's oncoming lanes, for passing a standing bus.
        for (int i = 0; i + 1 < halves.Count; i += 2)
            foreach (var x in halves[i])
                foreach (var y in halves[i + 1])
                    if (SideBySide(x, y)) net.SetOpposite(x, y);
        // The junction boxes, shared by each lane of one road with each lane of the road it crosses.
        foreach (var j in route.Junctions)
        {
            int main = IndexOf(route, j.Main), cross = IndexOf(route, j.Cross);
            float hx = j.Cross.HalfWidth + 0.5f, hy = j.Main.HalfWidth + 0.5f;
            foreach (var x in halves[2 * main].Concat(halves[2 * main + 1]))
                foreach (var y in halves[2 * cross].Concat(halves[2 * cross + 1]))
                {
                    float sx = x.Project(j.Centre, out float dx), sy = y.Project(j.Centre, out float dy);
                    if (dx > 36f || dy > 36f) continue; // the other half of the loop
                    net.AddCrossing(x, MathF.Max(0f, sx - hx), MathF.Min(x.Length, sx + hx), y, MathF.Max(0f, sy - hy), MathF.Min(y.Length, sy + hy));
                }
        }
        return net;
    }

    private static int IndexOf(Route route, RoadPlan road)
    {
        for (int i = 0; i < route.Roads.Count; i++) if (route.Roads[i] == road) return i;
        throw new InvalidOperationException($"route '{route.Name}': junction road '{road.Name}' is not one of its roads");
    }

    private static bool SideBySide(Lane a, Lane b)
    {
        for (int i = 0; i <= 32; i++)
        {
            a.Project(b.PointAt(b.Length * i / 32f), out float d2);
            if (d2 < 4f * a.Width * a.Width) return true;
        }
        return false;
    }

    public static void Build(HighwayContext c)
    {
        var e = c.Engine;
        var route = c.Route;
        var net = Network(route);
        foreach (var light in c.Lights)
        {
            var pose = light.Road.Path.Sample(light.StopS);
            var at = pose.Side(light.Reversed ? -light.Road.LaneOffset : light.Road.LaneOffset);
            var lane = net.Nearest(at, out float s, out float off);
            if (lane == null || off > 1f) throw new InvalidOperationException($"no traffic lane at the stop line of {light.Light.Path}");
            net.AddStopLine(lane, s, light.Light);
        }
        // The traffic's lane runs through each plaza's first toll lane; it waits behind the lane while a bus is in it.
        foreach (var plaza in route.Tolls)
        {
            var toll = c.Toll.First(t => t.Lane.Parent!.Name == plaza.Name);
            var before = plaza.Road.Path.Sample(plaza.S - 16f).Side(plaza.Road.LaneOffset);
            var tollLane = net.Nearest(before, out float ts, out float toff);
            if (tollLane == null || toff > 1f) throw new InvalidOperationException($"no traffic lane before the toll plaza '{plaza.Name}'");
            net.AddBlocker(tollLane, ts, toll.Blocker);
        }

        var models = new TrafficModels(e, c.Palette);
        var traffic = e.CreateObject("Trafego").AddComponent<TrafficSystem>();
        traffic.Network = net;
        traffic.Player = c.Bus.Root;
        traffic.PlayerLength = c.Model.Length;
        traffic.PlayerWidth = c.Model.Width;
        traffic.ModelFactory = models.Create;
        traffic.Settings.Density = route.TrafficDensity;
        // Lit like the bus from dusk to dawn.
        var lamps = traffic.Owner.AddComponent<TrafficLamps>();
        lamps.Regra = c.Sun.GetComponent<NightLights>() ?? throw new InvalidOperationException($"{c.Sun.Path}: the traffic's lamps follow the scene's NightLights, and there is none");
        lamps.Lentes = models.Lamps;
        var mix = traffic.Owner.AddComponent<TrafficMix>();
        mix.Partes = route.TrafficShares;
    }
}
