using System.Numerics;
using Rodovia.Platform.Traffic;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>
/// The AI traffic: both directions of the loop and of the town circuit as lanes (each loop as two halves
/// joined end to start), stop lines at every light, and a blocker before the toll lane the traffic uses.
/// </summary>
public static class HighwayTraffic
{
    public static TrafficNetwork Network()
    {
        var net = new TrafficNetwork();
        var halves = new List<Lane[]>();
        foreach (var plan in HighwayLayout.Lanes())
        {
            var pts = plan.Points;
            int mid = pts.Count / 2;
            var a = net.AddLane(pts.GetRange(0, mid + 1), plan.SpeedLimitKmh / 3.6f);
            // The town's corners are too tight for a coach: it would swing across the other lane.
            var admits = plan.Name.StartsWith("Avenida", StringComparison.Ordinal) ? VehicleKinds.Car | VehicleKinds.Van : VehicleKinds.All;
            a.Admits = admits;
            var second = pts.GetRange(mid, pts.Count - mid);
            second.Add(pts[0]);
            var b = net.AddLane(second, plan.SpeedLimitKmh / 3.6f);
            b.Admits = admits;
            net.Connect(a, b);
            net.Connect(b, a);
            halves.Add(new[] { a, b });
        }
        // The two directions of each road are each other's oncoming lanes, for passing a standing bus.
        for (int i = 0; i + 1 < halves.Count; i += 2)
            foreach (var x in halves[i])
                foreach (var y in halves[i + 1])
                    if (SideBySide(x, y)) net.SetOpposite(x, y);
        // The junction boxes, shared by each lane of the highway with each lane of the town circuit.
        var loopLanes = halves[0].Concat(halves[1]).ToArray();
        var townLanes = halves[2].Concat(halves[3]).ToArray();
        foreach (var j in HighwayLayout.JunctionList)
            foreach (var x in loopLanes)
                foreach (var y in townLanes)
                {
                    float sx = x.Project(j.Centre, out float dx), sy = y.Project(j.Centre, out float dy);
                    if (dx > 36f || dy > 36f) continue;
                    float hx = HighwayLayout.TownHalfWidth + 0.5f, hy = HighwayLayout.RoadHalfWidth + 0.5f;
                    net.AddCrossing(x, MathF.Max(0f, sx - hx), MathF.Min(x.Length, sx + hx), y, MathF.Max(0f, sy - hy), MathF.Min(y.Length, sy + hy));
                }
        return net;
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
        var net = Network();
        foreach (var light in c.Lights)
        {
            var pose = light.Road.Sample(light.StopS);
            var at = pose.Side(light.Reversed ? -HighwayLayout.LaneOffset : HighwayLayout.LaneOffset);
            var lane = net.Nearest(at, out float s, out float off);
            if (lane == null || off > 1f) throw new InvalidOperationException($"no traffic lane at the stop line of {light.Light.Path}");
            net.AddStopLine(lane, s, light.Light);
        }
        // The traffic's lane runs through the first toll lane; it waits behind the lane while a bus is in it.
        var toll = c.Toll[0];
        var before = HighwayLayout.Loop.Sample(HighwayLayout.TollS - 16f).Side(HighwayLayout.LaneOffset);
        var tollLane = net.Nearest(before, out float ts, out float toff);
        if (tollLane == null || toff > 1f) throw new InvalidOperationException("no traffic lane before the toll plaza");
        net.AddBlocker(tollLane, ts, toll.Blocker);

        var models = new TrafficModels(e, c.Palette);
        var traffic = e.CreateObject("Trafego").AddComponent<TrafficSystem>();
        traffic.Network = net;
        traffic.Player = c.Bus.Root;
        traffic.PlayerLength = c.Model.Length;
        traffic.PlayerWidth = c.Model.Width;
        traffic.ModelFactory = models.Create;
    }
}
