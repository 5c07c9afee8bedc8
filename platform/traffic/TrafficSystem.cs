using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Traffic;

/// <summary>
/// Runs the AI traffic of a scene on its lane network in every physics step: vehicles get scene objects with a
/// visible body (and a kinematic rigid body with a collider, so trigger volumes see them), are kept around the
/// player at the set density, and keep clear of the player's bus. The debug key draws lanes and gaps.
/// </summary>
public sealed class TrafficSystem : Component
{
    /// <summary>The lanes to drive on, made by the scene's road builder.</summary>
    public TrafficNetwork? Network;

    public TrafficSettings Settings = new();

    /// <summary>The player's bus (traffic is kept around it); when not set, the object tagged "Player".</summary>
    public SceneObject? Player;

    /// <summary>Footprint of the player's bus when it has no box collider on its object, metres.</summary>
    public float PlayerLength = 12f;
    public float PlayerWidth = 2.6f;

    /// <summary>Shows and hides the lanes and gaps.</summary>
    public Key DebugKey = Key.F3;

    /// <summary>
    /// Makes the visible model of a new vehicle (placed as a child of the vehicle's object, facing +Z, standing
    /// on its origin). When not set, vehicles are plain boxes.
    /// </summary>
    public Func<VehicleKind, SceneObject>? ModelFactory;

    private readonly Stack<VehicleBody>[] _pools = { new(), new(), new() };
    private readonly TrackedBody _player = new(12f, 2.6f, isPlayer: true);
    private readonly List<TrackedBody> _tracked = new();
    private readonly Mesh?[] _meshes = new Mesh?[3];
    private readonly Dictionary<int, Material> _materials = new();
    private bool _debugOwned;
    private int _created;
    private float _pooledDensity = float.NaN;
    private int _pooledSpawns = -1;
    private TrafficDebugDraw? _debug;

    public TrafficSimulation? Simulation { get; private set; }

    /// <summary>Vehicle objects built after the start because a pool had run short (each one is garbage to collect).</summary>
    public int BuiltWhileDriving { get; private set; }

    /// <summary>Whether lanes and gaps are drawn.</summary>
    public bool DebugVisible { get; set; }

    protected override void OnStart()
    {
        if (Network == null) throw new InvalidOperationException($"{Owner.Path}: TrafficSystem.Network is not set; the road builder must give it the lanes");
        // Its own random stream from the game's seed: the traffic repeats for a seed whatever else draws numbers.
        Simulation = new TrafficSimulation(Network, Engine.Seed, Settings)
        {
            Spawned = OnSpawned,
            Removed = OnRemoved,
            SpawnFilter = OutOfView,
            RemoveFilter = OutOfView,
        };
        Simulation.AddObstacle(_player.Obstacle);
        for (int i = 0; i < _tracked.Count; i++) Simulation.AddObstacle(_tracked[i].Obstacle);
        _debug = new TrafficDebugDraw(Simulation, Engine.Debug);
        UpdatePlayer(Engine.Clock.StepDelta);
        FillPools();
    }

    /// <summary>
    /// Builds, hidden, the vehicle objects the density can need (a vehicle object is a few kilobytes with its
    /// model), so a new high of traffic in play takes them from the pools instead of building them then.
    /// </summary>
    private void FillPools()
    {
        var sim = Simulation!;
        _pooledDensity = Settings.Density;
        _pooledSpawns = Settings.MaxSpawnsPerPass;
        sim.Reserve();
        for (int k = 0; k < _pools.Length; k++)
        {
            var kind = (VehicleKind)k;
            var pool = _pools[k];
            for (int n = MostLive(sim, kind); pool.Count < n;)
            {
                var body = CreateVehicleObject(kind, sim.ProfileOf(kind));
                body.Object.SetActive(false);
                pool.Push(body);
            }
        }
    }

    private static int MostLive(TrafficSimulation sim, VehicleKind kind)
    {
        int live = 0;
        var list = sim.Vehicles;
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == kind) live++;
        return sim.MostLive(kind) - live;
    }

    protected override void OnPhysicsStep()
    {
        var sim = Simulation;
        if (sim == null) return; // the start failed and said why; no error in every step after it
        // A denser traffic chosen while driving: the pools grow now, once, not vehicle by vehicle as it fills in.
        if (Settings.Density > _pooledDensity || Settings.MaxSpawnsPerPass > _pooledSpawns) FillPools();
        float dt = Engine.Clock.StepDelta;
        UpdatePlayer(dt);
        sim.Step(dt);
        var list = sim.Vehicles;
        for (int i = 0; i < list.Count; i++) Place(list[i], teleport: false);
    }

    protected override void OnFrame()
    {
        if (Simulation == null) return;
        if (Engine.Input.KeyDown(DebugKey))
        {
            DebugVisible = !DebugVisible;
            if (DebugVisible && !Engine.Debug.Visible)
            {
                Engine.Debug.Visible = true;
                _debugOwned = true;
            }
            else if (!DebugVisible && _debugOwned)
            {
                Engine.Debug.Visible = false;
                _debugOwned = false;
            }
        }
        if (DebugVisible && Engine.Debug.Visible) _debug!.Draw();
    }

    protected override void OnDestroyed()
    {
        Simulation?.Clear();
    }

    /// <summary>The scene object of a vehicle.</summary>
    public static SceneObject? ObjectOf(TrafficVehicle v) => (v.UserData as VehicleBody)?.Object;

    /// <summary>The scene object and body of a vehicle.</summary>
    public static VehicleBody? BodyOf(TrafficVehicle v) => v.UserData as VehicleBody;

    // PERF: room for every camera a scene has (the bus's views, the stops' and the terminal's), so the first look
    // while driving, and one after more have come on, do not grow it.
    private readonly List<Camera> _cameras = new(32);
    private Camera? _camera;
    private double _nextCameraSearch;

    /// <summary>A vehicle may appear at a point the drawing camera does not see, or sees far enough away.</summary>
    private bool OutOfView(Vector3 p)
    {
        if (Engine.Clock.GameTimeExact >= _nextCameraSearch)
        {
            // The drawing camera is the active, enabled one of the highest depth; cameras switch, so look again now and then.
            _nextCameraSearch = Engine.Clock.GameTimeExact + 1.0;
            _cameras.Clear();
            Engine.FindComponents(_cameras);
            _camera = null;
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].Enabled && (_camera == null || _cameras[i].Depth > _camera.Depth)) _camera = _cameras[i];
        }
        var cam = _camera;
        if (cam == null || !cam.IsActiveAndEnabled) return true;
        var d = p - cam.Transform.Position;
        float dist = d.Length();
        if (dist >= Settings.InViewSpawnDistance || dist < 1e-3f) return dist >= Settings.InViewSpawnDistance;
        // The view's half angle across, for a wide screen, with a margin for the vehicle's size.
        float tanHalf = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * 0.5f * MathF.PI / 180f);
        float half = MathF.Atan(tanHalf * 16f / 9f) + 10f * MathF.PI / 180f;
        return Vector3.Dot(d / dist, cam.Transform.Forward) < MathF.Cos(half);
    }

    /// <summary>
    /// Makes traffic keep clear of another body as it does of the player's bus (a second bus, a parked coach);
    /// its box collider, when it has one on its object, gives its footprint, else the size given here.
    /// </summary>
    public void Track(SceneObject body, float length, float width)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!(length > 0f) || !(width > 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"{body.Path}: a tracked body needs a positive length and width");
        for (int i = 0; i < _tracked.Count; i++) if (_tracked[i].Object == body) return;
        var t = new TrackedBody(length, width, isPlayer: false) { Object = body };
        _tracked.Add(t);
        Simulation?.AddObstacle(t.Obstacle);
    }

    public void Untrack(SceneObject body)
    {
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            if (_tracked[i].Object != body) continue;
            Simulation?.RemoveObstacle(_tracked[i].Obstacle);
            _tracked.RemoveAt(i);
        }
    }

    private void UpdatePlayer(float dt)
    {
        if (Player == null || Player.IsDestroyed)
        {
            // Looked for in every step while missing (a walk over the objects, no allocation): the bus may be
            // built or put back on the road after the traffic, and must be seen from its first step.
            Player = Engine.FindWithTag(TrafficTags.Player);
        }
        _player.Object = Player;
        _player.Length = PlayerLength;
        _player.Width = PlayerWidth;
        var sim = Simulation!;
        sim.Focus = _player.Update(dt) ? _player.Obstacle.Position : null;
        for (int i = 0; i < _tracked.Count; i++) _tracked[i].Update(dt);
    }

    private void OnSpawned(TrafficVehicle v)
    {
        var kind = v.Kind;
        var pool = _pools[(int)kind];
        VehicleBody body;
        if (pool.Count > 0)
        {
            body = pool.Pop();
            if (body.Profile != v.Profile) body.Fit(v.Profile);
            body.Object.SetActive(true);
        }
        else
        {
            BuiltWhileDriving++;
            body = CreateVehicleObject(kind, v.Profile);
        }
        body.Object.Tag = v.Profile.Tag;
        body.Vehicle = v;
        v.UserData = body;
        Place(v, teleport: true);
    }

    private void OnRemoved(TrafficVehicle v)
    {
        if (v.UserData is not VehicleBody body || body.Object.IsDestroyed) return;
        body.Vehicle = null;
        body.Object.SetActive(false);
        _pools[(int)v.Kind].Push(body);
    }

    private VehicleBody CreateVehicleObject(VehicleKind kind, DriverProfile profile)
    {
        _created++;
        var obj = Engine.CreateObject(kind == VehicleKind.Bus ? "AI Bus" : "AI " + kind, Owner);
        var body = VehicleBody.Attach(obj, profile);
        // PERF: one handler per vehicle object, made with it; pooled objects keep theirs.
        body.Body.Collided += c => OnHit(body, c);
        SceneObject model;
        if (ModelFactory != null)
        {
            model = ModelFactory(kind) ?? throw new InvalidOperationException($"{Owner.Path}: TrafficSystem.ModelFactory gave no model for a {kind}");
        }
        else
        {
            model = Engine.CreateObject("Body");
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = _meshes[(int)kind] ??= VehicleModels.Box(new Vector3(profile.Width, profile.Height, profile.Length), kind.ToString());
            int colour = kind == VehicleKind.Car ? _created % VehicleModels.CarColourCount : 0;
            int key = (int)kind * 100 + colour;
            if (!_materials.TryGetValue(key, out var material))
                _materials[key] = material = new Material(kind.ToString(), VehicleModels.ColourOf(kind, colour)) { Gloss = 0.4f };
            renderer.SetMaterial(material);
        }
        model.Transform.SetParent(obj.Transform);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        return body;
    }

    /// <summary>Hits taken by the traffic so far.</summary>
    public int Hits { get; private set; }

    /// <summary>A vehicle hit by a body (the bus) brakes and stands a moment, pushed a little aside away from it.</summary>
    private void OnHit(VehicleBody body, in Collision c)
    {
        var v = body.Vehicle;
        var sim = Simulation;
        if (v == null || sim == null || c.OtherBody == null || c.Speed < Settings.HitSpeed) return;
        Hits++;
        // Only to its right, away from the oncoming lane; the push grows with the impact up to a metre.
        float aside = Vector3.Dot(c.Normal, v.Lane.RightAt(v.S));
        float push = aside > 0f ? MathF.Min(1f, aside * c.Speed * 0.1f) : 0f;
        sim.Hit(v, Settings.HitPause, push);
    }

    private static void Place(TrafficVehicle v, bool teleport)
    {
        if (v.UserData is not VehicleBody body) return;
        var f = v.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        if (teleport) body.Teleport(v.Position, rotation);
        else body.Move(v.Position, rotation);
    }
}
