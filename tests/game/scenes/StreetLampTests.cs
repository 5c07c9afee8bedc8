using System.Numerics;
using Rodovia.Content;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.World;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>The lamp posts that light the towns' streets at night.</summary>
public class StreetLampTests
{
    public static TheoryData<string> Routes()
    {
        var d = new TheoryData<string>();
        foreach (var name in GameContent.Default.Routes.Keys) d.Add(name);
        return d;
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [MemberData(nameof(Routes))]
    public void Town_streets_are_lit_along_their_length_and_no_post_stands_in_a_junction_or_a_stop(string routeName)
    {
        var route = GameContent.Default.Routes[routeName];
        var w = new TestWorld();
        var scenery = HighwayScenery.Build(w.Engine, new Palette(), route);
        var lamps = new List<Light>();
        scenery.Find("Postes")!.GetComponentsInChildren(lamps, includeInactive: true);

        foreach (var road in route.Roads.Where(r => r.Town))
        {
            int along = lamps.Count(l => road.Path.DistanceTo(l.Transform.Position with { Y = 0 }) < road.HalfWidth + 1f);
            // Two a post-pair every 45 m, less the junctions and stops: at least one lamp every 45 m.
            Assert.True(along >= road.Path.Length / 45f, $"{road.Name}: {along} lamps along {road.Path.Length:F0} m");
        }
        foreach (var lamp in lamps)
        {
            var at = lamp.Transform.Position;
            foreach (var j in route.Junctions) Assert.True(Flat(at, j.Centre) > 10f, $"a lamp in junction {j.Name}");
            // A lamp hangs over its road's edge; none over the stretch where a stop's bay meets its road.
            foreach (var s in route.Stops)
                for (float k = s.S - Reach.Stop.Before; k <= s.S + Reach.Stop.After; k += 2f)
                {
                    var pose = s.Road.Path.Sample(k);
                    foreach (int side in new[] { -1, 1 })
                        Assert.True(Flat(at, pose.Side(side * (s.Road.HalfWidth - 0.5f))) > 2.5f, $"a lamp over stop {s.Name}'s bay");
                }
        }
    }
}
