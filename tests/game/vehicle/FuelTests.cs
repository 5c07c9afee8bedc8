using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;
using Rodovia.Tests.Game.Road;

namespace Rodovia.Tests.Game.Vehicle;

public class FuelGaugeTests
{
    private static (TestWorld w, SistemaDeGasolinaESono gauge, Image bar, Slider slider) Gauge(float value, float rate)
    {
        var w = new TestWorld();
        var hud = w.Create("Canvas");
        var bar = w.Create("UPGasolina", hud).AddComponent<Image>();
        var slider = w.Create("Gasolina", hud).AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = value;
        SistemaDeGasolinaESono gauge;
        using (w.Engine.DeferCreation())
        {
            gauge = hud.AddComponent<SistemaDeGasolinaESono>();
            gauge.UPGasolina = bar;
            gauge.controleDeGasolina = slider;
            gauge.variaçaoDeConsumo = rate;
        }
        return (w, gauge, bar, slider);
    }

    [Theory]
    [InlineData(0.8f, "verde")]
    [InlineData(0.51f, "verde")]
    [InlineData(0.5f, "amarelo")]
    [InlineData(0.31f, "amarelo")]
    [InlineData(0.3f, "vermelho")]
    [InlineData(0.0f, "vermelho")]
    public void The_bar_is_green_above_a_half_yellow_to_0_3_and_red_from_there(float level, string colour)
    {
        var (w, gauge, bar, _) = Gauge(level, rate: 0f);
        w.Frame();
        var expected = colour switch { "verde" => gauge.verde, "amarelo" => gauge.amarelo, _ => gauge.vermelho };
        Assert.Equal(expected, bar.Color);
        Assert.Equal(ImageType.Filled, bar.Type);
        Assert.Equal(FillMethod.Horizontal, bar.FillMethod);
        Assert.Equal(FillOrigin.Left, bar.FillOrigin);
    }

    [Fact]
    public void The_defaults_are_green_yellow_red_and_a_hundredth_per_second()
    {
        var g = new TestWorld().Create("g").AddComponent<SistemaDeGasolinaESono>();
        Assert.Equal(new Color(0, 1, 0, 1), g.verde);
        Assert.Equal(new Color(1, 0.92156863f, 0.015686275f, 1), g.amarelo);
        Assert.Equal(new Color(1, 0, 0, 1), g.vermelho);
        Assert.Equal(0.01f, g.variaçaoDeConsumo);
    }

    [Fact]
    public void The_fill_lags_the_slider_by_one_frames_drain_and_the_level_stops_at_the_minimum()
    {
        var (w, _, bar, slider) = Gauge(0.8f, rate: 0.6f);
        w.Frame();
        Assert.Equal(0.8f, bar.FillAmount, 1e-6f);
        Assert.Equal(0.79f, slider.Value, 1e-6f);
        w.Frame();
        Assert.Equal(0.79f, bar.FillAmount, 1e-6f);
        Assert.Equal(0.78f, slider.Value, 1e-6f);
        w.RunFor(2);
        Assert.Equal(0f, slider.Value);
        w.Frame();
        Assert.Equal(0f, bar.FillAmount);
    }
}

[Collection("GameRecord")]
public class FuelStationTests
{
    public FuelStationTests() => DataGame.ResetRecordForTests();

    private sealed class Station
    {
        public readonly TestWorld W = new();
        public readonly testegasolina Pump;
        public readonly SceneObject Zone;

        public Station(float refill = 1f)
        {
            Zone = TriggerScene.Zone(W, "Posto", new Vector3(0, 0, 10), new Vector3(6, 4, 8));
            Pump = Zone.AddComponent<testegasolina>();
            Pump.refillSpeed = refill;
        }

        /// <summary>A vehicle with a tank of 200 litres at <paramref name="level"/>, burning nothing while the test runs.</summary>
        public VehiclePhysicsController Bus(Vector3 at, float level, params float[] colliders)
        {
            var rb = TriggerScene.Vehicle(W, "Bus" + W.Engine.ObjectCount, "Player", at, colliders);
            var c = rb.Owner.AddComponent<VehiclePhysicsController>();
            c.AirDrag = 0f;
            c.IdlePowerKw = 0f;
            c.FuelLevel = level;
            return c;
        }

        public void Drive(VehiclePhysicsController bus, float metresPerSecond) =>
            bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, metresPerSecond);
    }

    [Theory]
    [InlineData(1f, 1, 4f)]
    [InlineData(1f, 2, 8f)]
    [InlineData(2.5f, 1, 10f)]
    public void A_parked_bus_gains_refill_speed_litres_per_second_per_collider_inside(float refill, int colliders, float litres)
    {
        var s = new Station(refill);
        var bus = s.Bus(new Vector3(0, 0, 10), 100f, colliders == 1 ? [0f] : [0f, 1.5f]);
        s.W.Frame(3); // the entry step fills nothing; the stays that follow do
        float before = bus.FuelLevel;
        s.W.RunFor(4);
        Assert.Equal(100f + 0f, before, 0.1f * colliders * refill);
        Assert.Equal(before + litres, bus.FuelLevel, 0.03f * colliders * refill);
    }

    [Fact]
    public void The_tank_never_goes_past_its_capacity()
    {
        var s = new Station(refill: 50f);
        var bus = s.Bus(new Vector3(0, 0, 10), 190f);
        s.W.RunFor(2);
        Assert.Equal(200f, bus.FuelLevel);
    }

    [Fact]
    public void Every_exit_charges_5_per_litre_of_the_last_measure_whatever_left()
    {
        DataGame.Result = 300f;
        var s = new Station();
        var bus = s.Bus(new Vector3(0, 0, 10), 160f);
        s.Pump.armarzenar(bus.Owner.GetComponentInChildren<BoxCollider>()!); // 40 litres free, before any filling
        s.Drive(bus, 10f);
        s.W.RunFor(1.5);
        Assert.Equal(100f, DataGame.Result);
        // A traffic car with no vehicle controller passing through is charged the same again: the balance goes negative.
        var car = TriggerScene.Vehicle(s.W, "Carro", "Untagged", new Vector3(0, 0, 4f));
        car.Velocity = new Vector3(0, 0, 10f);
        s.W.RunFor(1.5);
        Assert.Equal(-100f, DataGame.Result);
    }

    [Fact]
    public void Without_a_measure_leaving_charges_nothing()
    {
        DataGame.Result = 500f;
        var s = new Station();
        var bus = s.Bus(new Vector3(0, 0, 10), 50f);
        var car = TriggerScene.Vehicle(s.W, "Carro", "Untagged", new Vector3(3f, 0, 10f));
        s.W.Frame(3);
        // A measure of a collider without a vehicle, before any vehicle was measured, changes nothing.
        s.Pump.armarzenar(car.Owner.GetComponentInChildren<BoxCollider>()!);
        s.Drive(bus, 10f);
        car.Velocity = new Vector3(0, 0, 10f);
        s.W.RunFor(1.5);
        Assert.Equal(500f, DataGame.Result);
    }

    [Fact]
    public void The_measure_keeps_to_the_first_vehicle_it_saw()
    {
        DataGame.Result = 0f;
        var s = new Station();
        var first = s.Bus(new Vector3(-2f, 0, 10), 190f);
        var second = s.Bus(new Vector3(2f, 0, 10), 20f);
        s.W.Frame(3);
        s.Pump.armarzenar(first.Owner.GetComponentInChildren<BoxCollider>()!);
        s.Pump.armarzenar(second.Owner.GetComponentInChildren<BoxCollider>()!);
        s.Drive(first, 10f);
        s.W.RunFor(1.5);
        // 200 − 190 (plus the little the station poured meanwhile) measured on the first bus, both times.
        Assert.InRange(DataGame.Result, -50f, -49f);
    }

    [Fact]
    public void The_vehicle_leaving_releases_the_station_so_another_is_filled()
    {
        var s = new Station();
        var first = s.Bus(new Vector3(-2f, 0, 10), 100f);
        s.W.Frame(3);
        var second = s.Bus(new Vector3(2f, 0, 10), 100f);
        s.W.RunFor(1);
        // The first vehicle recorded is filled on every stay, also those about the second one's collider.
        Assert.Equal(102f, first.FuelLevel, 0.06f);
        Assert.Equal(100f, second.FuelLevel);
        s.Drive(first, 10f);
        s.W.RunFor(1.5);
        float f = first.FuelLevel;
        s.W.RunFor(1);
        Assert.Equal(f, first.FuelLevel);
        Assert.True(second.FuelLevel > 100.9f);
    }
}
