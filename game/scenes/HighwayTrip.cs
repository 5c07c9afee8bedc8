using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.UI;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>
/// The trip's checkpoints across the bus's lane, in route order: past the toll plaza, the east stop, the far end
/// of the route (the middle of the north side), the centre stop and the west stop. The terminal's pay button
/// waits for all of them.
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
        var points = new List<(string Key, float S)> { ("road.trip.toll", HighwayLayout.TollS + 20f) };
        string[] stopKeys = { "road.trip.stop.east", "road.trip.stop.centre", "road.trip.stop.west" };
        for (int i = 0; i < HighwayLayout.Stops.Length; i++) points.Add((stopKeys[Math.Min(i, stopKeys.Length - 1)], HighwayLayout.Stops[i].S));
        // The far end: halfway round the loop from the terminal.
        points.Add(("road.trip.far", (HighwayLayout.TerminalS + HighwayLayout.Loop.Length / 2f) % HighwayLayout.Loop.Length));
        points.Sort((a, b) => a.S.CompareTo(b.S));
        gate.Pontos = points.Select(p => p.Key).ToArray();
        // Across the right-hand half of the road (and the toll plaza's wide apron), a few metres along it.
        for (int i = 0; i < points.Count; i++)
        {
            var at = RoadProps.At(e, root, "Ponto" + i, HighwayLayout.Loop, points[i].S, 0f);
            float right = points[i].Key == "road.trip.toll" ? TollPlaza.ApronRight + 1f : HighwayLayout.RoadHalfWidth + 1f;
            var volume = Volumes.Box(e, at, "Volume", new Vector3(right / 2f, 1.5f, 0), new Vector3(right, 3f, 4f), trigger: true);
            var cp = volume.AddComponent<TripCheckpoint>();
            cp.Viagem = gate;
            cp.Indice = i;
        }
        return gate;
    }
}
