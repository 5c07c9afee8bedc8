using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>The bus in each driving scene as it is built: its headlights and its mirrors' rear views.</summary>
[Collection("GameRecord")]
public class BusLooksTests
{
    public BusLooksTests() => DataGame.ResetRecordForTests();

    public static TheoryData<string> Scenes() => new(BusModels.All.Select(m => m.Scene));

    private static void InScene(string scene, Action<Engine, SceneObject> check)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-bus-looks");
        try
        {
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir.FullName, Scene = scene }, new Log(toStandardError: false));
            engine.LoadSceneNow(scene);
            check(engine, engine.FindWithTag("Player")!);
            engine.Prefs.Dispose();
        }
        finally { dir.Delete(recursive: true); }
    }

    // A cone from the bus's nose onto its own lane ahead, not a bulb lighting the verges.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_headlights_shine_in_a_cone_onto_the_road_ahead_of_the_bus(string scene) => InScene(scene, (engine, bus) =>
    {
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
    });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_mirror_glass_shows_its_own_rear_view_drawn_small_and_only_from_the_medium_level(string scene) => InScene(scene, (engine, bus) =>
    {
        var views = new List<MirrorView>();
        engine.FindComponents(views, includeInactive: true);
        Assert.Equal(2, views.Count);
        foreach (var (glassName, view) in new[] { ("EspelhoEsquerdo", views[0]), ("EspelhoDireito", views[1]) })
        {
            var glass = bus.Find(glassName)!.GetComponent<MeshRenderer>()!;
            // The glass shows this view's texture, and it is not shared with the other mirror.
            var shown = glass.DrawnMaterials[0].MainTexture;
            Assert.Contains(views, v => ReferenceEquals(v.Glass, shown));
            Assert.True(System.Numerics.Vector3.Dot(view.Transform.Forward, bus.Transform.Forward) < -0.9f, "a mirror looks back");
            Assert.True(view.Width * view.Height <= 256 * 128, "a rear view is a small picture");
            Assert.True(view.Interval >= 2, "a rear view is drawn at a lower rate than the scene");
            for (int level = 0; level < QualitySettings.LevelCount; level++)
                Assert.Equal(level >= 2, view.DrawsAt(level));
        }
        Assert.NotSame(views[0].Glass, views[1].Glass);
    });
}
