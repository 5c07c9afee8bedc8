using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;

namespace Rodovia.Game;

/// <summary>
/// How content the passengers are with the trip, from 100 down to 0: hard braking and pulling away, fast
/// cornering, collisions, fines, a red light run and people left behind each cost some. Read at the trip's end.
/// </summary>
public sealed class Satisfacao : Component
{
    public RigidBody Onibus = null!;

    /// <summary>The bus's collisions, when it has them.</summary>
    public Batida? Batidas;

    /// <summary>Accelerations felt along and across the bus above which it is rough, m/s², and points lost a second per m/s² beyond.</summary>
    public float Tranco = 2.5f;
    public float Curva = 3f;
    public float PorSegundo = 6f;

    /// <summary>Seconds over which the felt acceleration is smoothed (the suspension and the seats take the jolts of single steps).</summary>
    public float Suavizar = 0.4f;

    public float PorBatida = 12f, PorMulta = 6f, PorSinal = 8f, PorDeixado = 2f;

    public float Valor { get; private set; } = 100f;
    public int Colisoes { get; private set; }
    public int Multas { get; private set; }
    public int Sinais { get; private set; }

    /// <summary>Seconds of rough driving in this trip.</summary>
    public float SegundosBruscos { get; private set; }

    private Vector3 _lastVelocity;
    private Vector2 _felt;
    private bool _hasLast;

    protected override void OnStart()
    {
        if (Onibus == null) throw new InvalidOperationException($"{Owner.Path}: Satisfacao needs Onibus");
        if (Batidas != null) Batidas.Impacto += OnImpact;
    }

    protected override void OnDestroyed()
    {
        if (Batidas != null) Batidas.Impacto -= OnImpact;
    }

    private void OnImpact(Collision c)
    {
        Colisoes++;
        Perder(PorBatida);
    }

    public void Multa()
    {
        Multas++;
        Perder(PorMulta);
    }

    public void Sinal()
    {
        Sinais++;
        Perder(PorSinal);
    }

    public void Deixados(int pessoas) => Perder(PorDeixado * pessoas);

    public void Perder(float pontos) => Valor = Math.Clamp(Valor - pontos, 0f, 100f);

    public void NovaViagem()
    {
        Valor = 100f;
        Colisoes = Multas = Sinais = 0;
        SegundosBruscos = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Engine.Clock.FrameDelta;
        var v = Onibus.Velocity;
        if (!_hasLast || dt <= 0f)
        {
            _lastVelocity = v;
            _hasLast = true;
            return;
        }
        var a = (v - _lastVelocity) / dt;
        _lastVelocity = v;
        // A tow or a reset moves the bus at once: not something the passengers feel.
        if (a.LengthSquared() > 40f * 40f) return;
        var f = Onibus.Forward;
        var fwd = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var now = new Vector2(Vector3.Dot(a, fwd), Vector3.Dot(a, right));
        _felt += (now - _felt) * MathF.Min(1f, dt / Suavizar);
        float over = MathF.Max(0f, MathF.Abs(_felt.X) - Tranco) + MathF.Max(0f, MathF.Abs(_felt.Y) - Curva);
        if (over > 0f)
        {
            SegundosBruscos += dt;
            Perder(over * PorSegundo * dt);
        }
    }
}
