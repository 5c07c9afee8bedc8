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
        foreach (var plan in route.Lanes())
        {
            var pts = plan.Points;
            int mid = pts.Count / 2;
            var a = net.AddLane(pts.GetRange(0, mid + 1), plan.SpeedLimitKmh / 3.6f);
            var second = pts.GetRange(mid, pts.Count - mid);
            second.Add(pts[0]);
            var b = net.AddLane(second, plan.SpeedLimitKmh / 3.6f);
            net.Connect(a, b);
            net.Connect(b, a);
        }
        return net;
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
        var mix = traffic.Owner.AddComponent<TrafficMix>();
        mix.Partes = route.TrafficShares;
    }
}
