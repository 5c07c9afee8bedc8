using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.Vehicles;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// A speed camera without a display: it takes the scene's vehicle controller once at start and fines a passage
/// above the limit like <see cref="Radar"/>; its last reading is kept until the next passage.
/// </summary>
public class Radar2 : Component
{
    /// <summary>The tag an entering collider must carry to count as a passage.</summary>
    public new string Tag = "";

    public VehiclePhysicsController? Bus;
    public float Limite;
    public float Vel;
    public SceneObject Multaa = null!;

    protected override void OnStart()
    {
        Bus = Engine.FindComponent<VehiclePhysicsController>();
        Radar.PrepareFines(Limite);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tag) return;
        // No controller when the camera started (or it has gone since): the passage does nothing.
        if (Bus == null || Bus.IsDestroyed) return;
        Radair();
        Multa();
    }

    public void Radair()
    {
        if (Bus != null && !Bus.IsDestroyed) Vel = Bus.SpeedKmh;
    }

    public void Multa()
    {
        if (!(Vel > Limite)) return;
        Engine.Log.Line("Multado");
        // The fine notice shows for 4 seconds.
        Multaa.SetActive(true);
        StartSequence(Wait.Seconds(4f), HideNotice);
        Ledger.Add(-520f, MoneyReason.Fine, Radar.DetalheMulta(Vel, Limite));
    }

    // PERF: one wait then one call, not an iterator: a fine allocates nothing here.
    private static readonly Action<Component> HideNotice = static c => ((Radar2)c).Multaa.SetActive(false);
}
