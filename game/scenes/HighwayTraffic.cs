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
        foreach (var plan in HighwayLayout.Lanes())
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
