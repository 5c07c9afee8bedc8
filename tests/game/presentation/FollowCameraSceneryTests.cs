using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Maths;
using Rodovia.Tests.Game.Soak;

namespace Rodovia.Tests.Game.Presentation;

/// <summary>
/// The behind and high views along a drive through the fuel station's pump lane and past the terminal of the
/// real first route: neither camera may ever stand inside the canopy, the shop, the hall or a building.
/// </summary>
[Collection("GameRecord")]
public class FollowCameraSceneryTests
{
    public FollowCameraSceneryTests() => DataGame.ResetRecordForTests();

    [Theory]
    // Straight through the pump lane, and turning in and out of it (the bus askew under the canopy).
    [InlineData("Posto", 0f)]
    [InlineData("Posto", 25f)]
    [InlineData("Posto", -25f)]
    // Along the terminal's bay, and turned towards the hall.
    [InlineData("Terminal", 0f)]
    [InlineData("Terminal", 35f)]
    public void The_trailing_cameras_never_stand_inside_scenery(string place, float yaw)
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-camera");
        try
        {
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir.FullName, Scene = "Highway1", Seed = 3 }, new Log(toStandardError: false));
            engine.LoadSceneNow("Highway1");
            var route = RouteDriver.RouteOf("Highway1");
            var (road, s0, lane) = place == "Posto"
                ? (route.Fuel.Road, route.Fuel.S, route.Fuel.Road.HalfWidth + 3.5f)
                : (route.Terminal.Road, route.Terminal.S, route.Terminal.Road.LaneOffset);
            var blockers = engine.FindComponent<CameraBlockers>()!;
            Assert.True(blockers.Count > 3, "the station, the terminal and the town's buildings block the cameras");
            // A stand-in for the bus that the test moves by hand, followed by the scene's own cameras.
            var target = engine.CreateObject("Alvo");
            // Both views at once: the view switch would keep all but one switched off.
            engine.FindComponent<TrocaCam>()!.Enabled = false;
            var cameras = new List<FollowCamera>();
            engine.FindComponents(cameras, includeInactive: true);
            Assert.Equal(2, cameras.Count);
            foreach (var c in cameras)
            {
                c.Alvo = target;
                c.Owner.SetActive(true);
                c.Enabled = true;
            }
            var host = new HeadlessHost(engine, 1f / 30f);
            int pulledIn = 0;
            for (float s = s0 - 60f; s < s0 + 40f; s += 0.5f)
            {
                var pose = road.Path.Sample(s);
                target.Transform.SetPositionAndRotation(pose.Side(lane), Euler.ToRotation(0, pose.Yaw + yaw, 0));
                host.Step();
                foreach (var c in cameras)
                {
                    var p = c.Transform.Position;
                    Assert.False(blockers.Inside(p, 0.3f), $"{c.Owner.Name} inside scenery at {p} (s {s - s0:F1} m from the {place})");
                    // And nothing stands between it and the bus it looks at.
                    var eye = target.Transform.Position + new Vector3(0, c.OlharAcima, 0);
                    Assert.True(Vector3.Distance(blockers.Clear(eye, p, 0.1f), p) < 1e-3f, $"{c.Owner.Name} at {p} sees the bus through scenery (s {s - s0:F1} m from the {place})");
                    float reach = MathF.Sqrt(c.Distancia * c.Distancia + c.Altura * c.Altura);
                    if (Vector3.Distance(p, target.Transform.Position) < reach * 0.7f) pulledIn++;
                }
            }
            // Under the canopy the high view's way up passes through its roof: it was pulled in front of it.
            if (place == "Posto") Assert.True(pulledIn > 0, "the cameras were never pulled in under the canopy");
            engine.Prefs.Dispose();
        }
        finally { dir.Delete(recursive: true); }
    }
}
