using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The driving screen's elements that the scene wires to its components.</summary>
public sealed class DrivingHud
{
    public required SceneObject Canvas;
    public required Dinheiro Money;
    public required Slider FuelSlider;
    public required Image FuelBar, FuelBack;
    public required Label Speed, Gear;
    public required Button[] CameraButtons;   // height +, height −, angle +, angle −, side +, side −
    public required Image CameraPanel;
    public required Button ViewButton, GarageButton, TowButton, DoorButton, SkinButton, SkinApply, HelpButton;
    public required Button[] ColourButtons;
    public required TextInput SkinAddress;
    public required SceneObject SkinPanel;
    public required DriveControlsVisibility DriveControls;
    public required Label SkinMessage;
    public required SceneObject FineNotice;
    public required Label[] RadarReadings;
    public required Image StopNotice;
    public required SceneObject FuelPanel;
    public required Button RefuelButton;
    public required SceneObject PayPanel;
    public required Button PayButton, WaterButton;
    public required SceneObject PayLocked;
}

public static class HighwayHud
{
    /// <summary>
    /// The column of each camera button (−1 left, +1 right): raise and lower side by side, then each turn and
    /// each shift on the side it goes to. Turning "plus" turns by −anguloPorClick, to the left; shifting "plus"
    /// goes along the camera's right.
    /// </summary>
    public static readonly int[] CameraColumn = { -1, 1, -1, 1, 1, -1 };

    /// <summary>Canvas units kept free at the top left for the clock.</summary>
    public const float ClockClearance = 64f;

    /// <summary>Heights of the camera panel, with its six buttons and folded round the view switcher alone.</summary>
    public const float CameraPanelHeight = 250f, CameraPanelFolded = 66f;

    public static DrivingHud Build(Engine e, int radarCount, float fare)
    {
        var canvas = Canvas(e, "Canvas");
        // Top left, under the clock: money, then fuel. The clock is 30 GUI pixels tall, which is 60 canvas units in
        // the smallest window (half the reference size) and fewer in any larger one.
        var money = Shared.MoneyPanel(e, canvas, TopLeft, new Vector2(10, ClockClearance));
        money.Owner.GetComponent<Image>()!.Pivot = Vector2.Zero;
        var fuel = Panel(e, canvas, "Combustivel", TopLeft, new Vector2(10, ClockClearance + 60), new Vector2(240, 56));
        fuel.Pivot = Vector2.Zero;
        Label(e, fuel.Owner, "Rotulo", Texts.Get("driving.fuel"), TopLeft, new Vector2(12, 4), new Vector2(200, 22), 16f, TextAlign.Left, Accent).Pivot = Vector2.Zero;
        var back = e.CreateObject("Fundo", fuel.Owner).AddComponent<Image>();
        back.Color = new Color(0.15f, 0.15f, 0.18f);
        back.Place(TopLeft, new Vector2(12, 30), new Vector2(216, 16), Vector2.Zero);
        var bar = e.CreateObject("Barra", fuel.Owner).AddComponent<Image>();
        bar.Color = Color.Green;
        bar.Place(TopLeft, new Vector2(12, 30), new Vector2(216, 16), Vector2.Zero);
        var slider = e.CreateObject("Nivel", fuel.Owner).AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        slider.Interactable = false;
        // The slider holds the level; the bar shows it, so the slider itself takes no room.
        slider.Place(TopLeft, new Vector2(12, 48), new Vector2(216, 4), Vector2.Zero);

        // Speed at the bottom centre, the gear in its own box beside it, large enough to read in a small window.
        // The cab's lamps stand just beyond the panel's 200 units, either side.
        var speedPanel = Panel(e, canvas, "Velocidade", Bottom, new Vector2(0, -16), new Vector2(200, 84));
        speedPanel.Pivot = new Vector2(0.5f, 1f);
        var speed = Label(e, speedPanel.Owner, "Valor", "0", TopLeft, new Vector2(4, 10), new Vector2(94, 64), 48f, TextAlign.Right, bold: true);
        speed.Pivot = Vector2.Zero;
        Label(e, speedPanel.Owner, "Unidade", Texts.Get("driving.speedUnit"), TopLeft, new Vector2(100, 36), new Vector2(46, 30), 18f, TextAlign.Left, Accent).Pivot = Vector2.Zero;
        var gearBox = Panel(e, speedPanel.Owner, "CaixaMarcha", Right, new Vector2(-6, 0), new Vector2(46, 60), new Color(0.12f, 0.14f, 0.2f, 0.95f));
        gearBox.Pivot = new Vector2(1, 0.5f);
        var gear = Label(e, gearBox.Owner, "Marcha", "1", Centre, Vector2.Zero, new Vector2(44, 56), 36f, bold: true);

        // Left column: the view switcher and the six camera buttons.
        // Placed by its top edge, which stays where it is when the panel folds round the view switcher alone.
        var camPanel = Panel(e, canvas, "Camera", Left, new Vector2(10, 30 - CameraPanelHeight / 2f), new Vector2(150, CameraPanelHeight));
        camPanel.Pivot = Vector2.Zero;
        var view = Button(e, camPanel.Owner, "Vista", Texts.Get("driving.view"), Top, new Vector2(0, 10), new Vector2(130, 46), ButtonBlue, 20f);
        view.Pivot = new Vector2(0.5f, 0);
        string[] names = { "AlturaMais", "AlturaMenos", "AnguloMais", "AnguloMenos", "DistanciaMais", "DistanciaMenos" };
        string[] fallback = { Texts.Get("driving.camera.up"), Texts.Get("driving.camera.down"), Texts.Get("driving.camera.turnLeft"), Texts.Get("driving.camera.turnRight"), Texts.Get("driving.camera.right"), Texts.Get("driving.camera.left") };
        var camButtons = new Button[6];
        for (int i = 0; i < 6; i++)
        {
            // A button that moves or turns the camera to the left stands in the left column, to the right in the right one.
            var b = Button(e, camPanel.Owner, names[i], fallback[i], Top, new Vector2(CameraColumn[i] * 34, 66 + (i / 2) * 58), new Vector2(62, 50), ButtonGrey, 15f);
            b.Pivot = new Vector2(0.5f, 0);
            camButtons[i] = b;
        }

        // Top right: back to the garage, tow, doors, paint, help.
        var tools = Panel(e, canvas, "Acoes", TopRight, new Vector2(-10, 60), new Vector2(150, 300));
        tools.Pivot = new Vector2(1, 0);
        Button Tool(string name, string text, int row, Color c)
        {
            var b = Button(e, tools.Owner, name, text, Top, new Vector2(0, 10 + row * 57), new Vector2(130, 48), c, 18f);
            b.Pivot = new Vector2(0.5f, 0);
            return b;
        }
        var garage = Tool("Garagem", Texts.Get("driving.garage"), 0, ButtonGrey);
        var tow = Tool("Guincho", Texts.Get("driving.tow"), 1, ButtonRed);
        var door = Tool("Porta", Texts.Get("driving.door"), 2, ButtonBlue);
        var skin = Tool("Pintura", Texts.Get("driving.paint"), 3, ButtonBlue);
        var help = Tool("Ajuda", Texts.Get("driving.help"), 4, ButtonGrey);

        var skinPanel = Panel(e, canvas, "PainelPintura", Centre, new Vector2(0, -60), new Vector2(620, 270));
        Label(e, skinPanel.Owner, "Titulo", Texts.Get("driving.paint.title"), Top, new Vector2(0, 18), new Vector2(560, 34), 24f, color: Accent);
        var address = Input(e, skinPanel.Owner, "Endereco", Texts.Get("driving.paint.address"), Top, new Vector2(-70, 64), new Vector2(420, 46));
        var apply = Button(e, skinPanel.Owner, "Aplicar", Texts.Get("driving.paint.apply"), Top, new Vector2(215, 64), new Vector2(130, 46), ButtonGreen, 20f);
        // Why a skin did not come (the log keeps the details), or that it is on its way.
        var skinMessage = Label(e, skinPanel.Owner, "Mensagem", "", Top, new Vector2(0, 122), new Vector2(580, 28), 18f, color: new Color(1f, 0.85f, 0.5f));
        var closer = skinPanel.Owner.AddComponent<PanelToggle>();
        closer.Painel = skinPanel.Owner;
        var close = Button(e, skinPanel.Owner, "Fechar", "X", TopRight, new Vector2(-10, 10), new Vector2(44, 40), ButtonGrey, 22f);
        close.Pivot = new Vector2(1, 0);
        close.OnClick.Bind(closer, nameof(PanelToggle.Esconder));
        Label(e, skinPanel.Owner, "Cores", Texts.Get("driving.paint.colours"), Top, new Vector2(0, 160), new Vector2(560, 28), 20f);
        Color[] swatch = { new(0.93f, 0.93f, 0.9f), new(0.12f, 0.3f, 0.7f), new(0.78f, 0.12f, 0.1f), new(0.1f, 0.55f, 0.3f), new(0.96f, 0.78f, 0.12f) };
        var colours = new Button[swatch.Length];
        for (int i = 0; i < swatch.Length; i++)
            colours[i] = Button(e, skinPanel.Owner, "Cor" + i, "", Top, new Vector2(-200 + i * 100, 200), new Vector2(80, 48), swatch[i]);
        skinPanel.Owner.SetActive(false);

        // Notices: the fine, the radar's reading, a bus stop ahead, the fuel and terminal panels.
        var fine = Panel(e, canvas, "Multa", Centre, new Vector2(0, -170), new Vector2(560, 90), new Color(0.7f, 0.05f, 0.05f, 0.92f));
        Label(e, fine.Owner, "Texto", Texts.Get("driving.fine.title"), Top, new Vector2(0, 14), new Vector2(540, 36), 28f, bold: true);
        Label(e, fine.Owner, "Valor", Texts.Format("driving.fine.amount", MoneyText.Of(e, 520f)), Top, new Vector2(0, 52), new Vector2(540, 30), 22f);
        fine.Owner.SetActive(false);
        var readings = new Label[radarCount];
        for (int i = 0; i < radarCount; i++)
        {
            // Each camera's reading stands in a panel that says what it is, shown while there is a reading;
            // below the banner, above the fine notice.
            var panel = Panel(e, canvas, "Radar" + (i + 1), Top, new Vector2(0, 100), new Vector2(250, 44), new Color(0.05f, 0.07f, 0.12f, 0.9f));
            panel.Pivot = new Vector2(0.5f, 0);
            panel.RaycastTarget = false;
            Label(e, panel.Owner, "Rotulo", Texts.Get("screens.radar.caption"), Left, new Vector2(12, 0), new Vector2(90, 36), 18f, TextAlign.Left, Accent).Pivot = new Vector2(0, 0.5f);
            readings[i] = Label(e, panel.Owner, "LeituraRadar" + (i + 1), "", Centre, new Vector2(20, 0), new Vector2(80, 40), 32f, TextAlign.Right, new Color(1f, 0.85f, 0.1f), bold: true);
            Label(e, panel.Owner, "Unidade", Texts.Get("driving.speedUnit"), Right, new Vector2(-12, 0), new Vector2(60, 36), 18f, TextAlign.Right, Accent).Pivot = new Vector2(1, 0.5f);
        }
        var readingPanels = canvas.AddComponent<ShowWhileText>();
        readingPanels.Textos = readings;
        var stop = e.CreateObject("AvisoPonto", canvas).AddComponent<Image>();
        stop.Texture = World.PixelFont.Sign(Texts.Get("world.sign.busStop"), 128, 24, new Color(0.1f, 0.3f, 0.7f), Color.White);
        stop.Place(Top, new Vector2(0, 130), new Vector2(420, 80));
        stop.CornerRadius = 8f;

        var fuelPanel = Panel(e, canvas, "PainelPosto", Centre, new Vector2(0, 110), new Vector2(300, 150), new Color(0.05f, 0.25f, 0.5f, 0.9f));
        Label(e, fuelPanel.Owner, "Texto", Texts.Format("driving.station.price", MoneyText.Of(e, 5f)), Top, new Vector2(0, 16), new Vector2(240, 30), 20f);
        var refuel = Button(e, fuelPanel.Owner, "Abastecer", Texts.Get("driving.station.refuel"), Top, new Vector2(0, 60), new Vector2(200, 60), ButtonGreen, 24f);
        fuelPanel.Owner.SetActive(false);
        var payPanel = Panel(e, canvas, "PainelTerminal", Centre, new Vector2(0, 110), new Vector2(340, 150), new Color(0.1f, 0.35f, 0.15f, 0.9f));
        Label(e, payPanel.Owner, "Texto", Texts.Get("driving.terminal.title"), Top, new Vector2(0, 16), new Vector2(320, 30), 20f);
        var pay = Button(e, payPanel.Owner, "Receber", Texts.Format("driving.terminal.collect", MoneyText.Of(e, fare)), Top, new Vector2(-50, 60), new Vector2(220, 60), ButtonGreen, 20f);
        var locked = Label(e, payPanel.Owner, "Aviso", Texts.Get("driving.terminal.locked"), Top, new Vector2(-50, 60), new Vector2(220, 60), 16f, color: new Color(1f, 0.9f, 0.6f));
        // It names the next checkpoint in the pay button's place, beside the water button: a long name is drawn smaller.
        locked.ShrinkToFit = true;
        var water = Button(e, payPanel.Owner, "Agua", Texts.Format("driving.terminal.water", MoneyText.Of(e, 2f)), Top, new Vector2(115, 60), new Vector2(90, 60), ButtonBlue, 16f);
        payPanel.Owner.SetActive(false);

        // Money notices under the action buttons, clear of the banner, the road's notices and the pedals.
        MoneyNoticePanel.Build(e, canvas, TopRight, new Vector2(-10, 370));

        // The on-screen driving controls: steering at the bottom left, pedals and hand brake at the bottom right.
        // They show while the pointer drives and step aside for keys and gamepads (see DriveControlsVisibility).
        var controls = Group(e, canvas, "Controles");
        controls.GetComponent<Image>()!.RaycastTarget = false;
        Drive(e, controls, "Esquerda", DriveAction.SteerLeft, BottomLeft, new Vector2(20, -20));
        Drive(e, controls, "Direita", DriveAction.SteerRight, BottomLeft, new Vector2(160, -20));
        Drive(e, controls, "Acelerar", DriveAction.Accelerate, BottomRight, new Vector2(-20, -20));
        Drive(e, controls, "Freio", DriveAction.BrakeReverse, BottomRight, new Vector2(-160, -20));
        Drive(e, controls, "FreioDeMao", DriveAction.HandBrake, BottomRight, new Vector2(-300, -20), new Vector2(100, 80));
        var visibility = canvas.AddComponent<DriveControlsVisibility>();
        visibility.Controles = controls;

        return new DrivingHud
        {
            Canvas = canvas, Money = money, FuelSlider = slider, FuelBar = bar, FuelBack = back, Speed = speed, Gear = gear,
            CameraButtons = camButtons, CameraPanel = camPanel, ViewButton = view, GarageButton = garage, TowButton = tow, DoorButton = door,
            SkinButton = skin, SkinApply = apply, HelpButton = help, ColourButtons = colours, SkinAddress = address,
            SkinPanel = skinPanel.Owner, DriveControls = visibility, SkinMessage = skinMessage, FineNotice = fine.Owner, RadarReadings = readings, StopNotice = stop,
            FuelPanel = fuelPanel.Owner, RefuelButton = refuel, PayPanel = payPanel.Owner, PayButton = pay, WaterButton = water, PayLocked = locked.Owner,
        };
    }

    private static void Drive(Engine e, SceneObject canvas, string name, DriveAction action, Vector2 anchor, Vector2 pos, Vector2? size = null)
    {
        var c = e.CreateObject(name, canvas).AddComponent<DriveControl>();
        c.Action = action;
        c.Place(anchor, pos, size ?? new Vector2(120, 120));
    }
}
