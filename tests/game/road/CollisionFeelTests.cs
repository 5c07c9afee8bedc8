/*
 * Runs the highway scene step by step at 60 frames a second and looks at the bus, the car it hits
 * and the car's lamps. The constructor loads the scene with traffic density 0, and CarAhead then
 * places the one car a test needs. In the crash test the bus is given a speed and stepped until
 * Batida counts a hit; the loss of speed, the notice, the sound and the car's recovery are then
 * checked in that order. Classes in the same xUnit collection do not run in parallel with this
 * one.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Game.Road;

/// <summary>The highway headless with the traffic spawned by hand: the bus running into a car, and the cars' lamps.</summary>
[Collection("GameRecord")]
public sealed class CollisionFeelTests : IDisposable
{
    private readonly HighwayFixture _scene;
    private readonly Engine _engine;
    private readonly HeadlessHost _host;
    private readonly SceneObject _bus;
    private readonly TrafficSystem _traffic;

    public CollisionFeelTests()
    {
        _scene = new HighwayFixture(1f / 60f, e => e.FindComponent<TrafficSystem>()!.Settings.Density = 0f);
        (_engine, _host, _bus) = (_scene.Engine, _scene.Host, _scene.Bus);
        _traffic = _engine.FindComponent<TrafficSystem>()!;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Takes the lane nearest to a point straight ahead of the bus and spawns at the position along
    /// that lane, so the car stands on the road even where it bends. The simulation must already
    /// exist.
    /// </summary>
    private TrafficVehicle CarAhead(float metres)
    {
        var t = _bus.Transform;
        var sim = _traffic.Simulation!;
        var lane = sim.Network.Nearest(t.Position + t.Forward * metres, out float s, out _)!;
        return sim.Spawn(VehicleKind.Car, lane, s);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(16f)]
    public void Running_into_a_car_costs_the_bus_speed_shows_and_sounds_and_the_car_stops_a_moment(float kmhOver)
    {
        var car = CarAhead(30f);
        var body = _bus.GetComponent<RigidBody>()!;
        var hit = _bus.GetComponent<Batida>()!;
        var notice = _engine.Find("Canvas/Batida")!;
        var chassis = _bus.GetComponentInChildren<ChassisSounds>()!;
        int heard = chassis.Impacts;
        var impacts = new List<Collision>();
        hit.Impacto += c => impacts.Add(c);
        // The argument is in km/h and the velocity in m/s: 8 gives 12.2 m/s and 16 gives 14.4 m/s.
        float speed = 10f + kmhOver / 3.6f;
        body.Velocity = _bus.Transform.Forward * speed;
        float before = 0f;
        // Speed is read ahead of each step, so after the loop it is the speed just before the hit.
        // Without a hit the loop ends after 3 s and the count below fails.
        for (int i = 0; i < 180 && hit.Batidas == 0; i++)
        {
            before = Vector3.Dot(body.Velocity, _bus.Transform.Forward);
            _host.Run(1);
        }
        Assert.Equal(1, hit.Batidas);
        var impact = Assert.Single(impacts);
        Assert.True(impact.Speed > 3f, $"impact at {impact.Speed:F1} m/s");
        Assert.Same(TrafficSystem.BodyOf(car)!.Body, impact.OtherBody);
        float after = Vector3.Dot(body.Velocity, _bus.Transform.Forward);
        // The crumple's share on top of the contact: the bus is at least that much slower than before the hit.
        Assert.True(after <= before - hit.Perda * impact.Speed + 0.05f, $"before {before:F1} m/s, after {after:F1} m/s, impact {impact.Speed:F1} m/s");
        Assert.True(notice.ActiveSelf);
        Assert.True(chassis.Impacts > heard, "the impact was not heard");

        // The car brakes to a stand, stays a moment, and drives on in its lane; it is never pushed into the bus.
        Assert.True(car.HitPause > 0f);
        float busFront = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Run(1);
            // Negative while the car is ahead of the bus. Checked at every step for a second, so a
            // brief overlap is caught too.
            busFront = Vector3.Dot(_bus.Transform.Position - car.Position, _bus.Transform.Forward);
            Assert.True(busFront < -6f, $"the car stands {-busFront:F1} m ahead of the bus's centre: inside it");
        }
        Assert.Equal(0f, car.Speed, 0.01f);
        // Three more seconds cover the rest of the pause: the notice must be gone and the car
        // moving again.
        _host.Run(60 * 3);
        Assert.False(notice.ActiveSelf);
        Assert.True(car.Speed > 0.5f, $"the car still stands at {car.Speed:F2} m/s");
        Assert.Equal(0f, car.LateralOffset, 0.01f);
    }

    /// <summary>
    /// 19:00 becomes 195° and 3:00 becomes −45°, both with the sun below the horizon; 7:00 is 15°
    /// and noon 90°.
    /// </summary>
    [Theory]
    [InlineData(12f, false)]
    [InlineData(19f, true)]
    [InlineData(3f, true)]
    [InlineData(7f, false)]
    public void The_cars_lamps_are_lit_from_dusk_to_dawn(float hour, bool lit)
    {
        var car = CarAhead(200f);
        // The clock keeps its time as the sun's angle: −90° is midnight, 15° a game hour.
        _engine.FindComponent<Dia_Noite>()!.RotacaoAtual = hour * 15f - 90f;
        _host.Run(2);
        var all = new List<MeshRenderer>();
        TrafficSystem.ObjectOf(car)!.GetComponentsInChildren(all);
        var lenses = all.Where(r => r.Owner.Name is "Farois" or "Lanternas").ToList();
        // Without this count the check below would pass on an empty list if the lamp objects were
        // not found by name.
        Assert.Equal(2, lenses.Count);
        Assert.All(lenses, r => Assert.Equal(lit, r.Enabled));
    }
}
