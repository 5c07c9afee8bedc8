using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>The bus's headlights in each driving scene: a cone from its nose onto its own lane ahead.</summary>
[Collection("GameRecord")]
public class HeadlightBeamTests
{
    public HeadlightBeamTests() => DataGame.ResetRecordForTests();

    public static TheoryData<string> Scenes() => new(BusModels.All.Select(m => m.Scene));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_headlights_shine_in_a_cone_onto_the_road_ahead_of_the_bus(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-beam");
        try
        {
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir.FullName, Scene = scene }, new Log(toStandardError: false));
            engine.LoadSceneNow(scene);
            var bus = engine.FindWithTag("Player")!;
            var beam = bus.Find("LuzFarois")!.GetComponent<Light>()!;
            Assert.InRange(beam.SpotAngle, 10f, 35f); // a cone, not a bulb that lights the verges all round
            var local = Vector3.Transform(beam.Transform.Position - bus.Transform.Position, Quaternion.Inverse(bus.Transform.Rotation));
            var axis = Vector3.Transform(beam.Transform.Forward, Quaternion.Inverse(bus.Transform.Rotation));
            // From the nose, pointing ahead and down: the axis meets the ground 8 to 30 m ahead, on the bus's line.
            Assert.True(axis.Z > 0.95f && axis.Y < 0f, $"axis {axis}");
            float height = local.Y;
            float ahead = local.Z + height / -axis.Y * axis.Z;
            Assert.InRange(ahead, 8f, 30f);
            Assert.True(MathF.Abs(local.X + height / -axis.Y * axis.X) < 0.5f);
            Assert.True(beam.Range >= ahead * 1.5f, $"range {beam.Range} m does not carry past the pool at {ahead:F0} m");
            engine.Prefs.Dispose();
        }
        finally { dir.Delete(recursive: true); }
    }
}
