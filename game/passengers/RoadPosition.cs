using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Scenes.World;

namespace Rodovia.Game;

/// <summary>
/// Where the bus stands on its route's road: the distance along it and the offset to the right of the centreline,
/// followed from frame to frame by a search around the last distance (all round the road after a tow).
/// Added to the bus before the components that read it, so they see this frame's place.
/// </summary>
public sealed class RoadPosition : Component
{
    public RigidBody Onibus = null!;
    public RoadPath Estrada = null!;

    /// <summary>Distance along the road, metres; offset to the right of its centreline, metres.</summary>
    public float S { get; private set; }
    public float Lado { get; private set; }

    /// <summary>The road's direction here.</summary>
    public Vector3 Frente { get; private set; } = Vector3.UnitZ;

    /// <summary>Metres the bus moved along the road since the last frame (negative backwards; 0 after a jump).</summary>
    public float Avanco { get; private set; }

    /// <summary>Speed along the road's direction, m/s.</summary>
    public float Velocidade { get; private set; }

    private bool _known;

    protected override void OnStart()
    {
        if (Onibus == null || Estrada == null) throw new InvalidOperationException($"{Owner.Path}: RoadPosition needs Onibus and Estrada");
        Update();
    }

    protected override void OnFrame() => Update();

    private void Update()
    {
        var p = Onibus.Position;
        float last = S;
        float s = _known ? Search(p, S - 30f, S + 30f, 2f) : Search(p, 0f, Estrada.Length, 4f);
        s = Search(p, s - 2f, s + 2f, 0.25f);
        var pose = Estrada.Sample(s);
        if (Vector3.DistanceSquared(Flat(pose.Position), Flat(p)) > 15f * 15f && _known)
        {
            // Lost (a tow, a reset): search the whole road again.
            s = Search(p, 0f, Estrada.Length, 4f);
            s = Search(p, s - 4f, s + 4f, 0.25f);
            pose = Estrada.Sample(s);
            _known = false;
        }
        S = Wrap(s);
        Lado = Vector3.Dot(p - pose.Position, pose.Right);
        Frente = pose.Forward;
        Avanco = _known ? Delta(last, S) : 0f;
        Velocidade = Vector3.Dot(Onibus.Velocity, pose.Forward);
        _known = true;
    }

    /// <summary>The signed distance from one place along the road to another, the short way round a loop.</summary>
    public float Delta(float from, float to)
    {
        float l = Estrada.Length, d = to - from;
        if (d > l / 2f) d -= l;
        else if (d < -l / 2f) d += l;
        return d;
    }

    private float Wrap(float s) => Estrada.Closed ? (s % Estrada.Length + Estrada.Length) % Estrada.Length : Math.Clamp(s, 0f, Estrada.Length);

    private float Search(Vector3 p, float from, float to, float step)
    {
        float best = float.MaxValue, at = from;
        var q = Flat(p);
        for (float s = from; s <= to; s += step)
        {
            float d = Vector3.DistanceSquared(Flat(Estrada.Sample(Wrap(s)).Position), q);
            if (d < best) { best = d; at = s; }
        }
        return at;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
