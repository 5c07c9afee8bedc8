using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>
/// A collision is felt: when the bus hits something harder than <see cref="VelocidadeMinima"/>, it loses a share
/// of its speed in proportion to the impact, a notice flashes on screen and the cab plays the impact sound as
/// loud as the hit. <see cref="Impacto"/> tells anyone listening (the sound set) of every such hit.
/// </summary>
public sealed class Batida : Component
{
    public RigidBody Onibus = null!;

    /// <summary>The on-screen notice, shown for <see cref="TempoAviso"/> seconds after a hit.</summary>
    public SceneObject? Aviso;
    public float TempoAviso = 1.5f;

    /// <summary>Where the impact is heard, when the bus has its chassis sounds.</summary>
    public ChassisSounds? Som;

    /// <summary>Closing speed below which a touch is not a hit, m/s.</summary>
    public float VelocidadeMinima = 1.5f;

    /// <summary>Speed lost per m/s of impact, on top of what the bodies' contact takes, m/s per m/s.</summary>
    public float Perda = 0.3f;

    /// <summary>Told of every hit that counts, with its impact.</summary>
    public event Action<Collision>? Impacto;

    public int Batidas { get; private set; }

    public float UltimoImpacto { get; private set; }

    private double _hideAt = double.NegativeInfinity;

    protected override void OnStart()
    {
        if (Onibus == null) throw new InvalidOperationException($"{Owner.Path}: Batida needs Onibus");
        Onibus.Collided += OnCollided;
        Aviso?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (Onibus != null) Onibus.Collided -= OnCollided;
    }

    private void OnCollided(Collision c)
    {
        if (c.Speed < VelocidadeMinima) return;
        Batidas++;
        UltimoImpacto = c.Speed;
        var other = c.OtherBody?.Owner ?? c.OtherCollider?.Owner;
        // PERF: the line is put together in the log's buffer, the other's path written in place.
        Engine.Log.Info("batida", CultureInfo.InvariantCulture,
            $"{other}{(other == null ? "?" : "")} at {c.Speed:F1} m/s, at ({c.Point.X:F1}, {c.Point.Z:F1}); bus moving ({c.Velocity.X:F1}, {c.Velocity.Z:F1}), the other ({c.OtherVelocity.X:F1}, {c.OtherVelocity.Z:F1}) m/s, normal ({c.Normal.X:F2}, {c.Normal.Z:F2})");
        // The contact stops the closing; the crumple takes some of what is left of the bus's speed too.
        var v = Onibus.Velocity;
        float speed = v.Length();
        if (speed > 1e-3f) Onibus.Velocity = v * (MathF.Max(0f, speed - Perda * c.Speed) / speed);
        Som?.Impact(c.Speed);
        if (Aviso != null)
        {
            Aviso.SetActive(true);
            _hideAt = Engine.Clock.GameTimeExact + TempoAviso;
        }
        Impacto?.Invoke(c);
    }

    protected override void OnFrame()
    {
        if (Aviso != null && Aviso.ActiveSelf && Engine.Clock.GameTimeExact >= _hideAt) Aviso.SetActive(false);
    }
}
