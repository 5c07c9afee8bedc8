using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// Offers the tow on screen when the bus cannot go on by itself: below the ground, on its side or on its roof,
/// or standing with an empty tank, for <see cref="Segundos"/> on end. The offer goes when the bus is fine again.
/// </summary>
public sealed class TowOffer : Component
{
    public RigidBody Onibus = null!;
    public VehiclePhysicsController? Tanque;
    public SceneObject Painel = null!;
    public Label? Texto;

    public float Segundos = 3f;

    /// <summary>Below this height the bus is under the ground, metres.</summary>
    public float AbaixoDoSolo = -1.5f;

    /// <summary>The bus's up axis below this height over the horizon (a cosine) means it lies on its side or roof.</summary>
    public float Tombado = 0.5f;

    /// <summary>Seconds the bus has been stuck without a break.</summary>
    public float Preso { get; private set; }

    public string? Motivo { get; private set; }

    private int _language = -1;

    protected override void OnStart()
    {
        if (Onibus == null || Painel == null) throw new InvalidOperationException($"{Owner.Path}: TowOffer needs Onibus and Painel");
        Painel.SetActive(false);
    }

    protected override void OnFrame()
    {
        string? why = Reason();
        Preso = why == null ? 0f : Preso + Engine.Clock.FrameDelta;
        bool show = why != null && Preso >= Segundos;
        if (show && (why != Motivo || _language != Texts.Version) && Texto != null)
        {
            Texto.Text = Texts.Get(why!);
            _language = Texts.Version;
        }
        if (show) Motivo = why;
        if (Painel.ActiveSelf != show) Painel.SetActive(show);
    }

    private string? Reason()
    {
        if (Onibus.Position.Y < AbaixoDoSolo) return "road.tow.below";
        if (Onibus.Up.Y < Tombado) return "road.tow.overturned";
        if (Tanque != null && !Tanque.EngineRunning && Onibus.Velocity.Length() < 0.5f) return "road.tow.empty";
        return null;
    }
}
