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
    public static void Build(Engine e)
    {
        var pal = new Palette();
        // The record's holder comes with every scene that shows money, so a scene started directly loads the
        // record before its first frame instead of storing zeros over it.
        Shared.DataHolder(e);
        Shared.EventSystem(e);
        e.CreateObject("Saida").AddComponent<ExitApp>();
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

        var info = Panel(e, canvas, "Info", BottomLeft, new Vector2(30, -90), new Vector2(430, 250)).Owner;
        var names = new SceneObject[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            // Each bus's name and blurb sit on the bus's own display object's twin, shown with it.
            var n = Label(e, info, "Nome" + models[i].Slot, models[i].Title.ToUpperInvariant(), Top, new Vector2(0, 24), new Vector2(400, 44), 34f, bold: true).Owner;
            names[i] = n;
        }
        Label(e, info, "Preco", Texts.Get("garage.price"), Top, new Vector2(-95, 78), new Vector2(170, 40), 24f, TextAlign.Right, Accent);
        var price = Label(e, info, "Valor", "", Top, new Vector2(95, 78), new Vector2(170, 40), 30f, TextAlign.Left, bold: true);

        var prev = Button(e, canvas, "Anterior", Texts.Get("garage.previous"), Left, new Vector2(490, 40), new Vector2(80, 80), ButtonGrey, 44f);
        var next = Button(e, canvas, "Proximo", Texts.Get("garage.next"), Right, new Vector2(-40, 40), new Vector2(80, 80), ButtonGrey, 44f);
        var buy = new SceneObject[models.Length];
        var start = new SceneObject[models.Length];
        var broke = new SceneObject[models.Length];
        var ask = new SceneObject[models.Length];
        var select = canvas.AddComponent<SelectionCar>();
        for (int i = 0; i < models.Length; i++)
        {
            var m = models[i];
            var b = Button(e, info, "Comprar" + m.Slot, Texts.Get(m.Price == 0 ? "garage.takeFree" : "garage.buy"), Bottom, new Vector2(-100, -24), new Vector2(180, 60), ButtonGreen, 24f);
            b.OnClick.Bind(select, "ComprarVeiculo" + m.Slot);
            b.Owner.SetActive(false);
            buy[i] = b.Owner;
            ask[i] = b.Owner;
            var s = Button(e, info, "Comecar" + m.Slot, Texts.Format("garage.drive", m.Title.ToUpperInvariant()), Bottom, new Vector2(100, -24), new Vector2(190, 60), ButtonBlue, 20f);
            s.OnClick.Bind(loader, nameof(LevelLoader.LoadLevel), m.Scene);
            s.Owner.SetActive(false);
            start[i] = s.Owner;
            // The notice stays until the player closes it.
            var notice = Panel(e, canvas, "SemDinheiro" + m.Slot, Centre, new Vector2(0, -40), new Vector2(520, 180), new Color(0.45f, 0.08f, 0.06f, 0.95f));
            Label(e, notice.Owner, "Texto", Texts.Format("garage.notEnoughMoney", m.Title), Top, new Vector2(0, 40), new Vector2(480, 40), 24f);
            Label(e, notice.Owner, "Preco", Texts.Format("garage.noticePrice", m.Price.ToString("C0", CultureInfo.CurrentCulture)), Top, new Vector2(0, 80), new Vector2(480, 30), 20f);
            var close = notice.Owner.AddComponent<PanelToggle>();
            close.Painel = notice.Owner;
            Button(e, notice.Owner, "Fechar", Texts.Get("common.ok"), Bottom, new Vector2(0, -20), new Vector2(140, 48), ButtonGrey).OnClick.Bind(close, nameof(PanelToggle.Esconder));
            notice.Owner.SetActive(false);
            broke[i] = notice.Owner;
        }
        // The bus's name follows the display: each name label is a child of nothing but is switched with its bus.
        var nameSwitch = canvas.AddComponent<FollowActive>();
        nameSwitch.Origem = vehicles;
        nameSwitch.Destino = names;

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
        prev.OnClick.Bind(select, nameof(SelectionCar.Anterior));
        next.OnClick.Bind(select, nameof(SelectionCar.Proximo));

        var back = Button(e, canvas, "Menu", Texts.Get("garage.menu"), TopRight, new Vector2(-20, 84), new Vector2(140, 52), ButtonGrey);
        back.Pivot = new Vector2(1, 0);
        back.OnClick.Bind(loader, nameof(LevelLoader.LoadLevel), GameScenes.Menu);
        var linksToggle = canvas.AddComponent<PanelToggle>();
        var linksButton = Button(e, canvas, "BotaoLinks", Texts.Get("garage.links"), TopRight, new Vector2(-170, 84), new Vector2(120, 52), ButtonGrey);
        linksButton.Pivot = new Vector2(1, 0);
        var links = Panel(e, canvas, "Links", Right, new Vector2(-140, -20), new Vector2(560, 440));
        LinkPanels.Templates(e, links.Owner, useFirst: false);
        LinkPanels.GarageExtras(e, links.Owner);
        links.Owner.SetActive(false);
        linksToggle.Painel = links.Owner;
        linksButton.OnClick.Bind(linksToggle, nameof(PanelToggle.Alternar));
        var help = Button(e, canvas, "Ajuda", Texts.Get("garage.help"), TopRight, new Vector2(-300, 84), new Vector2(56, 52), ButtonGrey, 28f);
        help.Pivot = new Vector2(1, 0);
        Shared.HelpOverlay(e, canvas, help, Shared.GarageHelp);
        _ = money;

        Shared.OnlineGate(e);
        SceneCheck.Run(e, GameScenes.Garage);
    }
}
