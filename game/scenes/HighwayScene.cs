using System.Numerics;
using Rodovia.Content;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;
using Rodovia.Shell;

namespace Rodovia.Scenes;

/// <summary>What the highway builder has made so far, for the parts that wire it up.</summary>
public sealed class HighwayContext
{
    public required Engine Engine;
    public required Route Route;
    public required Palette Palette;
    public required BusModel Model;
    public required BusRig Bus;
    public required VehiclePhysicsController Controller;
    public required DrivingHud Hud;
    public required SceneObject Sun;
    public readonly List<SpeedCameraRig> Cameras = new();
    public readonly List<TollLaneRig> Toll = new();
    public readonly List<TrafficLightRig> Lights = new();
    public readonly List<BusStopRig> Stops = new();
    public FuelStationRig? Fuel;
    public TerminalRig? Terminal;
    public TripGate? Trip;
}

/// <summary>
/// A driving scene: the highway world with its road events, AI traffic, the day passing, and one bus of the
/// garage with its cab, signs, doors, paint and tow, and the driving screen. One scene per bus.
/// </summary>
public static class HighwayScene
{
    public static void Build(Engine e, BusModel model, Route route)
    {
        var pal = new Palette();
        PhysicsWorld.For(e);
        e.CreateObject("Anuncios").AddComponent<AdmobAds>();

        HighwayScenery.Build(e, pal, route);
        Ground(e, route);
        var sun = e.CreateObject("Sol");
        sun.Transform.EulerAngles = new Vector3(0, 200f, 0);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        var day = sun.AddComponent<Dia_Noite>();
        // A game day of twelve minutes (half a minute a game hour) from the trip's departure at the terminal:
        // a drive of a few minutes sees the afternoon, the dusk and the night.
        day.DuracaoHoraM = 12f;
        day.TempoAtual = route.Terminal.DepartureHour;

        var hud = HighwayHud.Build(e, route.Cameras.Count(c => c.ShowsReading), model.Fare);
        var bus = BuildBus(e, pal, model, route);
        var ctx = new HighwayContext { Engine = e, Route = route, Palette = pal, Model = model, Bus = bus.Rig, Controller = bus.Controller, Hud = hud, Sun = sun };

        var lights = sun.AddComponent<NightLights>();
        lights.Dia = day;
        // The street lamps; the bus's headlights have their own switch (BusCab).
        var lamps = new List<Light>();
        e.Find("Cenario/Postes")!.GetComponentsInChildren(lamps, includeInactive: true);
        lights.Lampadas = lamps.Distinct().ToArray();
        WireBus(ctx);
        WireHud(ctx);
        HighwayRoadRules.Build(ctx);
        HighwayTraffic.Build(ctx);
        WireCamerasAndFuel(ctx);
        BusCab.Build(ctx);
        WorldEdge.Build(ctx);
        var hits = BusImpacts.Build(ctx);
        var account = HighwayPassengers.Build(ctx, hits);
        HighwayAutopilot.Build(ctx, account.Passageiros);
        if (model.OwnDrivingModel) WireOwnDrivingModel(ctx);
        ShellPanels.Pause(e);
        var rumble = e.CreateObject("Vibracao").AddComponent<PadRumble>();
        rumble.Multas.Add(ctx.Hud.FineNotice);
    }

    /// <summary>The ground's collider: one static box whose top is the ground plane, far wider than the map so nothing falls off it.</summary>
    private static void Ground(Engine e, Route route)
    {
        var g = e.CreateObject("Solo");
        var mid = (route.GroundMin + route.GroundMax) / 2f;
        g.Transform.Position = new Vector3(mid.X, -1f, mid.Y);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(20000f, 2f, 20000f);
    }

    private static (BusRig Rig, VehiclePhysicsController Controller) BuildBus(Engine e, Palette pal, BusModel m, Route route)
    {
        var rig = BusPrefab.BuildVisual(e, m, pal, "Onibus");
        var root = rig.Root;
        root.Tag = "Player";
        var start = route.StartPose;
        root.Transform.SetPositionAndRotation(start.Position + new Vector3(0, 0.05f, 0), Euler.ToRotation(0, start.Yaw, 0));
        var controller = BusSetup.Build(root);
        // The shared city-bus build, fitted to this body: size, mass and where the wheels stand.
        var rb = root.GetComponent<RigidBody>()!;
        rb.Mass = m.Mass;
        rb.CenterOfMass = m.CentreOfMass;
        var box = root.GetComponent<BoxCollider>()!;
        float front = m.WheelBase / 2f + m.FrontOverhang, rear = -(m.WheelBase / 2f + m.RearOverhang);
        box.Size = new Vector3(m.Width, m.Height - 0.4f, front - rear);
        box.Center = new Vector3(0, 0.4f + (m.Height - 0.4f) / 2f, (front + rear) / 2f);
        float compression = BusSetup.SuspensionDistance * BusSetup.TargetPosition + m.Mass * 9.81f / 4f / BusSetup.Spring;
        float mount = m.WheelRadius + BusSetup.SuspensionDistance - compression;
        // The controller, the model and the visuals list the wheels in one order: front left, front right, rear left, rear right.
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = controller.Wheels[i];
            w.Radius = m.WheelRadius;
            var c = rig.WheelCentres[i];
            w.Transform.LocalPosition = new Vector3(c.X, mount, c.Z);
            wheels[i] = w;
        }
        // Headlights: a cone from the bus's nose, tipped down a little, that lights the road ahead at night.
        var beam = e.CreateObject("LuzFarois", root);
        beam.Transform.LocalPosition = new Vector3(0, 1.1f, m.WheelBase / 2f + m.FrontOverhang + 0.2f);
        beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5f * MathX.Deg2Rad);
        var lamp = beam.AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.SpotAngle = 24f;
        lamp.Color = new Color(1f, 0.95f, 0.8f);
        lamp.Range = 60f;
        lamp.Intensity = 3.5f;
        controller.FuelCapacity = m.TankLitres;
        controller.FuelLevel = m.StartLitres;
        controller.LitresPerKilowattHour = FuelEconomy.LitresPerKilowattHour(m.TankLitres, route.Terminal.Road.Path.Length);
        if (!m.OwnDrivingModel)
        {
            var visuals = root.AddComponent<WheelVisuals>();
            visuals.Rodas = wheels;
            visuals.Modelos = rig.Wheels;
        }
        return (rig, controller);
    }

    private static void WireBus(HighwayContext c)
    {
        var e = c.Engine;
        var rig = c.Bus;
        var root = rig.Root;
        var hud = c.Hud;

        var wheel = root.AddComponent<Volante>();
        wheel.objVolante = rig.SteeringWheel;
        wheel.Rotacao = Volante.Tipos.GirarEmZ;
        var speedo = root.AddComponent<Velocimetro>();
        speedo.ponteiroEixoZ = rig.Needle.Transform;
        speedo.angleFactor = BusInterior.DialDegreesPerKmh; // the face's scale

        var hiss = Sounds.Hiss();
        foreach (var hinge in rig.DoorHinges)
        {
            var src = hinge.AddComponent<AudioSource>();
            src.Clip = hiss;
            src.Loop = true;
            src.PlayOnStart = true;
            src.Volume = 0f;
            var door = hinge.AddComponent<botaotest>();
            door.yourButton = hud.DoorButton.Owner;
            door.rotacAberto = new Vector3(0, -95f, 0);
            door.rotacFechado = Vector3.Zero;
            door.som = src;
            door.volumeAberto = 0.5f;
            door.volumeFechado = 0f;
        }

        rig.FrontSign.AddComponent<LetreiroRolante1>();
        var cycle = rig.RearSign.AddComponent<TrocaItinerario>();
        foreach (var t in c.Model.Itineraries)
            cycle.textures.Add(PixelFont.Sign(Texts.Get(t), 128, 16, new Color(0.05f, 0.05f, 0.05f), new Color(1f, 0.65f, 0.1f)));
        var led = rig.SideDisplay.AddComponent<UVScroller_C>();
        led.MainoffsetX = 0.12f;

        var skin = rig.Body.AddComponent<URL_texture>();
        skin.inputText = hud.SkinAddress;
        skin.Mensagem = hud.SkinMessage;
        hud.SkinApply.OnClick.Bind(skin, nameof(URL_texture.skin));
        var colours = root.AddComponent<SetMaterialManager>();
        colours.matIndex.AddRange(rig.Liveries);
        colours.busPart.Add(rig.Body);
        for (int i = 0; i < hud.ColourButtons.Length; i++) hud.ColourButtons[i].OnClick.Bind(colours, nameof(SetMaterialManager.SetColor), i);

        var tow = root.AddComponent<guincho>();
        var start = c.Route.StartPose;
        tow.posiinicial = start.Position + new Vector3(0, 0.05f, 0);
        tow.rotacaoinicial = new Vector3(0, start.Yaw, 0);
        tow.valorguincho = 350f;
        tow.player = root;
        root.AddComponent<TowFuel>().Tanque = c.Controller;
        root.AddComponent<TowClearance>().Guincho = tow;
        BindTow(hud.TowButton, root);

        // Three views: the driver's seat, behind the bus, and high above it.
        var views = e.CreateObject("Cameras");
        var cabMount = e.CreateObject("SuporteCabine", rig.CabEye);
        var cab = e.CreateObject("CameraCabine", cabMount);
        cab.AddComponent<Camera>().FieldOfView = 68f;
        var adjust = cabMount.AddComponent<PosicCamera>();
        var b = hud.CameraButtons;
        adjust.botaoAlturaMais = b[0];
        adjust.botaoAlturaMenos = b[1];
        adjust.botaoAnguloMais = b[2];
        adjust.botaoAnguloMenos = b[3];
        adjust.botaoDistanciaMais = b[4];
        adjust.botaoDistanciaMenos = b[5];
        var chase = e.CreateObject("CameraTraseira", views);
        chase.AddComponent<Camera>().FieldOfView = 60f;
        var follow = chase.AddComponent<FollowCamera>();
        follow.Alvo = root;
        follow.Distancia = c.Model.Length + 4f;
        follow.Altura = 4.5f;
        var high = e.CreateObject("CameraAlta", views);
        high.AddComponent<Camera>().FieldOfView = 55f;
        var top = high.AddComponent<FollowCamera>();
        top.Alvo = root;
        top.Distancia = 28f;
        top.Altura = 24f;
        top.Suavidade = 2f;
        var switcher = views.AddComponent<TrocaCam>();
        switcher.Camera1 = cab;
        switcher.Camera2 = chase;
        switcher.Camera3 = high;
        switcher.CamAtiva = 1;
        hud.ViewButton.OnClick.Bind(switcher, nameof(TrocaCam.TrocarCam), 1);
        var cabOnly = views.AddComponent<FollowActive>();
        cabOnly.Origem = new[] { cab };
        cabOnly.Destino = new[] { hud.Speed.Owner.Parent! };
        cabOnly.Oposto = true;
    }

    /// <summary>What a press of a tow button does: the bus back at the terminal and charged, with fuel enough, and room there.</summary>
    internal static void BindTow(Button button, SceneObject bus) =>
        button.OnClick.Bind(bus.GetComponent<guincho>()!, nameof(guincho.Setguinchar))
            .Bind(bus.GetComponent<TowFuel>()!, nameof(TowFuel.Reabastecer))
            .Bind(bus.GetComponent<TowClearance>()!, nameof(TowClearance.Liberar));

    private static void WireHud(HighwayContext c)
    {
        var e = c.Engine;
        var hud = c.Hud;
        var gauge = hud.Canvas.AddComponent<SistemaDeGasolinaESono>();
        gauge.UPGasolina = hud.FuelBar;
        gauge.DOWNGasolina = hud.FuelBack;
        gauge.controleDeGasolina = hud.FuelSlider;
        // The gauge shows the tank: its own drain is off and the feed sets its slider from the tank each frame.
        gauge.variaçaoDeConsumo = 0f;
        var feed = hud.Canvas.AddComponent<FuelGaugeFeed>();
        feed.Tanque = c.Controller;
        feed.Nivel = hud.FuelSlider;
        var readout = hud.Canvas.AddComponent<SpeedReadout>();
        readout.Onibus = c.Controller;
        readout.Velocidade = hud.Speed;
        readout.Marcha = hud.Gear;
        var loader = hud.Canvas.AddComponent<LevelLoader>();
        hud.GarageButton.OnClick.Bind(loader, nameof(LevelLoader.LoadLevel), GameScenes.Garage);
        var skinToggle = hud.SkinPanel.Parent!.AddComponent<PanelToggle>();
        skinToggle.Painel = hud.SkinPanel;
        hud.SkinButton.OnClick.Bind(skinToggle, nameof(PanelToggle.Alternar));
        Shared.HelpOverlay(e, hud.Canvas, hud.HelpButton, Texts.Join("\n", Shared.DrivingHelp, BusCab.Help(e)));
        BindActions(hud);
    }

    /// <summary>The bound keys and pad buttons press the driving screen's buttons.</summary>
    private static void BindActions(DrivingHud hud)
    {
        void Press(GameAction action, Button button)
        {
            var a = hud.Canvas.AddComponent<ActionButton>();
            a.Acao = action;
            a.Botao = button;
        }
        Press(GameAction.View, hud.ViewButton);
        Press(GameAction.Doors, hud.DoorButton);
        Press(GameAction.Tow, hud.TowButton);
        var toggle = hud.Canvas.AddComponent<ActionToggle>();
        toggle.Acao = GameAction.Camera;
        foreach (var b in hud.CameraButtons) toggle.Objetos.Add(b.Owner);
        toggle.Frame = hud.CameraPanel;
        toggle.FoldedHeight = HighwayHud.CameraPanelFolded;
    }

    /// <summary>The speed cameras' components with the notice and readings, and the fuel station with its pay control.</summary>
    private static void WireCamerasAndFuel(HighwayContext c)
    {
        int reading = 0;
        foreach (var cam in c.Cameras)
        {
            if (cam.Plan.ShowsReading)
            {
                var r = cam.Volume.AddComponent<Radar>();
                r.Tag = "Player";
                r.Limite = cam.Plan.LimitKmh;
                r.velocidade = c.Hud.RadarReadings[reading++];
                r.Multaa = c.Hud.FineNotice;
            }
            else
            {
                var r = cam.Volume.AddComponent<Radar2>();
                r.Tag = "Player";
                r.Limite = cam.Plan.LimitKmh;
                r.Multaa = c.Hud.FineNotice;
            }
        }
        var fuel = c.Fuel!;
        var station = fuel.Volume.AddComponent<testegasolina>();
        station.refillSpeed = 10f;
        station.armazenar = fuel.Root;
        // The pump's control measures this bus's free tank space; leaving the pump then charges for it.
        var busBox = c.Bus.Root.GetComponent<BoxCollider>()!;
        c.Hud.RefuelButton.OnClick.Bind(station, nameof(testegasolina.armarzenar), busBox);
    }

    /// <summary>The bus driven by the game's own wheel-collider model instead of the package's drive.</summary>
    private static void WireOwnDrivingModel(HighwayContext c)
    {
        var rig = c.Bus;
        var w = c.Controller.Wheels;
        var vc = rig.Root.AddComponent<VehicleController>();
        vc.leftFrontWheelCollider = w[0];
        vc.rightFrontWheelCollider = w[1];
        vc.leftRearWheelCollider = w[2];
        vc.rightRearWheelCollider = w[3];
        vc.leftFrontWheelMesh = rig.Wheels[0];
        vc.rightFrontWheelMesh = rig.Wheels[1];
        vc.leftRearWheelMesh = rig.Wheels[2];
        vc.rightRearWheelMesh = rig.Wheels[3];
        vc.centerOfMass = rig.CentreOfMass;
        // Torque per unit of throttle per kilogram: a fifth gives a loaded minibus's pull on all four wheels.
        vc.torqueForceWheel = 0.2f;
    }
}
