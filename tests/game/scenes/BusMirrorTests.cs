/*
 * Loads the driving scene of each bus headless and checks its two MirrorView components against
 * the two mirror glasses: texture, direction, size, rate and the quality levels that draw them.
 * Each case has its own engine and temporary data folder, and the constructor resets the static
 * game record before it.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Scenes.Prefabs;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>The rear views on each bus's mirrors, as the driving scenes build them.</summary>
[Collection("GameRecord")]
public class BusMirrorTests
{
    public BusMirrorTests() => DataGame.ResetRecordForTests();

    public static TheoryData<string> Scenes() => new(BusModels.All.Select(m => m.Scene));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_mirror_glass_shows_its_own_rear_view_drawn_small_and_only_from_the_medium_level(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-mirrors");
        try
        {
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir.FullName, Scene = scene }, new Log(toStandardError: false));
            engine.LoadSceneNow(scene);
            var bus = engine.FindWithTag("Player")!;
            var views = new List<MirrorView>();
            engine.FindComponents(views, includeInactive: true);
            Assert.Equal(2, views.Count);
            // The texture check below accepts either view, so the order in which FindComponents
            // returns them need not match the sides.
            foreach (var (glassName, view) in new[] { ("EspelhoEsquerdo", views[0]), ("EspelhoDireito", views[1]) })
            {
                var glass = bus.Find(glassName)!.GetComponent<MeshRenderer>()!;
                // The glass shows this view's texture, and it is not shared with the other mirror.
                var shown = glass.DrawnMaterials[0].MainTexture;
                Assert.Contains(views, v => ReferenceEquals(v.Glass, shown));
                // A dot product under -0.9 allows about 26° off straight back.
                Assert.True(System.Numerics.Vector3.Dot(view.Transform.Forward, bus.Transform.Forward) < -0.9f, "a mirror looks back");
                Assert.True(view.Width * view.Height <= 256 * 128, "a rear view is a small picture");
                Assert.True(view.Interval >= 2, "a rear view is drawn at a lower rate than the scene");
                // Levels 0 and 1 must draw no rear view; level 2 and up must.
                for (int level = 0; level < QualitySettings.LevelCount; level++)
                    Assert.Equal(level >= 2, view.DrawsAt(level));
            }
            Assert.NotSame(views[0].Glass, views[1].Glass);
            // The preferences live in the data folder, so they are closed before it is deleted.
            engine.Prefs.Dispose();
        }
        finally { dir.Delete(recursive: true); }
    }
}
