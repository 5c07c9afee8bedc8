/*
 * Runs the highway scene frame by frame and checks the two ways a drive can go wrong: leaving the
 * road for the edge of the world, and getting stuck. xUnit makes a new instance for each case, so
 * each one has a HighwayFixture of its own, disposed afterwards. The fixture steps 1/30 s a frame,
 * so Run(30 * n) is n seconds of play. The tow test also uses the static DataGame.Result as the
 * player's money.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Physics;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;
using Rodovia.Scenes.World;

namespace Rodovia.Tests.Game.Road;

/// <summary>The highway scene headless: the bus held straight on stays in the world, and a stuck bus is offered the tow.</summary>
[Collection("GameRecord")]
public sealed class WorldEdgeTests : IDisposable
{
    private readonly HighwayFixture _scene = new(1f / 30f);
    private Engine _engine => _scene.Engine;
    private HeadlessHost _host => _scene.Host;
    private SceneObject _bus => _scene.Bus;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Held_straight_on_the_bus_leaves_the_road_and_is_stopped_by_the_edge_not_the_void()
    {
        // The throttle is held until 400 s, past the 240 s driven here, so the bus is still
        // pushing when it is judged.
        Scenario.Parse("at 0 hold Vertical 1 until 400\n").Attach(_engine);
        var tiles = new List<Rodovia.Platform.Rendering.MeshRenderer>();
        _engine.Find("Cenario/Chao")!.GetComponentsInChildren(tiles);
        // The bounds are read from the meshes and compared with world positions, which holds only
        // while the tiles' own transforms leave them in place.
        float groundEnd = tiles.Max(t => t.Mesh!.BoundsMax.X);
        float lowest = float.MaxValue, farthest = float.MinValue;
        // One frame at a time, so that a short dip or overshoot enters the extremes and not just
        // the final position.
        for (int i = 0; i < 30 * 240; i++)
        {
            _host.Run(1);
            var p = _bus.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            farthest = MathF.Max(farthest, p.X);
        }
        Assert.True(lowest > -0.5f, $"the bus sank to {lowest:F1} m");
        Assert.True(farthest < groundEnd - WorldEdge.Inset + 2f, $"the bus reached x = {farthest:F0} m, the edge's foot is at {groundEnd - WorldEdge.Inset:F0} m");
        // Without this lower bound a bus that never left the terminal would pass the checks above.
        // Together they allow from 15 m short of the edge's foot to 2 m past it.
        Assert.True(farthest > groundEnd - WorldEdge.Inset - 15f, $"the bus only reached x = {farthest:F0} m");
        Assert.True(_bus.GetComponent<RigidBody>()!.Velocity.Length() < 2f, "the bus is still moving against the wall");
    }

    public static TheoryData<string, string> StuckWays() => new()
    {
        { "roof", "road.tow.overturned" },
        { "side", "road.tow.overturned" },
        { "below", "road.tow.below" },
        { "empty", "road.tow.empty" },
    };

    [Theory]
    [MemberData(nameof(StuckWays))]
    public void A_bus_stuck_for_three_seconds_is_offered_the_tow_at_its_usual_price(string how, string reason)
    {
        var panel = _engine.Find("Canvas/OfertaGuincho")!;
        var tank = _bus.GetComponent<VehiclePhysicsController>()!;
        var body = _bus.GetComponent<RigidBody>()!;
        var t = _bus.Transform;
        var start = t.Position;
        switch (how)
        {
            // Multiplied on the right, the half turn is about the bus's own long axis, whatever
            // its heading. The lift keeps the turned body from starting inside the road.
            case "roof": t.SetPositionAndRotation(start + new Vector3(0, 3f, 0), t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI)); break;
            case "side": t.SetPositionAndRotation(start + new Vector3(0, 2f, 0), t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)); break;
            // Gravity is off so that the bus hangs 6 m down instead of falling on.
            case "below": t.Position = start - new Vector3(0, 6f, 0); body.UseGravity = false; break;
            case "empty": tank.FuelLevel = 0f; break;
        }
        // Two seconds must not bring the offer and four must, which brackets the three-second
        // wait.
        _host.Run(30 * 2);
        Assert.False(panel.ActiveSelf); // not before three seconds
        _host.Run(30 * 2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Rodovia.Shell.Texts.Get(reason), panel.Find("Texto")!.GetComponent<Label>()!.Text);

        // The towed bus needs gravity again to stand on the road; in the other cases this changes
        // nothing.
        body.UseGravity = true;
        // A known balance makes the price a plain subtraction after the click.
        DataGame.Result = 1000f;
        panel.Find("Chamar")!.GetComponent<Button>()!.Click();
        _host.Run(30 * 2);
        Assert.Equal(1000f - _bus.GetComponent<guincho>()!.valorguincho, DataGame.Result);
        Assert.False(panel.ActiveSelf);
        // In the "empty" case the tank was at zero, so passing this shows that the tow refuels.
        // The half litre leaves room for use since then.
        Assert.True(tank.FuelLevel >= _bus.GetComponent<TowFuel>()!.Litros - 0.5f);
        Assert.True(Vector3.Distance(start, t.Position) < 1.5f, $"towed to {t.Position}, the start is {start}");
    }
}
