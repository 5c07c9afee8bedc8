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
        network.IsInUse = true;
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

    /// <summary>
    /// Makes the vehicles the density can ask for up front (see <see cref="MostLive"/>), so spawning while
    /// driving takes them from the pool. Draws no random numbers: a seed's traffic stays the same.
    /// </summary>
    public void Reserve()
    {
        int most = 0;
        for (int k = 0; k < _profiles.Length; k++) most += MostLive((VehicleKind)k);
        for (int i = _pool.Count + _vehicles.Count; i < most; i++) _pool.Push(new TrafficVehicle(0));
        _vehicles.EnsureCapacity(most);
        // A lane's list holds as many as stand on it bumper to bumper, at most all of them.
        float shortest = float.PositiveInfinity;
        for (int k = 0; k < _profiles.Length; k++) shortest = MathF.Min(shortest, _profiles[k].Length + _profiles[k].MinimumGap);
        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++)
        {
            int room = (int)Math.Min(most, lanes[i].Length / shortest + 1f);
            lanes[i].Vehicles.EnsureCapacity(room);
            // Its room taken from outside: the outside bodies, and as many moving over or passing as could stand there.
            lanes[i].Spans.EnsureCapacity(room + _obstacles.Count + 4);
        }
    }

    /// <summary>Takes a vehicle off the road.</summary>
    public void Remove(TrafficVehicle v)
    {
        if (!v.Alive) return;
        v.Alive = false;
        var lane = v.Lane;
        lane.Vehicles.RemoveAt(v.Index);
        Reindex(lane, v.Index);
        // PERF: by reference, as the list's own search makes the default comparer the first time (a one-off while driving).
        for (int i = _vehicles.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_vehicles[i], v)) { _vehicles.RemoveAt(i); break; }
        Removed?.Invoke(v);
        v.UserData = null;
        v.LeaderVehicle = null;
        _pool.Push(v);
        for (int i = 0; i < _vehicles.Count; i++) if (_vehicles[i].LeaderVehicle == v) _vehicles[i].LeaderVehicle = null;
    }

    /// <summary>
    /// The vehicle was hit: it brakes to a stop and stands for <paramref name="seconds"/>, pushed up to a metre
    /// sideways by <paramref name="sideways"/> (to the right positive), from where it slides back into its lane.
    /// </summary>
    public void Hit(TrafficVehicle v, float seconds, float sideways = 0f)
    {
        if (!v.Alive || !(seconds >= 0f) || !float.IsFinite(sideways)) return;
        v.HitPause = MathF.Max(v.HitPause, seconds);
        if (!v.Passing) v.LateralOffset = Math.Clamp(v.LateralOffset + sideways, -1f, 1f);
    }

    /// <summary>Takes off the road every vehicle within a radius of a point (where the player's vehicle is put down); returns how many.</summary>
    public int RemoveWithin(Vector3 at, float radius)
    {
        int removed = 0;
        float r2 = radius * radius;
        for (int i = _vehicles.Count - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(_vehicles[i].Position, at) > r2) continue;
            Remove(_vehicles[i]);
            removed++;
        }
        return removed;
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
        v.HeldFor = 0f;
        v.HeldByRule = false;
        v.Passing = false;
        v.PassLeft = 0f;
        v.HitPause = 0f;
        v.BehindStanding = 0f;
        v.LateralTarget = 0f;
        v.LeaderVehicle = null;
        v.LeaderHalfLength = 0f;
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
        for (int i = 0; i < _vehicles.Count; i++) UpdateHeld(_vehicles[i]);
        for (int i = 0; i < _vehicles.Count; i++) Move(_vehicles[i], dt);
        for (int i = 0; i < _vehicles.Count; i++) UpdatePassing(_vehicles[i], dt);
        for (int i = _vehicles.Count - 1; i >= 0; i--) PassLaneEnd(_vehicles[i]);

        var lanes = Network.Lanes;
        for (int i = 0; i < lanes.Count; i++) SortLane(lanes[i]);

        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v.LaneChangeCooldown > 0f) v.LaneChangeCooldown -= dt;
            if (v.HitPause > 0f) v.HitPause = MathF.Max(0f, v.HitPause - dt);
            if (Time >= v.NextLaneChangeCheck)
            {
                v.NextLaneChangeCheck = (float)Time + Settings.LaneChangeInterval;
                TryChangeLane(v);
            }
        }

        for (int i = 0; i < _vehicles.Count; i++) UpdatePose(_vehicles[i]);

        if (Time >= _nextDensityPass)
        {
            _nextDensityPass = Time + Settings.DensityInterval;
            RemoveStuck();
            if (Settings.Density > 0f) KeepDensity();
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
        if (v.Passing && MathF.Abs(v.LateralOffset) > 0.5f * v.Profile.Width)
        {
            // Out in the oncoming lane: what comes the other way is ahead too, and it does not wait to be passed.
            var o = OncomingLane(v, out float os);
            if (o != null)
            {
                var onc = OncomingLeader(v, o, os);
                if (onc.Gap < leader.Gap) leader = onc with { Speed = 0f };
            }
        }
        v.LeaderGap = leader.Gap;
        v.LeaderKind = leader.Kind;
        v.LeaderSpeed = leader.Speed;
        v.LeaderVehicle = leader.Vehicle;
        v.LeaderHalfLength = leader.HalfLength;
        float desired = DesiredSpeed(v);
        if (v.Passing) desired = MathF.Min(desired, Settings.PassSpeed);
        float a = Idm.Follow(v.Profile, v.Speed, desired, leader.Gap, leader.Speed);
        // A hit vehicle brakes hard and stands a moment.
        if (v.HitPause > 0f) a = -Settings.MaxDeceleration;
        v.Acceleration = MathF.Max(a, -Settings.MaxDeceleration);
    }

    /// <summary>Whether the vehicle is held by a red light or a closed toll lane, itself or through the queue ahead.</summary>
    private static void UpdateHeld(TrafficVehicle v)
    {
        var kind = v.LeaderKind;
        var ahead = v.LeaderVehicle;
        // The flag of the vehicle ahead is from the last step: a queue passes it back one vehicle a step.
        v.HeldByRule = kind == LeaderKind.StopLine || kind == LeaderKind.Blocker ||
                       kind == LeaderKind.Vehicle && ahead != null && ahead.HeldByRule && v.LeaderGap < 15f;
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
        v.HeldFor = speed < 0.1f && !v.HeldByRule && v.HitPause <= 0f ? v.HeldFor + dt : 0f;
        if (v.Passing) v.PassLeft -= ds;

        if (v.LateralOffset != v.LateralTarget)
        {
            float d = v.LateralTarget - v.LateralOffset, step = Settings.LateralSpeed * dt;
            v.LateralOffset = MathF.Abs(d) <= step ? v.LateralTarget : v.LateralOffset + MathF.Sign(d) * step;
        }
        if (v.GhostLane != null) MoveGhost(v, ds);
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
}
