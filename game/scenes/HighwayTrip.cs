using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.UI;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>
/// The trip's checkpoints across the bus's lane, in route order: past each toll plaza, at each stop, and the far
/// end of the route (halfway round the terminal's road). The terminal's pay button waits for all of them.
/// </summary>
public static class HighwayTrip
{
    public static TripGate Build(HighwayContext c)
    {
        var e = c.Engine;
        var root = e.CreateObject("Viagem");
        var gate = root.AddComponent<TripGate>();
        gate.Botao = c.Hud.PayButton.Owner;
        gate.Aviso = c.Hud.PayLocked;
        gate.Texto = c.Hud.PayLocked.GetComponent<Label>();
        var route = c.Route;
        var main = route.Terminal.Road;
        var points = new List<(string Key, RoadPlan Road, float S, float Right)>();
        foreach (var t in route.Tolls) points.Add(("road.trip.toll", t.Road, t.S + Reach.TollGate, TollPlaza.ApronRight(t) + 1f));
        foreach (var s in route.Stops) points.Add((s.Title, s.Road, s.S, s.Road.HalfWidth + 1f));
        points.Add(("road.trip.far", main, (route.Terminal.S + main.Path.Length / 2f) % main.Path.Length, main.HalfWidth + 1f));
        // In the order a trip from the terminal meets them (stops on other roads by their nearest point of the terminal's road).
        float Along((string Key, RoadPlan Road, float S, float Right) p)
        {
            float s = p.Road == main ? p.S : Nearest(main, p.Road.Path.Sample(p.S).Position);
            return ((s - route.Terminal.S) % main.Path.Length + main.Path.Length) % main.Path.Length;
        }
        points.Sort((a, b) => Along(a).CompareTo(Along(b)));
        gate.Pontos = points.Select(p => p.Key).ToArray();
        // Across the right-hand half of the road (and a toll plaza's wide apron), a few metres along it.
        for (int i = 0; i < points.Count; i++)
        {
            var at = RoadProps.At(e, root, "Ponto" + i, points[i].Road.Path, points[i].S, 0f);
            float right = points[i].Right;
            var volume = Volumes.Box(e, at, "Volume", new Vector3(right / 2f, 1.5f, 0), new Vector3(right, 3f, 4f), trigger: true);
            var cp = volume.AddComponent<TripCheckpoint>();
            cp.Viagem = gate;
            cp.Indice = i;
        }
        return gate;
    }

    private static float Nearest(RoadPlan road, Vector3 p)
    {
        float best = float.MaxValue, at = 0f;
        for (float s = 0; s < road.Path.Length; s += 4f)
        {
            float d = Vector3.DistanceSquared(road.Path.Sample(s).Position, p);
            if (d < best) { best = d; at = s; }
        }
        return at;
    }
}
