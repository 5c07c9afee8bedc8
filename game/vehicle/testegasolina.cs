using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// A fuel station: pours fuel into the tank of a vehicle that stays in the volume, and whenever a collider
/// leaves, charges 5 per litre of the free tank space last measured by <see cref="armarzenar"/>.
/// </summary>
// The scenes bind this class by its name, which has always been lower case.
#pragma warning disable CS8981
public class testegasolina : Component
{
    private VehiclePhysicsController? targetVehicle;

    /// <summary>Litres per second.</summary>
    public float refillSpeed = 1f;

    private float capacidade;
    private VehiclePhysicsController? litros;

    /// <summary>Given by the scene; nothing reads it.</summary>
    public SceneObject? armazenar;

    /// <summary>Measures the free tank space of the vehicle in <paramref name="col"/> (the first one seen, for good).</summary>
    public void armarzenar(Collider col)
    {
        if (litros == null)
        {
            var v = VeiculoEm(col);
            if (v != null) litros = v;
        }
        if (litros != null) capacidade = litros.FuelCapacity - litros.FuelLevel;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (targetVehicle == null || targetVehicle.IsDestroyed)
        {
            var v = VeiculoEm(other);
            if (v != null) targetVehicle = v;
        }
        // Every stay call fills, whichever collider it is about; the controller keeps the level within the tank.
        if (targetVehicle != null && !targetVehicle.IsDestroyed)
            targetVehicle.FuelLevel += refillSpeed * Engine.Clock.StepDelta;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (VeiculoEm(other) != null) targetVehicle = null;
        // Charged at every exit, for the last measure; it is not reset.
        DataGame.Result += capacidade * -5f;
        // Leaving the pumps with nothing bought tells nothing.
        if (capacidade != 0f)
            Ledger.Report(capacidade * -5f, MoneyReason.Refuel, Texts.Format("screens.money.refuelDetail", MathF.Round(capacidade), 5f.ToString("C0", Engine.Device.Culture)));
    }

    private static VehiclePhysicsController? VeiculoEm(Collider col) =>
        col.Owner.GetComponentInParent<VehiclePhysicsController>();
}
#pragma warning restore CS8981
