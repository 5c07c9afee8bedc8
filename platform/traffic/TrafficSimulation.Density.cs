using System.Numerics;

namespace Rodovia.Platform.Traffic;

public sealed partial class TrafficSimulation
{
    private readonly float[] _laneWeights;
    private double _nextDensityPass;
    private bool _populated;

    /// <summary>
    /// Whether a vehicle may appear at a point (out of the camera's view, say); asked only for vehicles spawned
    /// while driving, not for the traffic the scene starts with.
    /// </summary>
    public Func<Vector3, bool>? SpawnFilter { get; set; }

    /// <summary>
    /// Whether a vehicle at a point may be taken away unseen (out of the camera's view); asked for vehicles
    /// whose wait has lasted <see cref="TrafficSettings.StuckTimeout"/>. Null: always.
    /// </summary>
    public Func<System.Numerics.Vector3, bool>? RemoveFilter { get; set; }

    /// <summary>Vehicles taken away because their wait had no end.</summary>
    public int StuckRemovals { get; private set; }

    /// <summary>Vehicles the density asks for around the focus now.</summary>
    public int TargetCount { get; private set; }

    /// <summary>A wait with no end: the vehicle goes where it is not seen, and the density puts another on the road.</summary>
    private void RemoveStuck()
    {
        var st = Settings;
        for (int i = _vehicles.Count - 1; i >= 0; i--)
        {
            var v = _vehicles[i];
            if (v.HeldFor < st.StuckTimeout) continue;
            if (v.HeldFor < st.StuckLimit && RemoveFilter != null && !RemoveFilter(v.Position)) continue;
            StuckRemovals++;
            Remove(v);
        }
    }

    /// <summary>
    /// Takes away vehicles far from the focus and spawns new ones out of its sight until the lanes around it hold
    /// the density. The first pass fills the whole radius (the scene starts with traffic on it).
    /// </summary>
    private void KeepDensity()
    {
        var st = Settings;
        var focus = Focus;
        if (focus is Vector3 f)
        {
            float r2 = st.RemoveDistance * st.RemoveDistance;
            for (int i = _vehicles.Count - 1; i >= 0; i--)
                if (Vector3.DistanceSquared(_vehicles[i].Position, f) > r2) Remove(_vehicles[i]);
        }

        var lanes = Network.Lanes;
        float total = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            float w = focus is Vector3 c ? lanes[i].LengthWithin(c, st.ActiveRadius) : lanes[i].Length;
            _laneWeights[i] = w;
            total += w;
        }
        TargetCount = (int)MathF.Round(st.Density * total / 1000f);
        int present = CountWithin(focus, st.ActiveRadius);
        int missing = TargetCount - present;
        if (missing <= 0 || total <= 0f) return;

        bool first = !_populated;
        _populated = true;
        int spawns = first ? missing : Math.Min(missing, st.MaxSpawnsPerPass);
        int attempts = spawns * (first ? 20 : 6);
        float minDistance = first ? st.StartClearance : st.SpawnDistance;
        for (int a = 0; a < attempts && spawns > 0; a++)
        {
            var lane = PickLane(total);
            float s = (float)_random.NextDouble() * lane.Length;
            if (focus is Vector3 c)
            {
                var p = lane.PointAt(s);
                float d = Vector3.Distance(p, c);
                if (d < minDistance || d > st.ActiveRadius) continue;
                if (!first && SpawnFilter != null && !SpawnFilter(p)) continue;
            }
            if (TrySpawn(PickKind(), lane, s) != null) spawns--;
        }
    }

    /// <summary>
    /// About the most vehicles of a kind the density keeps on the road at once: the kind's share of the density
    /// over the lane length within the removal distance of the focus, at its fullest spot on the network (over the
    /// whole network while there is no focus), with room for chance in the mix of kinds. Pools are filled to it
    /// when traffic starts, so driving about builds no vehicles; vehicles placed by the scene come on top.
    /// </summary>
    public int MostLive(VehicleKind kind)
    {
        var st = Settings;
        if (st.Density <= 0f) return 0;
        float share = MathF.Max(0f, _profiles[(int)kind].Share), sum = 0f;
        for (int i = 0; i < _profiles.Length; i++) sum += MathF.Max(0f, _profiles[i].Share);
        if (share <= 0f || sum <= 0f) return 0;
        float length = Focus == null ? TotalLaneLength() : FullestLength(st.RemoveDistance);
        // Vehicles queue into the radius from outside it; a tenth more and one pass of spawns covers that.
        float all = st.Density * length / 1000f * 1.1f + st.MaxSpawnsPerPass;
        float p = share / sum, n = all * p;
        // Kinds are drawn at random: three standard deviations of the draw above the expected count.
        return (int)MathF.Ceiling(n + 3f * MathF.Sqrt(all * p * (1f - p)));
    }

    private float TotalLaneLength()
    {
        float total = 0f;
        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) total += lanes[i].Length;
        return total;
    }

    /// <summary>The most lane length within a radius of a point on a lane, tried at points a quarter radius apart.</summary>
    private float FullestLength(float radius)
    {
        var lanes = Network.Lanes;
        float step = MathF.Max(25f, radius * 0.25f), most = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            for (float s = 0f; ; s += step)
            {
                var c = lanes[i].PointAt(MathF.Min(s, lanes[i].Length));
                float sum = 0f;
                for (int j = 0; j < lanes.Count; j++) sum += lanes[j].LengthWithin(c, radius);
                most = MathF.Max(most, sum);
                if (s >= lanes[i].Length) break;
            }
        }
        return most;
    }

    private int CountWithin(Vector3? focus, float radius)
    {
        if (focus is not Vector3 f) return _vehicles.Count;
        int n = 0;
        float r2 = radius * radius;
        for (int i = 0; i < _vehicles.Count; i++)
            if (Vector3.DistanceSquared(_vehicles[i].Position, f) <= r2) n++;
        return n;
    }

    private Lane PickLane(float total)
    {
        var lanes = Network.Lanes;
        float r = (float)_random.NextDouble() * total;
        for (int i = 0; i < lanes.Count; i++)
        {
            r -= _laneWeights[i];
            if (r < 0f && _laneWeights[i] > 0f) return lanes[i];
        }
        for (int i = lanes.Count - 1; i >= 0; i--) if (_laneWeights[i] > 0f) return lanes[i];
        return lanes[^1];
    }

    private VehicleKind PickKind()
    {
        float sum = 0f;
        for (int i = 0; i < _profiles.Length; i++) sum += MathF.Max(0f, _profiles[i].Share);
        float r = (float)_random.NextDouble() * sum;
        for (int i = 0; i < _profiles.Length; i++)
        {
            r -= MathF.Max(0f, _profiles[i].Share);
            if (r < 0f) return (VehicleKind)i;
        }
        return VehicleKind.Car;
    }

    /// <summary>
    /// Spawns a vehicle at a place if there is room: clear of the lane's ends (junctions), with a gap ahead that
    /// it can keep at its starting speed, and a follower that need not brake hard for it. Null when there is not.
    /// </summary>
    public TrafficVehicle? TrySpawn(VehicleKind kind, Lane lane, float s)
    {
        if (!lane.AdmitsKind(kind) || !CanLeave(lane, kind)) return null;
        var p = _profiles[(int)kind];
        const float JunctionClearance = 30f;
        if (s - p.Length < JunctionClearance || s + p.Length > lane.Length - JunctionClearance) return null;
        // Nor in or just before a junction box, where it could appear beside a crossing vehicle.
        var boxes = lane.Crossings;
        for (int i = 0; i < boxes.Count; i++)
            if (s + p.Length > boxes[i].From - JunctionClearance && s - p.Length < boxes[i].To) return null;

        var v = Prepare(kind, lane, s, 0f);
        float desired = lane.SpeedLimit * v.DesiredFactor;
        var ahead = FindLeader(v, v.Route, s, 0f);
        float speed = 0.8f * desired;
        // Slow down the start until the gap ahead is what the model would keep at that speed.
        while (speed > 0f && Idm.DesiredGap(p, speed, speed - ahead.Speed) > ahead.Gap) speed -= 1f;
        if (speed <= 0f)
        {
            Discard(v);
            return null;
        }
        var behind = FindFollower(v, lane, s, v.HalfLength);
        if (behind.Exists)
        {
            var fp = behind.Vehicle?.Profile ?? _profiles[(int)VehicleKind.Bus];
            float fDesired = lane.SpeedLimit * (behind.Vehicle?.DesiredFactor ?? 1f);
            if (behind.Gap < 10f || Idm.Follow(fp, behind.Speed, fDesired, behind.Gap, speed) < -fp.ComfortableDeceleration)
            {
                Discard(v);
                return null;
            }
        }
        v.Speed = speed;
        Add(v);
        return v;
    }
}
