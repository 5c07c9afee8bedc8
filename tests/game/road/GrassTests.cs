using System.Numerics;
using Rodovia.Game;
using Rodovia.Tests.Platform.Vehicles;

namespace Rodovia.Tests.Game.Road;

/// <summary>The bus from the vehicle package on a level road, with the ground's surface given by a rule.</summary>
public class GrassTests
{
    private static (BusFixture Bus, Relva Grass) OnSurface(Func<Vector3, bool> paved)
    {
        var f = new BusFixture();
        var grass = f.Bus.AddComponent<Relva>();
        grass.Rodas = f.Controller.Wheels.ToArray();
        grass.Pavimentado = paved;
        f.Settle();
        return (f, grass);
    }

    /// <summary>Coasting from 50 km/h with the engine in gear and no throttle: metres until under 5 km/h.</summary>
    private static float CoastDistance(Func<Vector3, bool> paved)
    {
        var (f, _) = OnSurface(paved);
        f.Body.Velocity = f.Body.Forward * (50f / 3.6f);
        float z0 = f.Bus.Transform.Position.Z;
        f.RunUntil(() => f.Speed < 5f, 120);
        return f.Bus.Transform.Position.Z - z0;
    }

    [Fact]
    public void Grass_slows_a_coasting_bus_far_sooner_than_asphalt()
    {
        float asphalt = CoastDistance(_ => true);
        float grass = CoastDistance(_ => false);
        Assert.True(grass < asphalt * 0.6f, $"coasting on asphalt {asphalt:F0} m, on grass {grass:F0} m");
        Assert.True(grass > 10f, $"on grass the bus stopped dead in {grass:F1} m");
    }

    [Fact]
    public void On_grass_the_tyres_grip_less_and_every_wheel_off_the_pavement_counts()
    {
        // The pavement ends at x = 0: the bus's left wheels (x < 0) are on grass.
        var (f, grass) = OnSurface(p => p.X > 0f);
        f.World.RunFor(0.2);
        Assert.Equal(2, grass.RodasNaRelva);
        foreach (var w in f.Controller.Wheels)
        {
            bool left = w.Transform.Position.X < 0f;
            Assert.Equal(left ? grass.Aderencia : 1f, w.SidewaysFriction.Stiffness, 1e-4f);
            Assert.Equal(left ? grass.Aderencia : 1f, w.ForwardFriction.Stiffness, 1e-4f);
        }
    }

    [Fact]
    public void A_bus_standing_on_grass_is_not_pushed_about()
    {
        var (f, _) = OnSurface(_ => false);
        var at = f.Bus.Transform.Position;
        f.World.RunFor(3);
        Assert.True(Vector3.Distance(at, f.Bus.Transform.Position) < 0.05f, $"moved {Vector3.Distance(at, f.Bus.Transform.Position):F3} m");
    }
}
