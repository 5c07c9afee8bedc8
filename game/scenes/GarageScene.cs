using System.Globalization;
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>
/// The garage: four buses on the turntable (one shown at a time), next and previous, the price, a buy
/// button and a not-enough-money notice per bus, a start button per bus that leads to its own highway
/// scene, the money, back to the menu.
/// </summary>
public static class GarageScene
{
    // The bus's colours on its start button: a chip this far in from the left and this wide, with as much again before the caption.
    private const float ChipLeft = 8f, ChipWidth = 26f;

    /// <summary>The room at a start button's left that its caption leaves to the colour chip.</summary>
    public const float ChipRoom = ChipLeft * 2f + ChipWidth;

    public static void Build(Engine e)
    {
        var pal = new Palette();
        e.CreateObject("Anuncios").AddComponent<AdmobAds>();
        Backdrop.Roadside(e, pal, hall: true);
        Backdrop.Sun(e, new Vector3(50f, 200f, 0f));
        Backdrop.Camera(e, "Camera", new Vector3(-4f, 3.2f, 4f), new Vector3(-4.5f, 1.4f, 22f), 50f);

        var models = BusModels.All;
        var display = e.CreateObject("Vitrine");
        var vehicles = new SceneObject[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            var rig = BusPrefab.BuildVisual(e, models[i], pal, "Onibus" + models[i].Slot, display);
            rig.Root.Transform.LocalPosition = new Vector3(0, 0.22f, 22f);
            rig.Root.Transform.LocalEulerAngles = new Vector3(0, 235f, 0);
            rig.FrontSign.AddComponent<LetreiroRolante1>();
            vehicles[i] = rig.Root;
        }

        var canvas = Canvas(e);
        var loader = canvas.AddComponent<LevelLoader>();
        Label(e, canvas, "Titulo", Texts.Get("garage.title"), TopLeft, new Vector2(70, 10), new Vector2(400, 60), 44f, TextAlign.Left, Accent, bold: true).Pivot = Vector2.Zero;
        var money = Shared.MoneyPanel(e, canvas, TopRight, new Vector2(-20, 20));
        // Made before the panels, which then draw over a notice rather than under it.
        MoneyNoticePanel.Build(e, canvas, TopRight, new Vector2(-20, 146));

        // The selected bus's sheet on the left, clear of the turntable: its name, price and what it earns.
        var info = Panel(e, canvas, "Info", TopLeft, new Vector2(30, 130), new Vector2(400, 400)).Owner;
        info.GetComponent<Image>()!.Pivot = Vector2.Zero;
        var sheets = new SceneObject[models.Length];
        var culture = e.Device.Culture;
        for (int i = 0; i < models.Length; i++)
        {
            var m = models[i];
            var f = m.Figures;
            var sheet = Group(e, info, "Ficha" + m.Slot);
            Label(e, sheet, "Nome", Texts.Upper(m.Title), Top, new Vector2(0, 24), new Vector2(380, 44), 34f, bold: true);
            FigureRow(e, sheet, "Viagem", 0, Texts.Get("screens.garage.fare"), MoneyText.Of(e, f.Fare));
            // The seats, and the standing places the driving screen's count of those on board includes.
            FigureRow(e, sheet, "Lugares", 1, Texts.Get("screens.garage.seats"),
                f.Standing > 0 ? Texts.Format("screens.garage.seatsStanding", f.Seats, f.Standing) : f.Seats.ToString(culture));
            float top = BusFigures.GovernedSpeedKmh(new Rodovia.Platform.Vehicles.VehiclePhysicsController(), m.WheelRadius);
            FigureRow(e, sheet, "VelocidadeMaxima", 2, Texts.Get("screens.garage.topSpeed"), Texts.Format("screens.garage.kmh", MathF.Round(top)));
            sheets[i] = sheet;
        }
        Label(e, info, "Preco", Texts.Get("garage.price"), TopLeft, new Vector2(20, 84), new Vector2(130, 40), 24f, TextAlign.Left, Accent).Pivot = Vector2.Zero;
        // The price keeps its plain number; the currency's sign stands beside it where the culture puts it.
        var price = Label(e, info, "Valor", "", TopLeft, new Vector2(200, 80), new Vector2(180, 44), 30f, TextAlign.Left, bold: true);
        price.Pivot = Vector2.Zero;
        var sign = Label(e, info, "Moeda", "", TopLeft, new Vector2(200, 80), new Vector2(60, 44), 30f, TextAlign.Right, Accent, bold: true);
        sign.Pivot = Vector2.Zero;
        var currency = sign.Owner.AddComponent<CurrencySign>();
        currency.Simbolo = sign;
        currency.Valor = price;

        // Paging sits at the turntable's edges, below the bus, so neither button covers it.
        var prev = Button(e, canvas, "Anterior", Texts.Get("garage.previous"), TopLeft, new Vector2(450, 450), new Vector2(80, 80), ButtonGrey, 44f);
        prev.Pivot = Vector2.Zero;
        var next = Button(e, canvas, "Proximo", Texts.Get("garage.next"), TopRight, new Vector2(-30, 450), new Vector2(80, 80), ButtonGrey, 44f);
        next.Pivot = new Vector2(1, 0);

        // One start button per bus, each in its own place along the bottom with its bus's colours, so every
        // owned bus can be driven whichever is on show.
        var fleet = Panel(e, canvas, "Frota", Bottom, new Vector2(0, -84), new Vector2(1180, 88)).Owner;
        fleet.GetComponent<Image>()!.Pivot = new Vector2(0.5f, 1f);
        var buy = new SceneObject[models.Length];
        var start = new SceneObject[models.Length];
        var startButtons = new Button[models.Length];
        var broke = new SceneObject[models.Length];
        var ask = new SceneObject[models.Length];
        var select = canvas.AddComponent<SelectionCar>();
        float column = 1180f / models.Length;
        for (int i = 0; i < models.Length; i++)
        {
            var m = models[i];
            string name = m.Title;
            var b = Button(e, info, "Comprar" + m.Slot, Texts.Get(m.Price == 0 ? "garage.takeFree" : "garage.buy"), Bottom, new Vector2(0, -20), new Vector2(240, 60), ButtonGreen, 24f);
            b.Pivot = new Vector2(0.5f, 1f);
            b.OnClick.Bind(select, "ComprarVeiculo" + m.Slot);
            b.Owner.SetActive(false);
            buy[i] = b.Owner;
            ask[i] = b.Owner;
            // Where the buy button stands, the sheet of a bus the player has says so.
            var owned = Label(e, sheets[i], "Possui", Texts.Get("garage.owned"), Bottom, new Vector2(0, -30), new Vector2(360, 40), 24f, color: Accent, bold: true);
            var ownedShown = info.AddComponent<ShowWhileNoneActive>();
            ownedShown.Objetos = [b.Owner];
            ownedShown.Alvo = owned.Owner;
            var s = Button(e, fleet, "Comecar" + m.Slot, Texts.Format("garage.drive", Texts.Upper(name)), Left, new Vector2(column * i + 10, 0), new Vector2(column - 20, 64), ButtonBlue, 20f);
            s.Pivot = new Vector2(0, 0.5f);
            s.TextInset = ChipRoom;
            s.OnClick.Bind(loader, nameof(LevelLoader.LoadLevel), m.Scene);
            // The bus's own colours on the button: its livery with its stripe.
            var chip = e.CreateObject("Cores", s.Owner).AddComponent<Image>();
            chip.Color = m.Livery;
            chip.RaycastTarget = false;
            chip.Place(Left, new Vector2(ChipLeft, 0), new Vector2(ChipWidth, 44), new Vector2(0, 0.5f));
            var stripe = e.CreateObject("Faixa", chip.Owner).AddComponent<Image>();
            stripe.Color = m.Stripe;
            stripe.RaycastTarget = false;
            stripe.Place(Centre, Vector2.Zero, new Vector2(ChipWidth, 10));
            s.Owner.SetActive(false);
            start[i] = s.Owner;
            startButtons[i] = s;
            // The notice stays until the player closes it.
            var notice = Panel(e, canvas, "SemDinheiro" + m.Slot, Centre, new Vector2(0, -40), new Vector2(520, 180), new Color(0.45f, 0.08f, 0.06f, 0.95f));
            // A long bus name is drawn smaller, inside the notice.
            Label(e, notice.Owner, "Texto", Texts.Format("garage.notEnoughMoney", name), Top, new Vector2(0, 40), new Vector2(480, 40), 24f).ShrinkToFit = true;
            Label(e, notice.Owner, "Preco", Texts.Format("garage.noticePrice", MoneyText.Of(e, m.Price)), Top, new Vector2(0, 80), new Vector2(480, 30), 20f).ShrinkToFit = true;
            var close = notice.Owner.AddComponent<PanelToggle>();
            close.Painel = notice.Owner;
            Button(e, notice.Owner, "Fechar", Texts.Get("common.ok"), Bottom, new Vector2(0, -20), new Vector2(140, 48), ButtonGrey).OnClick.Bind(close, nameof(PanelToggle.Esconder));
            notice.Owner.SetActive(false);
            broke[i] = notice.Owner;
        }
        var marker = fleet.AddComponent<SelectedStartButton>();
        marker.Botoes = startButtons;
        var none = fleet.AddComponent<ShowWhileNoneActive>();
        none.Objetos = start;
        none.Alvo = Label(e, fleet, "Vazio", Texts.Get("screens.garage.noBus"), Centre, Vector2.Zero, new Vector2(1100, 40), 22f).Owner;
        // The sheet follows the bus on show.
        var sheetSwitch = canvas.AddComponent<FollowActive>();
        sheetSwitch.Origem = vehicles;
        sheetSwitch.Destino = sheets;

        select.BotaoProximo = next.Owner;
        select.BotaoAnterior = prev.Owner;
        select.Veiculos = vehicles;
        select.BotoesComprar = buy;
        select.DinheiroInsuficiente = broke;
        select.DesejaComrpar = ask;
        select.ValorCarros = models.Select(m => m.Price).ToArray();
        select.BotaoComeçar = start;
        select.QuantidadeVeiculos = models.Length - 1;
        select.ValorVeiculos = price;
        select.NomesVeiculos = models.Select(m => m.Title).ToArray();
        prev.OnClick.Bind(select, nameof(SelectionCar.Anterior));
        next.OnClick.Bind(select, nameof(SelectionCar.Proximo));

        var back = Button(e, canvas, "Menu", Texts.Get("garage.menu"), TopRight, new Vector2(-20, 84), new Vector2(140, 52), ButtonGrey);
        back.Pivot = new Vector2(1, 0);
        back.OnClick.Bind(loader, nameof(LevelLoader.LoadLevel), GameScenes.Menu);
        var linksToggle = canvas.AddComponent<PanelToggle>();
        var linksButton = Button(e, canvas, "BotaoLinks", Texts.Get("garage.links"), TopRight, new Vector2(-170, 84), new Vector2(120, 52), ButtonGrey);
        linksButton.Pivot = new Vector2(1, 0);
        var links = Panel(e, canvas, "Links", Right, new Vector2(-140, -20), new Vector2(560, 440));
        LinkPanels.GarageExtras(e, links.Owner, LinkPanels.Templates(e, links.Owner, useFirst: false));
        links.Owner.SetActive(false);
        linksToggle.Painel = links.Owner;
        linksButton.OnClick.Bind(linksToggle, nameof(PanelToggle.Alternar));
        var help = Button(e, canvas, "Ajuda", Texts.Get("garage.help"), TopRight, new Vector2(-300, 84), new Vector2(56, 52), ButtonGrey, 28f);
        help.Pivot = new Vector2(1, 0);
        Shared.HelpOverlay(e, canvas, help, Shared.GarageHelp);
        _ = money;

        Shared.OnlineGate(e);
    }

    /// <summary>One line of a bus's sheet: what it is, then its figure.</summary>
    private static void FigureRow(Engine e, SceneObject sheet, string name, int row, string caption, string value)
    {
        float y = 150 + row * 44;
        Label(e, sheet, name + "Rotulo", caption, TopLeft, new Vector2(20, y), new Vector2(220, 36), 22f, TextAlign.Left, new Color(0.8f, 0.85f, 0.9f)).Pivot = Vector2.Zero;
        Label(e, sheet, name, value, TopRight, new Vector2(-20, y), new Vector2(150, 36), 24f, TextAlign.Right, bold: true).Pivot = new Vector2(1, 0);
    }
}
