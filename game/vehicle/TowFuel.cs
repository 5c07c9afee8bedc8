using Rodovia.Platform.Core;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>
/// The tow brings a bus with an empty tank back with enough fuel to reach the station: the tow button's
/// second listener tops the tank up to <see cref="Litros"/>. The tow's own charge is unchanged.
/// </summary>
public sealed class TowFuel : Component
{
    public VehiclePhysicsController Tanque = null!;
    public float Litros = 25f;

    public void Reabastecer()
    {
        if (Tanque.FuelLevel < Litros) Tanque.FuelLevel = Litros;
    }
}
