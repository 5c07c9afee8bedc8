using System.Numerics;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// AI traffic on a lane network, independent of scene objects: car following by the Intelligent Driver Model,
/// lane changes by MOBIL, stop lines, blockers, merges, and the density kept around a focus point. Stepping
/// allocates nothing once its lists have grown.
/// </summary>
public sealed partial class TrafficSimulation
{
    private readonly List<TrafficVehicle> _vehicles = new();
    private readonly Stack<TrafficVehicle> _pool = new();
    private readonly List<TrafficObstacle> _obstacles = new();
    private readonly DriverProfile[] _profiles = new DriverProfile[3];
    private readonly Random _random;
    private readonly Lane?[] _ghostRoute = new Lane?[TrafficVehicle.RouteLength];
    private int _nextId = 1;

    public TrafficSimulation(TrafficNetwork network, int seed, TrafficSettings? settings = null)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        Settings = settings ?? new TrafficSettings();
        Settings.Validate();
        _random = new Random(seed);
        for (int i = 0; i < _profiles.Length; i++) _profiles[i] = DriverProfile.DefaultFor((VehicleKind)i);
        _laneWeights = new float[network.Lanes.Count];
        UpdateWidest();
        MeasureForks();
    }

    public TrafficNetwork Network { get; }
    public TrafficSettings Settings { get; }

    public IReadOnlyList<TrafficVehicle> Vehicles => _vehicles;

    /// <summary>Seconds simulated.</summary>
    public double Time { get; private set; }

    /// <summary>Where the player is; density is kept around it. Null: over the whole network.</summary>
    public Vector3? Focus { get; set; }

    /// <summary>Called when a vehicle comes into being and when it is taken away (to attach and free its body).</summary>
    public Action<TrafficVehicle>? Spawned { get; set; }
    public Action<TrafficVehicle>? Removed { get; set; }

    public DriverProfile ProfileOf(VehicleKind kind) => _profiles[(int)kind];

    public void SetProfile(VehicleKind kind, DriverProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (!(profile.Length > 0f) || !(profile.Width > 0f) || !(profile.MaxAcceleration > 0f) ||
            !(profile.ComfortableDeceleration > 0f) || profile.TimeHeadway < 0f || profile.MinimumGap < 0f ||
            !(profile.DesiredSpeedMin > 0f) || profile.DesiredSpeedMax < profile.DesiredSpeedMin)
            throw new ArgumentException($"the {kind} profile needs a positive size, acceleration, deceleration and speed range, and no negative headway or gap", nameof(profile));
        _profiles[(int)kind] = profile;
        UpdateWidest();
    }

    private float _widest;

    private void UpdateWidest()
    {
        _widest = 2.6f; // the player's bus
        for (int i = 0; i < _profiles.Length; i++) _widest = MathF.Max(_widest, _profiles[i].Width);
    }

    /// <summary>Bodies that traffic keeps clear of (the player's bus).</summary>
    public void AddObstacle(TrafficObstacle obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
    }

    public void RemoveObstacle(TrafficObstacle obstacle) => _obstacles.Remove(obstacle);

    /// <summary>
    /// Puts a vehicle on a lane at a distance along it, with a speed, whatever is around (scenes and tests place
    /// their own traffic this way).
    /// </summary>
    public TrafficVehicle Spawn(VehicleKind kind, Lane lane, float s, float speed = 0f)
    {
        ArgumentNullException.ThrowIfNull(lane);
        if (lane.Network != Network) throw new ArgumentException($"{lane} belongs to another network", nameof(lane));
        if (!(s >= 0f) || s > lane.Length) throw new ArgumentOutOfRangeException(nameof(s), s, $"the vehicle must stand on {lane}, between 0 and {lane.Length:F1} m");
        if (!(speed >= 0f) || !float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "the speed must be a finite number of metres per second, not negative");
        if (!lane.AdmitsKind(kind)) throw new ArgumentException($"{lane} does not admit a {kind}", nameof(kind));
        var v = Prepare(kind, lane, s, speed);
        Add(v);
        return v;
    }

    /// <summary>Takes a vehicle off the road.</summary>
    public void Remove(TrafficVehicle v)
    {
        if (!v.Alive) return;
        v.Alive = false;
        var lane = v.Lane;
        lane.Vehicles.RemoveAt(v.Index);
        Reindex(lane, v.Index);
        _vehicles.Remove(v);
        Removed?.Invoke(v);
        v.UserData = null;
        _pool.Push(v);
    }

    /// <summary>Removes every vehicle.</summary>
    public void Clear()
    {
        for (int i = _vehicles.Count - 1; i >= 0; i--) Remove(_vehicles[i]);
    }

    private TrafficVehicle Prepare(VehicleKind kind, Lane lane, float s, float speed)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new TrafficVehicle(0);
        v.Id = _nextId++;
        v.Kind = kind;
        v.Profile = _profiles[(int)kind];
        var p = v.Profile;
        v.DesiredFactor = p.DesiredSpeedMin + (float)_random.NextDouble() * (p.DesiredSpeedMax - p.DesiredSpeedMin);
        v.S = s;
        v.Speed = speed;
        v.Acceleration = 0f;
        v.LateralOffset = 0f;
        v.LeaderGap = float.PositiveInfinity;
        v.LeaderKind = LeaderKind.None;
        v.StoppedFor = 0f;
        v.GhostLane = null;
        v.PreviousLane = null;
        v.LaneChangeCooldown = 0f;
        v.NextLaneChangeCheck = (float)(Time + _random.NextDouble() * Settings.LaneChangeInterval);
        v.Route[0] = lane;
        FillRoute(v.Route, 1, kind);
        UpdatePose(v);
        return v;
    }

    private void Add(TrafficVehicle v)
    {
        v.Alive = true;
        InsertSorted(v.Lane, v);
        _vehicles.Add(v);
        Spawned?.Invoke(v);
    }

    private void Discard(TrafficVehicle v)
    {
        v.Route[0] = null;
        _pool.Push(v);
    }

    /// <summary>Chooses the lanes after <paramref name="from"/>, at random among those that admit the kind.</summary>
    private void FillRoute(Lane?[] route, int from, VehicleKind kind)
    {
        for (int k = from; k < route.Length; k++)
            route[k] = route[k - 1] == null ? null : ChooseNext(route[k - 1]!, kind);
    }

    private Lane? ChooseNext(Lane lane, VehicleKind kind)
    {
        int n = 0;
        var next = lane.NextList;
        for (int i = 0; i < next.Count; i++) if (next[i].AdmitsKind(kind)) n++;
        if (n == 0) return null;
        int pick = n == 1 ? 0 : _random.Next(n);
        for (int i = 0; i < next.Count; i++)
        {
            if (!next[i].AdmitsKind(kind)) continue;
            if (pick-- == 0) return next[i];
        }
        return null;
    }

    /// <summary>Whether vehicles of the kind can go on from the lane (it leads somewhere they may drive, or off the network).</summary>
    private static bool CanLeave(Lane lane, VehicleKind kind)
    {
        if (lane.NextList.Count == 0) return true;
        for (int i = 0; i < lane.NextList.Count; i++) if (lane.NextList[i].AdmitsKind(kind)) return true;
        return false;
    }

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>Advances the traffic by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Time += dt;
        BuildSpans();

        // Every driver decides on the same state, then all move (a parallel update).
        for (int i = 0; i < _vehicles.Count; i++) Decide(_vehicles[i]);
        for (int i = 0; i < _vehicles.Count; i++) Move(_vehicles[i], dt);
        for (int i = _vehicles.Count - 1; i >= 0; i--) PassLaneEnd(_vehicles[i]);

        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) SortLane(lanes[i]);

        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v.LaneChangeCooldown > 0f) v.LaneChangeCooldown -= dt;
            if (Time >= v.NextLaneChangeCheck)
            {
                v.NextLaneChangeCheck = (float)Time + Settings.LaneChangeInterval;
                TryChangeLane(v);
            }
        }

        for (int i = 0; i < _vehicles.Count; i++) UpdatePose(_vehicles[i]);

        if (Settings.Density > 0f && Time >= _nextDensityPass)
        {
            _nextDensityPass = Time + Settings.DensityInterval;
            KeepDensity();
        }
    }

    private void Decide(TrafficVehicle v)
    {
        var leader = FindLeader(v, v.Route, v.S, v.Speed);
        if (v.GhostLane != null)
        {
            // Still half in the old lane: what is ahead there counts too.
            _ghostRoute[0] = v.GhostLane;
            for (int k = 1; k < _ghostRoute.Length; k++)
                _ghostRoute[k] = _ghostRoute[k - 1] == null ? null : FirstAdmitted(_ghostRoute[k - 1]!, v.Kind);
            var old = FindLeader(v, _ghostRoute, v.GhostS, v.Speed);
            if (old.Gap < leader.Gap) leader = old;
        }
        v.LeaderGap = leader.Gap;
        v.LeaderKind = leader.Kind;
        v.LeaderSpeed = leader.Speed;
        float a = Idm.Follow(v.Profile, v.Speed, DesiredSpeed(v), leader.Gap, leader.Speed);
        v.Acceleration = MathF.Max(a, -Settings.MaxDeceleration);
    }

    /// <summary>
    /// The speed the driver wants: its share of the lane's limit, lowered ahead of a slower next lane so that it
    /// arrives there at that lane's limit braking comfortably.
    /// </summary>
    private static float DesiredSpeed(TrafficVehicle v)
    {
        float desired = v.Lane.SpeedLimit * v.DesiredFactor;
        var next = v.Route[1];
        if (next != null && next.SpeedLimit < v.Lane.SpeedLimit)
        {
            float vNext = next.SpeedLimit * v.DesiredFactor;
            float d = MathF.Max(0f, v.Lane.Length - (v.S + v.HalfLength));
            desired = MathF.Min(desired, MathF.Sqrt(vNext * vNext + 2f * v.Profile.ComfortableDeceleration * d));
        }
        return desired;
    }

    private void Move(TrafficVehicle v, float dt)
    {
        float a = v.Acceleration;
        float speed = v.Speed + a * dt;
        float ds;
        if (speed < 0f)
        {
            // Stops within the step: the distance to standstill, not a step backwards.
            ds = a < 0f ? -v.Speed * v.Speed / (2f * a) : 0f;
            speed = 0f;
        }
        else
        {
            ds = v.Speed * dt + 0.5f * a * dt * dt;
        }
        // A kinematic body goes wherever it is put: never into what is ahead, even when that appeared suddenly
        // (the player cutting in) and the model's braking could not make the gap in one step.
        if (ds > v.LeaderGap - 0.05f)
        {
            ds = MathF.Max(0f, v.LeaderGap - 0.05f);
            speed = MathF.Min(speed, ds / dt);
        }
        v.S += ds;
        v.Speed = speed;
        v.StoppedFor = speed < 0.1f ? v.StoppedFor + dt : 0f;

        if (v.LateralOffset != 0f)
        {
            v.LateralOffset = MathF.Sign(v.LateralOffset) * MathF.Max(0f, MathF.Abs(v.LateralOffset) - Settings.LateralSpeed * dt);
        }
        if (v.GhostLane != null) MoveGhost(v, ds);
    }

    /// <summary>
    /// A vehicle moving over still takes room in the lane it left until its side is clear of anything driving
    /// there (the widest vehicle, with a margin); at the lane's end that room passes into the lane after it.
    /// </summary>
    private void MoveGhost(TrafficVehicle v, float ds)
    {
        float clear = 0.5f * (v.Profile.Width + _widest) + 0.25f;
        if (v.GhostSpacing - MathF.Abs(v.LateralOffset) >= clear)
        {
            v.GhostLane = null;
            return;
        }
        v.GhostS += ds;
        var ghost = v.GhostLane!;
        if (v.GhostS <= ghost.Length) return;
        Lane? next = null;
        var choices = ghost.NextList;
        for (int i = 0; i < choices.Count && next == null; i++)
        {
            var n = choices[i];
            if (IsBeside(n, v.Lane) || (v.Route[1] != null && IsBeside(n, v.Route[1]!))) next = n;
        }
        if (next == null && choices.Count == 1) next = choices[0];
        v.GhostS -= ghost.Length;
        v.GhostLane = next;
    }

    private static bool IsBeside(Lane a, Lane b) => a.Left == b || a.Right == b;

    /// <summary>
    /// For each branch of a fork, how far it runs before it is clear of its siblings by the width of two of the
    /// widest vehicles: drivers on one branch keep clear of vehicles on the other over that stretch.
    /// </summary>
    private void MeasureForks()
    {
        float clear = _widest + 0.3f;
        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) lanes[i].ForkSharedLength = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            var branches = lanes[i].NextList;
            if (branches.Count < 2) continue;
            for (int b = 0; b < branches.Count; b++)
            {
                var lane = branches[b];
                float shared = 0f;
                for (float s = 0f; s <= lane.Length; s += 1f)
                {
                    var p = lane.PointAt(s);
                    bool near = false;
                    for (int o = 0; o < branches.Count && !near; o++)
                    {
                        if (o == b) continue;
                        branches[o].Project(p, out float d2);
                        near = d2 < clear * clear;
                    }
                    if (!near) break;
                    shared = s;
                }
                lane.ForkSharedLength = MathF.Max(lane.ForkSharedLength, shared);
            }
        }
    }

    private void PassLaneEnd(TrafficVehicle v)
    {
        while (v.Alive && v.S > v.Lane.Length)
        {
            var lane = v.Lane;
            var next = v.Route[1];
            if (next == null)
            {
                if (lane.NextList.Count == 0) Remove(v); // drove off the end of the network
                else v.S = lane.Length; // nowhere it may go: it waits at the end (the leader search stops it there)
                return;
            }
            lane.Vehicles.RemoveAt(v.Index);
            Reindex(lane, v.Index);
            v.S -= lane.Length;
            v.PreviousLane = lane;
            for (int k = 0; k + 1 < v.Route.Length; k++) v.Route[k] = v.Route[k + 1];
            v.Route[^1] = null;
            FillRoute(v.Route, v.Route.Length - 1, v.Kind);
            InsertSorted(next, v);
        }
    }

    // ---- lane lists --------------------------------------------------------------------------

    private static void InsertSorted(Lane lane, TrafficVehicle v)
    {
        var list = lane.Vehicles;
        int i = list.Count;
        while (i > 0 && list[i - 1].S > v.S) i--;
        list.Insert(i, v);
        Reindex(lane, i);
    }

    private static void Reindex(Lane lane, int from)
    {
        var list = lane.Vehicles;
        for (int i = from; i < list.Count; i++) list[i].Index = i;
    }

    // Vehicles of a lane do not pass one another, so the list is nearly sorted: insertion sort is linear here.
    private static void SortLane(Lane lane)
    {
        var list = lane.Vehicles;
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].S > x.S)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
        for (int i = 0; i < list.Count; i++) list[i].Index = i;
    }

    /// <summary>Marks where the outside bodies and the vehicles still leaving a lane take room.</summary>
    private void BuildSpans()
    {
        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) lanes[i].Spans.Clear();
        for (int o = 0; o < _obstacles.Count; o++)
        {
            var ob = _obstacles[o];
            if (!ob.Active) continue;
            float reach = 0.5f * (ob.Length + ob.Width);
            for (int i = 0; i < lanes.Count; i++)
            {
                var lane = lanes[i];
                if (!lane.MayBeNear(ob.Position, reach + lane.Width)) continue;
                float s = lane.Project(ob.Position, out float d2);
                var dir = lane.DirectionAt(s);
                var right = lane.RightAt(s);
                var fwd = ob.Forward;
                var side = Vector3.Cross(Vector3.UnitY, fwd);
                // Half extents of the body's footprint along and across the lane.
                float along = 0.5f * (MathF.Abs(Vector3.Dot(fwd, dir)) * ob.Length + MathF.Abs(Vector3.Dot(side, dir)) * ob.Width);
                float across = 0.5f * (MathF.Abs(Vector3.Dot(fwd, right)) * ob.Length + MathF.Abs(Vector3.Dot(side, right)) * ob.Width);
                if (MathF.Sqrt(d2) >= 0.5f * lane.Width + across) continue;
                if (s - along > lane.Length || s + along < 0f) continue;
                lane.Spans.Add(new LaneSpan { S = s, HalfLength = along, Speed = MathF.Max(0f, Vector3.Dot(ob.Velocity, dir)), IsPlayer = ob.IsPlayer });
            }
        }
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v.GhostLane != null)
                v.GhostLane.Spans.Add(new LaneSpan { S = v.GhostS, HalfLength = v.HalfLength, Speed = v.Speed });
        }
    }

    // ---- poses -------------------------------------------------------------------------------

    private static void UpdatePose(TrafficVehicle v)
    {
        var lane = v.Lane;
        var centre = lane.PointAt(v.S);
        // Heading along the chord from rear to front follows curves and junctions without snapping.
        var front = PointOnRoute(v, v.S + v.HalfLength);
        var rear = PointOnRoute(v, v.S - v.HalfLength);
        var fwd = front - rear;
        float len = fwd.Length();
        v.Forward = len > 1e-4f ? fwd / len : lane.DirectionAt(v.S);
        v.Position = centre + lane.RightAt(v.S) * v.LateralOffset;
    }

    private static Vector3 PointOnRoute(TrafficVehicle v, float s)
    {
        var lane = v.Lane;
        if (s < 0f)
        {
            var prev = v.PreviousLane;
            if (prev != null && -s <= prev.Length) return prev.PointAt(prev.Length + s);
            return lane.PointAt(0f) + lane.DirectionAt(0f) * s;
        }
        if (s <= lane.Length) return lane.PointAt(s);
        var next = v.Route[1];
        if (next != null && s - lane.Length <= next.Length) return next.PointAt(s - lane.Length);
        return lane.PointAt(lane.Length) + lane.DirectionAt(lane.Length) * (s - lane.Length);
    }
}
