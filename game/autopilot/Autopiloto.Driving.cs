using System.Numerics;
using Rodovia.Platform.Traffic;

namespace Rodovia.Game;

// The driving itself: the speed to hold, the steering towards a point ahead, and the pedals.
public sealed partial class Autopiloto
{
    /// <summary>Metres ahead the speed plan looks, and its step.</summary>
    public float Olhar = 160f, Passo = 5f;

    /// <summary>The gap kept to the vehicle ahead: metres standing, plus seconds of the speed.</summary>
    public float Distancia = 5f, Tempo = 1.8f;

    /// <summary>The steering's point ahead: metres, plus seconds of the speed.</summary>
    public float Mira = 5f, MiraTempo = 0.55f;

    /// <summary>The highest speed the road allows ahead, m/s, for a halt <paramref name="toHalt"/> metres ahead.</summary>
    private float Plan(float s, float v, float toHalt)
    {
        if (_paid && _layover > 0f) return 0f;
        float vt = MathF.Min(Plano.LimitAt(s), Plano.BendAt(s));
        for (float d = Passo; d <= Olhar; d += Passo)
        {
            float there = MathF.Min(Plano.LimitAt(s + d), Plano.BendAt(s + d));
            vt = MathF.Min(vt, MathF.Sqrt(there * there + 2f * Frenagem * d));
        }
        if (toHalt < 400f) vt = MathF.Min(vt, Approach(toHalt));
        vt = MathF.Min(vt, Lights(s, v));
        vt = MathF.Min(vt, Leader(s, v));
        return MathF.Max(vt, 0f);
    }

    /// <summary>The speed from which the bus stops comfortably in <paramref name="d"/> metres, crawling the last few.</summary>
    private float Approach(float d) => d < 0.3f ? 0f : MathF.Max(MathF.Min(1.2f, d * 0.6f), MathF.Sqrt(2f * Frenagem * MathF.Max(0f, d - 1f)));

    /// <summary>The lights' phases as they change, so a green about to end is not raced.</summary>
    private void WatchLights()
    {
        for (int i = 0; i < Luzes.Length; i++)
        {
            bool green = Luzes[i].Aberto;
            if (green != _wasGreen[i]) { _flip[i] = Engine.Clock.GameTime; _wasGreen[i] = green; }
        }
    }

    /// <summary>Stops before a red light, or a green that ends before the bus is through, when it can stop in time.</summary>
    private float Lights(float s, float v)
    {
        float vt = float.PositiveInfinity;
        float front = Comprimento / 2f;
        for (int i = 0; i < Luzes.Length; i++)
        {
            float d = Plano.Ahead(s + front, LinhaS[i]);
            if (d > 150f) continue;
            var light = Luzes[i];
            bool stop = !light.Aberto;
            if (light.Aberto)
            {
                float left = light.TempoAberto - (Engine.Clock.GameTime - _flip[i]);
                float through = (d + Comprimento + 25f) / MathF.Max(v, 4f);
                stop = through > left - 1f;
            }
            // Too close to stop without a hard brake: it goes through (only a green about to end can catch it so).
            if (!stop || d < v * v / (2f * 3.5f) && light.Aberto) continue;
            vt = MathF.Min(vt, Approach(MathF.Max(0f, d - 2f)));
        }
        return vt;
    }

    /// <summary>
    /// The speed that keeps a safe gap to the nearest vehicle ahead in the bus's path going its way, straight or
    /// askew (changing lanes, set aside by a knock): its whole footprint counts, not only its middle. Nearer than
    /// the bus's usual braking stops it in, the bus brakes as hard as it must.
    /// </summary>
    private float Leader(float s, float v)
    {
        _urgent = false;
        var sim = Trafego?.Simulation;
        if (sim == null) return float.PositiveInfinity;
        var p = Onibus.Position;
        float vt = float.PositiveInfinity;
        var list = sim.Vehicles;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.Alive) continue;
            var rel = o.Position - p;
            rel.Y = 0f;
            float dist = rel.Length();
            if (dist > 100f) continue;
            float along = Ahead(s, o.Position, out float lateral, out var roadForward);
            if (along < 0f || along > 100f) continue;
            float cos = Vector3.Dot(o.Forward, roadForward), sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            // Traffic across its way is the junction's business: the lights keep it apart, and a car standing
            // in the box waits for the bus to clear it.
            if (cos < 0.3f) continue;
            float halfWidth = o.Profile.Width / 2f;
            float across = halfWidth * MathF.Abs(cos) + o.HalfLength * sin;
            if (MathF.Abs(lateral - Plano.Lateral(s + along, _pumpAsked)) > Largura / 2f + across + 0.3f) continue;
            float gap = along - Comprimento / 2f - (o.HalfLength * MathF.Abs(cos) + halfWidth * sin);
            float want = Distancia + Tempo * v;
            // Only its speed along the bus's way leads; one crossing or coming the other way is as good as standing.
            float lead = MathF.Max(0f, o.Speed * cos);
            // Brought down a little faster than for a stop or a light, but within what its usual braking gives.
            float allowed = MathF.Sqrt(lead * lead + 2f * 1.5f * Frenagem * MathF.Max(0f, gap - Distancia));
            if (gap < want) allowed = MathF.Min(allowed, lead + MathF.Max(0f, gap - Distancia) * 0.4f);
            // Closer than its usual braking stops it in: it brakes as hard as it has to.
            float closing = v - lead;
            if (closing > 0.3f && gap - 1f < closing * closing / (2f * 1.5f * Frenagem)) _urgent = true;
            vt = MathF.Min(vt, allowed);
        }
        return vt;
    }

    /// <summary>Seconds the bus takes to pull out of a bay and be up to the traffic's speed.</summary>
    public float Arrancada = 9f;

    /// <summary>Seconds it waits at most for a gap before it pulls out all the same.</summary>
    public float EsperaMaxima = 20f;

    private float _blocked;
    private bool _urgent; // a vehicle ahead is nearer than the usual braking stops the bus in

    /// <summary>
    /// Whether the bus may pull out: nothing closing in from behind in its lane near enough to be on it before it
    /// is up to speed, and nothing passing beside it in the other lane. After <see cref="EsperaMaxima"/> seconds
    /// it goes, slowly, rather than wait for good.
    /// </summary>
    private bool Clear(float s, float dt)
    {
        var sim = Trafego?.Simulation;
        if (sim == null) return true;
        var p = Onibus.Position;
        float lane = Plano.Road.LaneOffset;
        var list = sim.Vehicles;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.Alive) continue;
            var rel = o.Position - p;
            rel.Y = 0f;
            if (rel.LengthSquared() > 130f * 130f) continue;
            float along = Ahead(s, o.Position, out float lateral, out var roadForward);
            if (Vector3.Dot(o.Forward, roadForward) < 0.3f) continue;
            bool inLane = MathF.Abs(lateral - lane) < 2.4f;
            // From behind, one that would be on the bus before it is up to speed: the seconds that takes at its pace.
            float reach = MathF.Min(125f, MathF.Max(80f, o.Speed * Arrancada));
            bool closing = inLane && along > -reach && along < Comprimento && o.Speed > 1.5f;
            bool beside = !inLane && lateral < lane && along > -30f && along < Comprimento + 10f;
            if (closing || beside)
            {
                _blocked += dt;
                if (_blocked < EsperaMaxima) return false;
                break;
            }
        }
        _blocked = 0f;
        return true;
    }

    /// <summary>How far along the road a point lies ahead of the bus, and its offset across the road there.</summary>
    private float Ahead(float s, Vector3 point, out float lateral, out Vector3 forward)
    {
        // Close enough to the road that the straight distance stands for the distance along it; one correction step.
        var here = Plano.Road.Path.Sample(s);
        float along = Vector3.Dot(point - here.Position, here.Forward);
        var there = Plano.Road.Path.Sample(s + along);
        along += Vector3.Dot(point - there.Position, there.Forward);
        there = Plano.Road.Path.Sample(s + along);
        lateral = Vector3.Dot(point - there.Position, there.Right);
        forward = there.Forward;
        return along;
    }

    private void Steer(float s, float v)
    {
        float look = Mira + MiraTempo * MathF.Max(v, 0f);
        float at = s + look;
        var aim = Plano.Road.Path.Sample(at).Side(Plano.Lateral(at, _pumpAsked || NeedsPump()));
        var p = Onibus.Position;
        var f = Onibus.Forward;
        var fwd = new Vector3(f.X, 0f, f.Z);
        var to = aim - p;
        to.Y = 0f;
        float alpha = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to));
        float curvature = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 1f);
        float steerDeg = MathF.Atan(curvature * EntreEixos) * 180f / MathF.PI;
        float kmh = MathF.Abs(v) * 3.6f;
        float lockDeg = Motor.MaxSteerAngle + (Motor.HighSpeedSteerAngle - Motor.MaxSteerAngle) * Math.Clamp(kmh / Motor.SteerFadeSpeedKmh, 0f, 1f);
        _horizontal = Math.Clamp(steerDeg / lockDeg, -1f, 1f);
    }

    private bool NeedsPump() => !_pumpDone && (_refuel || Motor.FuelLevel < Reserva * Motor.FuelCapacity);

    private void Throttle(float v, float vt)
    {
        float err = vt - v;
        _handBrake = false;
        if (vt < 0.05f && v < 0.6f)
        {
            // Standing: the hand brake holds it, and the brake pedal is not pressed (held at a stop, it would select reverse).
            _vertical = 0f;
            _handBrake = true;
            return;
        }
        if (err > 0.1f) _vertical = Math.Clamp(0.2f + err * 0.35f, 0f, 1f);
        else if (err < -0.4f && v > 0.6f)
        {
            // Harder only when the plan is well above what the road allows now (a vehicle stopping ahead).
            float most = err < -4f || _urgent ? 1f : FreioMaximo;
            _vertical = -Math.Clamp(0.1f - err * 0.45f, 0f, most);
        }
        else _vertical = 0f;
    }
}
