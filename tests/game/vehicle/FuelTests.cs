/*
 * Exercises the fuel system from three sides: the gauge that colours, fills and drains a HUD bar,
 * the station that pours and charges, and the feed that copies a tank's level to the gauge's
 * slider. Each test builds its own TestWorld, advances it by frames or seconds and reads the
 * components back. A station visit has a fixed order: the vehicle stands in the zone, armarzenar
 * asks for fuel, time passes, and driving out books the charge. That charge lands in
 * DataGame.Result and Ledger, which are static and so outlive a single world.
 */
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
        // The bar, slider and rate are assigned inside the deferred scope, so the gauge has them
        // before its creation completes.
        using (w.Engine.DeferCreation())
        {
            gauge = hud.AddComponent<SistemaDeGasolinaESono>();
            gauge.UPGasolina = bar;
            gauge.controleDeGasolina = slider;
            gauge.variaçaoDeConsumo = rate;
        }
        return (w, gauge, bar, slider);
    }

    /// <summary>
    /// The levels sit on and just above each limit: 0.5 is already yellow and 0.3 already red, so
    /// both comparisons must be strict. The zero rate keeps the drain from moving a level across a
    /// limit.
    /// </summary>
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
        // Any string other than the first two falls through to red, so a mistyped row would
        // silently expect vermelho.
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
        // A rate of 0.6 per second takes 0.01 per frame at 60 frames a second. The bar is filled
        // before the drain is taken, so it shows 0.8 while the slider already reads 0.79.
        var (w, _, bar, slider) = Gauge(0.8f, rate: 0.6f);
        w.Frame();
        Assert.Equal(0.8f, bar.FillAmount, 1e-6f);
        Assert.Equal(0.79f, slider.Value, 1e-6f);
        w.Frame();
        Assert.Equal(0.79f, bar.FillAmount, 1e-6f);
        Assert.Equal(0.78f, slider.Value, 1e-6f);
        // Two seconds would drain 1.2, more than the 0.78 left, so the level must stop at
        // MinValue; the bar needs one more frame to show that.
        w.RunFor(2);
        Assert.Equal(0f, slider.Value);
        w.Frame();
        Assert.Equal(0f, bar.FillAmount);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests sharing the static
/// record from changing it under each other.
/// </summary>
[Collection("GameRecord")]
public class FuelStationTests
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so each data row starts from a reset record.
    /// </summary>
    public FuelStationTests() => DataGame.ResetRecordForTests();

    private sealed class Station
    {
        public readonly TestWorld W = new();
        public readonly testegasolina Pump;
        public readonly SceneObject Zone;

        public Station(float refill = 1f)
        {
            // Centred on z = 10 and 8 long, the zone spans z from 6 to 14. A bus at its centre
            // driven at 10 m/s for 1.5 s covers 15 m and is well outside.
            Zone = TriggerScene.Zone(W, "Posto", new Vector3(0, 0, 10), new Vector3(6, 4, 8));
            Pump = Zone.AddComponent<testegasolina>();
            Pump.refillSpeed = refill;
        }

        /// <summary>A vehicle with a tank of 200 litres at <paramref name="level"/>, burning nothing while the test runs.</summary>
        public VehiclePhysicsController Bus(Vector3 at, float level, params float[] colliders)
        {
            var rb = TriggerScene.Vehicle(W, "Bus" + W.Engine.ObjectCount, "Player", at, colliders);
            var c = rb.Owner.AddComponent<VehiclePhysicsController>();
            // Without air drag, a speed given once by Drive is not worn down by it during the run.
            c.AirDrag = 0f;
            c.IdlePowerKw = 0f;
            c.FuelLevel = level;
            return c;
        }

        public void Drive(VehiclePhysicsController bus, float metresPerSecond) =>
            bus.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, metresPerSecond);
    }

    private static BoxCollider BoxOf(VehiclePhysicsController bus) => bus.Owner.GetComponentInChildren<BoxCollider>()!;

    /// <summary>
    /// Expected litres are the refill speed times 4 seconds. The row with two colliders expects the
    /// same 4 litres as the row with one, so pouring must count vehicles, not colliders. The
    /// tolerance equals 0.03 s of pouring.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 4f)]
    [InlineData(1f, 2, 4f)]
    [InlineData(2.5f, 1, 10f)]
    public void A_standing_bus_that_asked_to_refuel_gains_refill_speed_litres_per_second_whatever_its_colliders(float refill, int colliders, float litres)
    {
        var s = new Station(refill);
        var bus = s.Bus(new Vector3(0, 0, 10), 100f, colliders == 1 ? [0f] : [0f, 1.5f]);
        s.W.Frame(3);
        Assert.Equal(100f, bus.FuelLevel); // standing there without asking pours nothing
        s.Pump.armarzenar(BoxOf(bus));
        s.W.RunFor(4);
        Assert.Equal(100f + litres, bus.FuelLevel, 0.03f * refill);
        Assert.Equal(litres, s.Pump.LitrosPostos, 0.03f * refill);
    }

    [Fact]
    public void A_bus_rolling_through_after_asking_gets_no_fuel_until_it_stands()
    {
        var s = new Station(refill: 2f);
        var bus = s.Bus(new Vector3(0, 0, 7.5f), 100f);
        s.W.Frame(3);
        s.Pump.armarzenar(BoxOf(bus));
        s.Drive(bus, 1.5f); // 5.4 km/h, still inside for two seconds
        s.W.RunFor(1);
        Assert.Equal(100f, bus.FuelLevel);
        s.Drive(bus, 0f);
        s.W.RunFor(1);
        Assert.Equal(102f, bus.FuelLevel, 0.06f);
    }

    [Fact]
    public void The_tank_never_goes_past_its_capacity_and_only_what_went_in_is_charged()
    {
        DataGame.Result = 1000f;
        // At 50 litres per second, 2 seconds could pour 100, but only 10 fit. The charge is
        // therefore 10 × 5 = 50, leaving 950.
        var s = new Station(refill: 50f);
        var bus = s.Bus(new Vector3(0, 0, 10), 190f);
        s.Pump.armarzenar(BoxOf(bus));
        s.W.RunFor(2);
        Assert.Equal(200f, bus.FuelLevel);
        s.Drive(bus, 10f);
        s.W.RunFor(1.5);
        Assert.Equal(1000f - 10f * 5f, DataGame.Result, 0.01f);
    }

    [Fact]
    public void Leaving_charges_5_per_litre_put_in_once_and_later_exits_charge_nothing()
    {
        DataGame.Result = 300f;
        var s = new Station(refill: 4f);
        var bus = s.Bus(new Vector3(0, 0, 10), 100f, 0f, 1.5f);
        s.W.Frame(3);
        s.Pump.armarzenar(BoxOf(bus));
        s.W.RunFor(5); // 20 litres
        float poured = bus.FuelLevel - 100f;
        Assert.Equal(20f, poured, 0.1f);
        s.Drive(bus, 10f);
        // The count before leaving doubles as the index of the next entry, which TryGet reads
        // below.
        long told = Ledger.Count;
        s.W.RunFor(1.5); // both colliders leave: the first charges, the second does not
        Assert.Equal(300f - 5f * poured, DataGame.Result, 0.01f);
        // The charge tells its reason once, with the litres and the price of one.
        Assert.Equal(told + 1, Ledger.Count);
        Assert.True(Ledger.TryGet(told, out var refuel));
        Assert.Equal(MoneyReason.Refuel, refuel.Reason);
        Assert.Equal(-5f * poured, refuel.Amount, 0.01f);
        // The litres are formatted with the current culture so that the decimal separator matches
        // the one in the detail text.
        Assert.Contains(Math.Round(poured, 1).ToString(System.Globalization.CultureInfo.CurrentCulture), refuel.DetailText);
        // A traffic car passing through, and the same bus coming back and leaving without asking: nothing more.
        float after = DataGame.Result;
        var car = TriggerScene.Vehicle(s.W, "Carro", "Untagged", new Vector3(0, 0, 4f));
        car.Velocity = new Vector3(0, 0, 10f);
        // The bus still has its 10 m/s from the earlier Drive, so moving it back before the zone
        // sends it through again.
        bus.GetComponent<RigidBody>()!.Owner.Transform.Position = new Vector3(0, 0, 4f);
        s.W.RunFor(1.5);
        Assert.Equal(after, DataGame.Result);
        Assert.Equal(told + 1, Ledger.Count);
        Assert.Equal(0f, s.Pump.LitrosPostos);
    }

    [Fact]
    public void A_charge_may_take_the_money_below_zero()
    {
        DataGame.Result = 100f;
        var s = new Station(refill: 10f);
        var bus = s.Bus(new Vector3(0, 0, 10), 100f);
        s.W.Frame(3);
        s.Pump.armarzenar(BoxOf(bus));
        s.W.RunFor(4); // 40 litres: 200 to pay
        // Read before driving out, because the count is back at zero once a visit is over.
        float poured = s.Pump.LitrosPostos;
        Assert.Equal(40f, poured, 0.3f);
        s.Drive(bus, 10f);
        s.W.RunFor(1.5);
        Assert.Equal(100f - 5f * poured, DataGame.Result, 0.01f);
        Assert.True(DataGame.Result < 0f);
    }

    [Fact]
    public void The_measure_keeps_to_the_first_vehicle_it_saw_and_a_collider_of_no_vehicle_changes_nothing()
    {
        var s = new Station();
        var first = s.Bus(new Vector3(-2f, 0, 10), 190f);
        var second = s.Bus(new Vector3(2f, 0, 10), 20f);
        var car = TriggerScene.Vehicle(s.W, "Carro", "Untagged", new Vector3(0f, 0, 12f));
        s.W.Frame(3);
        s.Pump.armarzenar(car.Owner.GetComponentInChildren<BoxCollider>()!);
        Assert.Equal(0f, s.Pump.EspacoMedido);
        Assert.False(s.Pump.Abastecendo);
        s.Pump.armarzenar(BoxOf(first));
        s.Pump.armarzenar(BoxOf(second));
        // The first bus has 200 − 190 = 10 litres of room and the second 180, so 10 shows that the
        // second request did not replace the measure.
        Assert.Equal(10f, s.Pump.EspacoMedido, 0.01f);
    }

    [Fact]
    public void The_vehicle_leaving_releases_the_station_so_another_is_filled()
    {
        var s = new Station();
        var first = s.Bus(new Vector3(-2f, 0, 10), 100f);
        // These frames pass before the second bus exists, so the station can only have recorded
        // the first.
        s.W.Frame(3);
        var second = s.Bus(new Vector3(2f, 0, 10), 100f);
        s.Pump.armarzenar(BoxOf(second));
        s.W.RunFor(1);
        // The station pours for the vehicle it recorded first, and that one did not ask.
        Assert.Equal(100f, first.FuelLevel);
        Assert.Equal(100f, second.FuelLevel);
        s.Drive(first, 10f);
        s.W.RunFor(1.5);
        Assert.Equal(100f, first.FuelLevel);
        // At 1 litre per second, more than 0.9 litres in 1.5 seconds means the first bus released
        // the station within about 0.6 s, and that the second's earlier request still held without
        // asking again.
        Assert.True(second.FuelLevel > 100.9f, $"second at {second.FuelLevel}");
    }
}

public class FuelGaugeFeedTests
{
    /// <summary>
    /// The expected value is level divided by capacity, 50 / 200 = 0.25. The last row has no
    /// capacity at all and must read 0 instead of the result of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(200f, 200f, 1f)]
    [InlineData(200f, 50f, 0.25f)]
    [InlineData(200f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_gauge_shows_the_tank_one_frame_behind_with_its_own_drain_off(float capacity, float level, float shown)
    {
        var w = new TestWorld();
        var bus = w.Create("Onibus");
        bus.AddComponent<RigidBody>().UseGravity = false;
        var tank = bus.AddComponent<VehiclePhysicsController>();
        tank.IdlePowerKw = 0f;
        tank.FuelCapacity = capacity;
        tank.FuelLevel = capacity;
        var hud = w.Create("Canvas");
        var bar = w.Create("Barra", hud).AddComponent<Image>();
        var slider = w.Create("Nivel", hud).AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        using (w.Engine.DeferCreation())
        {
            var gauge = hud.AddComponent<SistemaDeGasolinaESono>();
            gauge.UPGasolina = bar;
            gauge.controleDeGasolina = slider;
            // With no drain of its own, the gauge leaves the slider to the feed, so the exact
            // ratio can be compared.
            gauge.variaçaoDeConsumo = 0f;
            var feed = hud.AddComponent<FuelGaugeFeed>();
            feed.Tanque = tank;
            feed.Nivel = slider;
        }
        // One frame lets the feed write the full level to the slider and the next lets the bar
        // catch up, so both are settled before the level changes.
        w.Frame(2);
        tank.FuelLevel = level;
        w.Frame();
        Assert.Equal(shown, slider.Value, 1e-5f);
        Assert.Equal(capacity > 0f ? 1f : 0f, bar.FillAmount, 1e-5f); // the bar still shows the frame before
        w.Frame();
        Assert.Equal(shown, bar.FillAmount, 1e-5f);
    }
}
