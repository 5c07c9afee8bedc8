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

    // The charge's detail and price read now, so the first charge while driving makes nothing.
    protected override void OnStart()
    {
        TextBuffer.Prepare(DetailKey);
        PriceText();
    }

    private const string DetailKey = "screens.money.refuelDetail";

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
        // PERF: the detail goes as its parts (the litres change every stop) and is written where it shows; the
        // price's text is made again only when the price or the culture changed.
        if (_postos != 0f)
            Ledger.Report(-_postos * precoPorLitro, MoneyReason.Refuel, new MoneyDetail(DetailKey, MathF.Round(_postos, 1), PriceText()));
        _postos = 0f;
        _pedido = null;
    }

    private string _price = "";
    private float _pricedAt = float.NaN;
    private System.Globalization.CultureInfo? _pricedIn;

    private string PriceText()
    {
        var culture = MoneyText.Culture(Engine);
        if (!precoPorLitro.Equals(_pricedAt) || !ReferenceEquals(culture, _pricedIn))
        {
            _price = MoneyText.Of(Engine, precoPorLitro);
            _pricedAt = precoPorLitro;
            _pricedIn = culture;
        }
        return _price;
    }

    private static VehiclePhysicsController? VeiculoEm(Collider col) =>
        col.Owner.GetComponentInParent<VehiclePhysicsController>();
}
#pragma warning restore CS8981
