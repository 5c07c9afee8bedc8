using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Traffic;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>
/// Drives the player's bus round its route by the rules, through the player's own inputs: the throttle and brake
/// axis, the steering axis, the hand brake, the doors' key and the screen's buttons. It keeps to its lane and each
/// limit, a safe gap to the vehicle ahead and the bends' speed, stops at red lights, serves every stop (doors open
/// until the people are through and the stop's time has come), crawls through the toll plaza, refuels below a
/// quarter of a tank, and ends each trip in the terminal's bay, where it collects the pay.
/// </summary>
public sealed partial class Autopiloto : Component, IInputSource
{
    /// <summary>Set from the command line (or the menu's attract mode) before a driving scene opens.</summary>
    public static bool Ligado;

    /// <summary>Trips to drive before the game ends (0: no end).</summary>
    public static int ViagensParaSair;

    public RoadPosition Posicao = null!;
    public RigidBody Onibus = null!;
    public VehiclePhysicsController Motor = null!;
    public BusPassengers Passageiros = null!;
    public TripGate Viagem = null!;
    public DrivePlan Plano = null!;
    public Rodovia.Content.Timetable Horario = null!;
    public Button Pagar = null!, Abastecer = null!;
    public Semaforos[] Luzes = Array.Empty<Semaforos>();
    public float[] LinhaS = Array.Empty<float>();
    public TrafficSystem? Trafego;

    public float EntreEixos = 6f, Comprimento = 12f, Largura = 2.6f;

    /// <summary>Braking for a stop, a light or a bend, m/s²; the most it brakes short of an emergency, as a share of the brake.</summary>
    public float Frenagem = 1.0f;
    public float FreioMaximo = 0.45f;

    /// <summary>Seconds the doors stay open at least, seconds it waits at the terminal after the pay.</summary>
    public float ParadaMinima = 3f, Intervalo = 12f;

    /// <summary>The share of the tank below which it refuels at the station, and the share a lap must leave at least.</summary>
    public float Reserva = 0.25f, Seco = 0.1f;

    public int Viagens { get; private set; }

    /// <summary>Metres past a halt's mark at which the bus still counts as standing at it.</summary>
    public float Passado = 8f;

    private float _vertical, _horizontal;
    private bool _handBrake, _doors;
    private float _waited;
    private int _served = -1;
    private bool _pumpDone, _pumpAsked, _closing, _paid, _decided, _refuel, _ready;
    // What the bus burns: litres and metres driven so far, for the lap's burn.
    private float _litres, _metres, _lastFuel = float.NaN;
    private float _closingFor, _layover;
    private float[] _flip = Array.Empty<float>();
    private bool[] _wasGreen = Array.Empty<bool>();

    protected override void OnStart()
    {
        if (Posicao == null || Onibus == null || Motor == null || Passageiros == null || Viagem == null || Plano == null)
            throw new InvalidOperationException($"{Owner.Path}: Autopiloto needs Posicao, Onibus, Motor, Passageiros, Viagem and Plano");
        _flip = new float[Luzes.Length];
        _wasGreen = new bool[Luzes.Length];
        for (int i = 0; i < Luzes.Length; i++)
        {
            _wasGreen[i] = Luzes[i].Aberto;
            // The first phase is shortened by the light's start offset.
            _flip[i] = Engine.Clock.GameTime - Luzes[i].TempoInicial;
        }
        Trafego ??= Engine.FindComponent<TrafficSystem>();
        Engine.Input.AddSource(this);
    }

    protected override void OnDestroyed() => Engine.Input.RemoveSource(this);

    public void Sample(InputFrame frame)
    {
        frame.Axis(InputAxis.Vertical, _vertical);
        frame.Axis(InputAxis.Horizontal, _horizontal);
        if (_handBrake) frame.ActionHeld(GameAction.HandBrake);
        if (_doors) frame.ActionDown(GameAction.Doors);
        _doors = false;
    }

    private float _doorPressed = float.NegativeInfinity;

    /// <summary>Presses the doors' key, once: the doors take it in the frame after, so it waits before pressing again.</summary>
    private void PressDoors()
    {
        if (Engine.Clock.GameTime - _doorPressed < 0.6f) return;
        _doors = true;
        _doorPressed = Engine.Clock.GameTime;
    }

    protected override void OnFrame()
    {
        float dt = Engine.Clock.FrameDelta;
        WatchLights();
        float fuel = Motor.FuelLevel;
        if (!float.IsNaN(_lastFuel) && fuel < _lastFuel) _litres += _lastFuel - fuel;
        _lastFuel = fuel;
        _metres += MathF.Abs(Posicao.Avanco);
        float s = Posicao.S, v = Posicao.Velocidade;
        var (target, kind) = NextHalt(s);
        float toTarget = kind == Halt.None ? float.PositiveInfinity : Plano.Ahead(s, target);
        // A little short of the mark or past it still stands in the bay.
        bool atTarget = toTarget < 2.5f || toTarget > Plano.Length - Passado && toTarget < Plano.Length;
        float vt;
        if (atTarget && v < 0.4f)
        {
            // Done there, it still waits for a gap in the traffic before it pulls out.
            if (!_ready) _ready = Halted(kind, dt);
            vt = 0f;
            if (_ready && Clear(s, dt))
            {
                Served(kind);
                _ready = false;
                vt = Depart();
            }
        }
        else
        {
            _waited = 0f;
            _ready = false;
            vt = Plan(s, v, toTarget);
        }
        Steer(s, v);
        Throttle(v, vt);
    }

    /// <summary>The next place the bus must stop, ahead along the road: its stop, the pump, or the terminal's bay.</summary>
    private (float S, Halt Kind) NextHalt(float s)
    {
        var p = Passageiros;
        float best = float.PositiveInfinity, at = s;
        var kind = Halt.None;
        if (p.Proximo < p.PontoS.Length && _served != p.Proximo)
            Consider(p.PontoS[p.Proximo] + Plano.BayStop, Halt.Stop);
        if (p.Proximo >= p.PontoS.Length && Viagem.Liberado && !_paid) Consider(Plano.PayStop, Halt.Terminal);
        if (!float.IsNaN(Plano.Fuel))
        {
            float toPump = Plano.Ahead(s, Plano.Fuel);
            float reserve = Reserva * Motor.FuelCapacity, level = Motor.FuelLevel;
            if (toPump > 300f && toPump < Plano.Length - 60f) { _pumpDone = false; _pumpAsked = false; _decided = false; }
            else if (!_decided && toPump <= 300f)
            {
                // Decided on the way in, once a lap: a tank below the reserve turns into the pumps, and so does one that
                // a lap at the burn so far would leave nearly dry before the pumps come round again.
                _decided = true;
                float lap = _metres > 100f ? _litres / _metres * Plano.Length : 0f;
                _refuel = level < reserve || level - lap < Seco * Motor.FuelCapacity;
            }
            if (!_pumpDone && (_pumpAsked || _refuel || level < reserve)) Consider(Plano.Fuel, Halt.Pump);
        }
        return (at, kind);

        void Consider(float where, Halt k)
        {
            float d = Plano.Ahead(s, where);
            if (d > Plano.Length - Passado) d = 0f; // just past it: standing there
            if (d < best) { best = d; at = where; kind = k; }
        }
    }

    private enum Halt { None, Stop, Pump, Terminal }

    /// <summary>Standing at a halt: does what it is there for; true once it may go.</summary>
    private bool Halted(Halt kind, float dt)
    {
        _waited += dt;
        var p = Passageiros;
        switch (kind)
        {
            case Halt.Stop:
                if (_closing) return DoorsClosed(dt);
                if (p.PortasAbertas() == 0) { PressDoors(); return false; }
                int k = p.Proximo;
                // Standing short of the bay (it should not): after a while it goes on rather than wait for good.
                if (p.Baia != k && _waited < 5f) return false;
                if (p.Baia == k && (_waited < ParadaMinima || p.Pendentes || p.Segundos < Horario.DueSeconds(k))) return false;
                StartClosing();
                return false;
            case Halt.Pump:
                if (!_pumpAsked) { Abastecer.Click(); _pumpAsked = true; return false; }
                return Motor.FuelLevel >= Motor.FuelCapacity - 0.5f || _waited >= 120f;
            case Halt.Terminal:
                if (_closing) return DoorsClosed(dt);
                if (p.ABordo > 0)
                {
                    if (p.PortasAbertas() == 0) PressDoors();
                    return false;
                }
                if (p.PortasAbertas() > 0) { StartClosing(); return false; }
                Pagar.Click();
                _paid = true;
                _layover = Intervalo;
                Viagens++;
                return false;
            default:
                return true;
        }
    }

    private void StartClosing()
    {
        PressDoors();
        _closing = true;
        _closingFor = 0f;
    }

    /// <summary>The doors swing shut before the bus moves.</summary>
    private bool DoorsClosed(float dt)
    {
        _closingFor += dt;
        if (_closingFor < 1.5f) return false;
        _closing = false;
        return true;
    }

    /// <summary>Pulling out: the halt is done with.</summary>
    private void Served(Halt kind)
    {
        if (kind == Halt.Stop && Passageiros.Proximo < Passageiros.PontoS.Length) _served = Passageiros.Proximo;
        if (kind == Halt.Pump)
        {
            _pumpDone = true;
            _refuel = false;
        }
    }

    private float Depart() => 2f;

    protected override void OnLateFrame()
    {
        if (!_paid) return;
        // After the pay the bus waits at the terminal before the next trip; the last trip ends the game.
        _layover -= Engine.Clock.FrameDelta;
        if (ViagensParaSair > 0 && Viagens >= ViagensParaSair && _layover < Intervalo - 2f) Engine.RequestQuit();
        if (_layover <= 0f) { _paid = false; _served = -1; }
    }
}
