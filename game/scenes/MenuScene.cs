using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>
/// The menu: the record's holder, the money, play (to the garage, with the interstitial), the quality
/// presets, the player's name, the links (the online-only ones behind the connectivity gate), adverts, a
/// welcome notice that goes by itself, the event system with its drag threshold, and the back key.
/// </summary>
public static class MenuScene
{
    public static void Build(Engine e)
    {
        var pal = new Palette();

        Backdrop.Roadside(e, pal, hall: false);
        Backdrop.Sun(e, new Vector3(40f, 150f, 0f));
        Backdrop.Camera(e, "Camera", new Vector3(2f, 2.4f, -13f), new Vector3(-5f, 2.2f, 1.5f));
        var bus = BusPrefab.BuildVisual(e, BusModels.All[0], pal, "OnibusVitrine");
        bus.Root.Transform.Position = new Vector3(0, 0, 1.75f);
        bus.Root.Transform.EulerAngles = new Vector3(0, 90f, 0);
        bus.FrontSign.AddComponent<LetreiroRolante1>();

        var nav = e.CreateObject("Navegacao");
        nav.AddComponent<Demonstracao>();
        var menu = nav.AddComponent<Menu>();
        var ads = e.CreateObject("Anuncios").AddComponent<AdmobAds>();
        var quality = e.CreateObject("Graficos").AddComponent<graficos>();

        var canvas = Canvas(e);
        var title = Label(e, canvas, "Titulo", Texts.Get("menu.title"), Top, new Vector2(0, 70), new Vector2(700, 90), 72f, color: Accent, bold: true);
        var subtitle = Label(e, canvas, "Subtitulo", Texts.Get("menu.subtitle"), Top, new Vector2(0, 130), new Vector2(700, 40), 26f);
        // In a small window the banner at the top would cover the title.
        title.Owner.AddComponent<ClearOfBanners>().Grupo = [subtitle];
        var money = Shared.MoneyPanel(e, canvas, TopRight, new Vector2(-20, 20));
        // Made before the panels, which then draw over a notice rather than under it.
        MoneyNoticePanel.Build(e, canvas, TopRight, new Vector2(-20, 84));
        // A greeting that removes itself after a few seconds. It is made before the panels, so each of them draws
        // over it, and it stands aside while one is open: it never covers a panel's title or the help.
        // Centred in the room right of the side panel (which ends at x = 360), so it never reaches PLAY.
        var welcome = Panel(e, canvas, "BemVindo", Top, new Vector2(180, 180), new Vector2(620, 56), new Color(0.1f, 0.45f, 0.2f, 0.9f));
        welcome.RaycastTarget = false;
        Label(e, welcome.Owner, "Texto", Texts.Get("menu.welcome"), Centre, Vector2.Zero, new Vector2(600, 50), 22f);
        welcome.Owner.AddComponent<SelfDestroyScript>();

        var side = Panel(e, canvas, "Principal", TopLeft, new Vector2(40, 170), new Vector2(320, 470)).Owner;
        side.GetComponent<Image>()!.Pivot = Vector2.Zero;
        var play = Button(e, side, "Jogar", Texts.Get("menu.play"), Top, new Vector2(0, 25), new Vector2(280, 70), ButtonGreen, 34f);
        play.OnClick.Bind(ads, nameof(AdmobAds.ShowInterestitial)).Bind(menu, nameof(Menu.ChangeScene), GameScenes.Garage);
        Label(e, side, "Qualidade", Texts.Get("menu.quality"), Top, new Vector2(0, 112), new Vector2(280, 30), 20f);
        var levels = new Button[6];
        for (int i = 0; i < levels.Length; i++)
        {
            var b = Button(e, side, "Graficos" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Top,
                new Vector2(-96f + (i % 3) * 96f, 150 + (i / 3) * 58), new Vector2(86, 50), ButtonGrey);
            b.OnClick.Bind(quality, "Graficos" + (i + 1));
            levels[i] = b;
        }
        side.AddComponent<QualityButtons>().Buttons = levels;
        var linksToggle = side.AddComponent<PanelToggle>();
        var linksButton = Button(e, side, "BotaoLinks", Texts.Get("menu.links"), Top, new Vector2(0, 290), new Vector2(280, 56));
        var adButton = Button(e, side, "Video", Texts.Get("menu.watchVideo"), Top, new Vector2(0, 356), new Vector2(280, 50), ButtonGrey, 20f);
        adButton.OnClick.Bind(ads, nameof(AdmobAds.ShowVideoRewarded)).Bind(money, nameof(Dinheiro.ANUNCIO500));
        var helpButton = Button(e, side, "Ajuda", Texts.Get("menu.help"), Top, new Vector2(-72, 414), new Vector2(136, 44), ButtonGrey, 16f);
        Button(e, side, "Configuracoes", Texts.Get("settings.open"), Top, new Vector2(72, 414), new Vector2(136, 44), ButtonGrey, 16f)
            .OnClick.Bind(ShellPanels.Settings(e), nameof(SettingsPanel.Abrir));

        var links = Panel(e, canvas, "Links", Right, new Vector2(-40, 30), new Vector2(560, 470));
        links.Owner.SetActive(false);
        linksToggle.Painel = links.Owner;
        linksButton.OnClick.Bind(linksToggle, nameof(PanelToggle.Alternar));
        LinkPanels.Templates(e, links.Owner, useFirst: true);
        Button(e, links.Owner, "MostrarBanner", Texts.Get("menu.showBanner"), BottomLeft, new Vector2(20, -30), new Vector2(130, 44), ButtonGrey, 15f)
            .OnClick.Bind(ads, nameof(AdmobAds.ShowBanner));
        Button(e, links.Owner, "EsconderBanner", Texts.Get("menu.hideBanner"), BottomRight, new Vector2(-20, -30), new Vector2(130, 44), ButtonGrey, 15f)
            .OnClick.Bind(ads, nameof(AdmobAds.HideBanner));

        Shared.NamePanel(e, canvas);
        Shared.HelpOverlay(e, canvas, helpButton, Shared.MenuHelp);

        // The name prompt would lie under the links or the help opened over it: it waits until they close. (Before
        // the welcome's watch, so that the welcome sees the prompt back in the frame the links close.)
        var prompt = canvas.AddComponent<StandAsideWhileAnyActive>();
        prompt.Objetos = new[] { links.Owner, canvas.Find("AjudaPainel")! };
        prompt.Alvo = canvas.Find("Nome")!;
        var aside = canvas.AddComponent<ShowWhileNoneActive>();
        aside.Objetos = new[] { links.Owner, canvas.Find("Nome")!, canvas.Find("AjudaPainel")! };
        aside.Alvo = welcome.Owner;

        // The video that pays is offered only while one has loaded; each press shows it.
        var offer = side.AddComponent<RewardedOffer>();
        offer.Botao = adButton.Owner;

        Shared.OnlineGate(e);
    }
}
