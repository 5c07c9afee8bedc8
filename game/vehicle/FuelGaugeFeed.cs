using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>
/// Sets the fuel gauge's slider from the tank of the bus the player drives, after every frame, so the gauge
/// (whose own drain the scene sets to 0) shows the tank with its usual one frame of lag.
/// </summary>
public sealed class FuelGaugeFeed : Component
{
    public VehiclePhysicsController Tanque = null!;
    public Slider Nivel = null!;

    protected override void OnStart()
    {
        if (Tanque == null || Nivel == null) throw new InvalidOperationException($"{Owner.Path}: FuelGaugeFeed needs Tanque and Nivel");
        Feed();
    }

    protected override void OnLateFrame() => Feed();

    private void Feed()
    {
        float cap = Tanque.FuelCapacity;
        float part = cap > 0f ? Tanque.FuelLevel / cap : 0f;
        Nivel.Value = Nivel.MinValue + (Nivel.MaxValue - Nivel.MinValue) * part;
    }
}
