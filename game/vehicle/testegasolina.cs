using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Vehicles;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// A fuel station: once the player asks to refuel (<see cref="armarzenar"/>, the pump's control), it pours fuel
/// into that vehicle's tank while it stands in the volume, and when the vehicle leaves it charges
/// <see cref="precoPorLitro"/> for each litre put in during that stop, once.
/// </summary>
// The scenes bind this class by its name, which has always been lower case.
#pragma warning disable CS8981
public class testegasolina : Component
{
    private VehiclePhysicsController? targetVehicle;

    /// <summary>Litres per second.</summary>
    public float refillSpeed = 1f;

    /// <summary>Money per litre put in.</summary>
    public float precoPorLitro = 5f;

    /// <summary>The pump pours only while the vehicle stands: slower than this, km/h.</summary>
    public float velocidadeParado = 3f;

    private float capacidade;
    private VehiclePhysicsController? litros;

    // The vehicle whose driver asked to refuel, and what it has been given during this stop.
    private VehiclePhysicsController? _pedido;
    private float _postos;
    private bool _vertidoNestePasso;

    /// <summary>Given by the scene; nothing reads it.</summary>
    public SceneObject? armazenar;

    /// <summary>Free tank space of the measured vehicle as last measured, litres.</summary>
    public float EspacoMedido => capacidade;

    /// <summary>Litres put in during the current stop, not yet charged.</summary>
    public float LitrosPostos => _postos;

    /// <summary>Whether a vehicle has asked to refuel and not left yet.</summary>
    public bool Abastecendo => _pedido != null && !_pedido.IsDestroyed;

    /// <summary>
    /// The pump's control: measures the free tank space of the vehicle in <paramref name="col"/> (the first one
    /// seen, for good) and starts refuelling that vehicle.
    /// </summary>
    public void armarzenar(Collider col)
    {
        var v = VeiculoEm(col);
        if (litros == null && v != null) litros = v;
        if (litros != null) capacidade = litros.FuelCapacity - litros.FuelLevel;
        if (v != null) _pedido = v;
    }

    // Stay calls come once per collider inside; the pump pours once per step whatever the vehicle's colliders.
    protected override void OnPhysicsStep() => _vertidoNestePasso = false;

    protected override void OnTriggerStay(Collider other)
    {
        var v = VeiculoEm(other);
        if ((targetVehicle == null || targetVehicle.IsDestroyed) && v != null) targetVehicle = v;
        var t = targetVehicle;
        if (t == null || t.IsDestroyed || t != _pedido || v != t || _vertidoNestePasso) return;
        if (t.SpeedKmh > velocidadeParado) return;
        _vertidoNestePasso = true;
        // The controller keeps the level within the tank: what it took is what is charged.
        float before = t.FuelLevel;
        t.FuelLevel = before + refillSpeed * Engine.Clock.StepDelta;
        _postos += t.FuelLevel - before;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var v = VeiculoEm(other);
        if (v == null) return; // a collider of no vehicle leaving charges nothing
        targetVehicle = null;
        if (v != _pedido) return;
        // The stop ends with the first of the vehicle's colliders to leave: charged once, for what was put in.
        DataGame.Result -= _postos * precoPorLitro;
        // Leaving the pumps with nothing bought tells nothing.
        if (_postos != 0f)
            Ledger.Report(-_postos * precoPorLitro, MoneyReason.Refuel, Texts.Format("screens.money.refuelDetail", MathF.Round(_postos, 1), MoneyText.Of(Engine, precoPorLitro)));
        _postos = 0f;
        _pedido = null;
    }

    private static VehiclePhysicsController? VeiculoEm(Collider col) =>
        col.Owner.GetComponentInParent<VehiclePhysicsController>();
}
#pragma warning restore CS8981
