/*
 * Loads real game scenes headless and asserts on the rectangles, captions and visibility that come
 * out of the layout. Scene tests go through Start, which resets the static record, player name and
 * language, builds an engine over a temporary directory, loads the scene and runs three frames. A
 * test then finds elements by path with At, acts on them by clicks, direct calls or an input
 * source, runs more frames so the screen reacts, and measures with Overlap, AssertFits or the hit
 * test. Because that state is static, tests that switch language after Start put Portuguese back
 * in a finally. One engine at a time is held in a field, and a test that starts another disposes
 * the previous engine's Prefs first.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;
using Rodovia.Platform.Window;
using Rodovia.Scenes;
using Rodovia.Scenes.Prefabs;
using Rodovia.Shell;

namespace Rodovia.Tests.Game.Scenes;

/// <summary>What a player sees on the garage, the menu and the driving screen, measured on the laid-out screen.</summary>
[Collection("GameRecord")]
public class ScreenLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own empty
    /// data directory and no saved preferences pass between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rodovia-screens").FullName;
    /// <summary>
    /// Null until Start has built an engine. A test that disposes the Prefs itself sets this back
    /// to null, so that Dispose does not do it a second time.
    /// </summary>
    private Engine? _engine;

    /// <summary>
    /// The engine was given the directory as its DataDir, so its Prefs are disposed before the
    /// directory is deleted. The null check covers tests that never call Start.
    /// </summary>
    public void Dispose()
    {
        _engine?.Prefs.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns the engine with the scene loaded and three frames run, so elements are laid out when
    /// the test first reads them. The before callback runs after the resets and ahead of the
    /// engine's creation: whatever it puts in the record, the name or the language is what the
    /// scene starts with, and the resets cannot wipe it.
    /// </summary>
    private (Engine Engine, HeadlessHost Host) Start(string scene, int width = 1280, int height = 720, bool offline = false, Action? before = null)
    {
        // These are static and would otherwise still hold what an earlier test left, such as owned
        // buses, money or a player name.
        DataGame.ResetRecordForTests();
        Nome.NomePlayer = "";
        Texts.SetLanguage(Texts.Portuguese);
        before?.Invoke();
        var log = new Log(toStandardError: false);
        _engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = _dir, Culture = "pt-BR", Offline = offline }, log);
        // The window size is set ahead of loading the scene, so the scene never starts at one size
        // and has to adapt to another.
        _engine.Screen.Width = width;
        _engine.Screen.Height = height;
        _engine.LoadSceneNow(scene);
        var host = new HeadlessHost(_engine);
        host.Run(3);
        return (_engine, host);
    }

    /// <summary>
    /// Fails with the type and path in the message both when the object is missing and when it
    /// lacks the component, so a renamed path shows up by name and not as a null reference further
    /// on.
    /// </summary>
    private static T At<T>(Engine e, string path) where T : class => e.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// spanning 0 to 10 and the next starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_speed_panel_steps_aside_in_the_cab_view_whose_dashboard_has_its_own_speedometer()
    {
        var (e, host) = Start("Highway1");
        var panel = e.Find("Canvas/Velocidade")!;
        var views = e.FindComponent<TrocaCam>()!;
        Assert.True(panel.ActiveSelf);
        views.TrocarCam(2); // behind the bus, then on past the high view to the cab
        host.Run(2);
        Assert.Equal(0, views.CamAtiva);
        Assert.False(panel.ActiveSelf);
        // One step on from view 0 is the only change made between the two checks, so the panel's
        // return can only come from leaving the cab view.
        views.TrocarCam(1);
        host.Run(2);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// Notes where the element stands before the banner is up, checks it is clear of the banner
    /// once shown, then hides the banner and expects exactly the old position. The two window sizes
    /// pull in opposite directions: at 640 wide the element must have moved and at 1280 it must not
    /// have, so shifting it regardless of need fails too.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Menu, "Canvas/Titulo", 640, 360)]
    [InlineData(GameScenes.Menu, "Canvas/Titulo", 1280, 720)]
    [InlineData("Highway1", "Canvas/Passageiros", 640, 360)]
    [InlineData("Highway1", "Canvas/Passageiros", 1280, 720)]
    public void The_banner_never_covers_the_menu_title_or_the_passenger_panel_which_go_back_when_it_goes(string scene, string path, int width, int height)
    {
        var (e, host) = Start(scene, width, height);
        var element = At<UiElement>(e, path);
        // Only the menu has a subtitle to follow its title. On the road this stays null and the
        // check that both moved by the same amount is skipped.
        var subtitle = scene == GameScenes.Menu ? At<UiElement>(e, "Canvas/Subtitulo") : null;
        var place = element.Position;
        var subtitlePlace = subtitle?.Position ?? Vector2.Zero;
        host.Run(90); // the banner loads and shows
        // The banner belongs to the ad network's own screen object and not to the scene, so it is
        // looked up there. Both sides are compared by ScreenRect because the two objects need not
        // share a canvas.
        var banner = AdNetwork.For(e).ScreenObject.Find("Banners/Banner 1")!.GetComponent<Image>()!;
        Assert.True(banner.Owner.ActiveInHierarchy);
        Assert.False(Overlap(element.ScreenRect, banner.ScreenRect));
        // Only where the banner would cover it does it move; the subtitle keeps its place under the title.
        Assert.Equal(width < 1280, element.Position != place);
        if (subtitle != null) Assert.Equal(element.Position - place, subtitle.Position - subtitlePlace);

        e.FindComponent<AdmobAds>()!.HideBanner();
        host.Run(2);
        Assert.Equal(place, element.Position);
    }

    /// <summary>
    /// The same move is checked on a running menu and on a paused road, and in a window too low to
    /// give the panel full clearance. In that low window the test asks for the panel's bottom to
    /// sit on the window's edge, within half a pixel, and accepts that the banner may still cover
    /// part of it.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Menu, "CanvasConfiguracoes", 1280, 720)]
    [InlineData("Highway1", "CanvasPausa", 1280, 720)]
    [InlineData("Highway1", "CanvasPausa", 640, 360)]
    public void The_settings_panel_moves_below_the_banner_as_far_as_the_window_lets_it(string scene, string canvas, int width, int height)
    {
        var (e, host) = Start(scene, width, height);
        var panel = At<UiElement>(e, canvas + "/Configuracoes/Painel");
        var place = panel.Position;
        host.Run(90); // the banner loads and shows
        // On the road the settings open from the pause, which stops the game's clock and its frame ticks.
        if (scene != GameScenes.Menu) At<PauseMenu>(e, canvas).Pausar();
        At<SettingsPanel>(e, canvas).Abrir();
        host.Run(2);
        var banner = AdNetwork.For(e).ScreenObject.Find("Banners/Banner 1")!.GetComponent<Image>()!;
        Assert.True(banner.Owner.ActiveInHierarchy);
        var r = panel.ScreenRect;
        Assert.True(r.Y + r.Height <= height + 0.5f, $"the panel runs {r.Y + r.Height - height} pixels off the bottom");
        // Where the window has the room the panel is clear of the banner; where it has not, it goes down to the edge.
        if (height >= 720) Assert.False(Overlap(r, banner.ScreenRect), $"the banner covers the panel's top at {width}×{height}");
        else Assert.Equal(height, r.Y + r.Height, 0.5f);

        // On the road the game is still paused here, so the panel's way back must not depend on
        // the game's clock any more than its way down did.
        e.FindComponent<AdmobAds>()!.HideBanner();
        host.Run(2);
        Assert.Equal(place, panel.Position);
    }

    /// <summary>
    /// Pairs each highway with each language, so a stop name that is too long in just one language
    /// fails as a case of its own.
    /// </summary>
    public static TheoryData<string, string> HighwaysInBothLanguages()
    {
        var d = new TheoryData<string, string>();
        foreach (var h in GameScenes.Highways)
            foreach (var lang in Texts.Languages) d.Add(h, lang);
        return d;
    }

    /// <summary>
    /// Formats each stop's line and measures it against the label's box directly, without driving
    /// the route. The widths come from the approximate measurer, so no real font has to be loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(HighwaysInBothLanguages))]
    public void Every_stop_of_the_route_fits_the_next_stop_line_without_running_into_the_waiting_count(string scene, string language)
    {
        var (e, _) = Start(scene);
        try
        {
            Texts.SetLanguage(language);
            var people = e.FindComponent<BusPassengers>()!;
            var line = At<Label>(e, "Canvas/Passageiros/Proximo");
            var waiting = At<Label>(e, "Canvas/Passageiros/Esperando");
            // The waiting line is measured with a two-digit count, which is longer than the single
            // digits a nearly empty stop would give.
            var longest = Texts.Format("passengers.hud.waiting", 88);
            Assert.True(ApproximateTextMeasurer.Instance.Width(longest, waiting.FontSize) <= waiting.Size.X, longest);
            // Nomes holds text keys, not finished names. Each is translated first and then placed
            // in the sentence, so the width measured belongs to the language under test.
            foreach (var name in people.Nomes)
            {
                var text = Texts.Format("passengers.hud.next", Texts.Get(name));
                Assert.True(ApproximateTextMeasurer.Instance.Width(text, line.FontSize) <= line.Size.X, $"'{text}' is wider than its {line.Size.X} px");
            }
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    /// <summary>
    /// Owned buses are given as slots counted from 1, the selection as an index counted from 0. So
    /// { [1, 2], 1 } shows slot 2, which the player has, while { [2, 4], 2 } shows slot 3, which
    /// the player does not have; that last case is the one that exercises the buy button.
    /// </summary>
    public static TheoryData<int[], int> Owned() => new()
    {
        { [1], 0 },
        { [1, 2], 0 },
        { [1, 2], 1 },
        { [1, 2, 3, 4], 3 },
        { [2, 4], 2 },
    };

    [Theory]
    [MemberData(nameof(Owned))]
    public void Each_owned_bus_has_its_own_start_button_labelled_with_it_whatever_bus_is_on_show(int[] owned, int selected)
    {
        var (e, host) = Start(GameScenes.Garage, before: () =>
        {
            // CarroFloat returns a reference into the record, so assigning to the call marks that
            // slot as owned.
            foreach (int n in owned) DataGame.CarroFloat(n) = 1f;
            DataGame.SelectionIndexCar = selected;
        });
        host.Run(2);
        var ui = (UiSystem)e.Ui!;
        var buttons = owned.Select(n => At<Button>(e, "Canvas/Frota/Comecar" + n)).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            Assert.True(ui.IsShown(b), b.Owner.Path);
            // Slots count from 1 and BusModels.All from 0, so slot 4 is read from All[3]. Titles
            // are stored in mixed case and the buttons show them in capitals.
            Assert.Contains(BusModels.All[owned[i] - 1].Title.ToUpperInvariant(), b.Text);
            // Pressable: nothing lies over its centre.
            var r = b.ScreenRect;
            Assert.Same(b, ui.HitTest(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
            // Comparing each button only with the ones before it visits each pair once and never
            // compares a button with itself.
            for (int j = 0; j < i; j++) Assert.False(Overlap(r, buttons[j].ScreenRect), $"{b.Owner.Name} overlaps {buttons[j].Owner.Name}");
        }
        foreach (var m in BusModels.All.Where(m => !owned.Contains(m.Slot)))
            Assert.False(ui.IsShown(At<Button>(e, "Canvas/Frota/Comecar" + m.Slot)));
        // Where the buy button stood, the sheet of a bus the player has says so.
        bool mine = owned.Contains(selected + 1);
        // The sheet's name is built from the index plus one. For owned slots 2 and 4 with index 2
        // this is Ficha3: mine is false, so the ownership label must be hidden and Comprar3 must
        // be shown.
        Assert.Equal(mine, ui.IsShown(At<Label>(e, $"Canvas/Info/Ficha{selected + 1}/Possui")));
        Assert.Equal(!mine, ui.IsShown(At<Button>(e, $"Canvas/Info/Comprar{selected + 1}")));
        // The button of the bus on show stands out from the others.
        var marked = buttons.Where(b => b.Color == e.Find("Canvas/Frota")!.GetComponent<SelectedStartButton>()!.Selecionado).ToList();
        // Exactly one start button carries the highlight colour when the bus on show is owned.
        // When it is not owned it has no start button, so none may be highlighted.
        Assert.Equal(owned.Contains(selected + 1) ? 1 : 0, marked.Count);

        // Clicking each one drives its own bus.
        var last = buttons[^1];
        // One press is made, on the last owned bus, because it leaves the garage. With slots 1 and
        // 2 owned and bus 1 on show, the press must lead to Highway2, which shows that the button
        // and not the selection decides the bus.
        Assert.True(ui.Click(last.Owner.Path, out var error), error);
        host.Run(2);
        Assert.Equal("Highway" + owned[^1], e.CurrentScene);
    }

    /// <summary>
    /// Three scenes in two languages, six cases in all.
    /// </summary>
    public static TheoryData<string, string> ScreensInBothLanguages()
    {
        var d = new TheoryData<string, string>();
        foreach (var lang in new[] { Texts.Portuguese, Texts.English })
            foreach (var scene in new[] { GameScenes.Menu, GameScenes.Garage, "Highway1" })
                d.Add(scene, lang);
        return d;
    }

    [Theory]
    [MemberData(nameof(ScreensInBothLanguages))]
    public void Every_button_s_caption_fits_its_face_clear_of_what_is_drawn_on_it(string scene, string language)
    {
        var (e, host) = Start(scene, before: () =>
        {
            // Every bus owned: each has its start button in the garage.
            foreach (var m in BusModels.All) DataGame.CarroFloat(m.Slot) = 1f;
            Nome.NomePlayer = "Ana";
        });
        try
        {
            Texts.SetLanguage(language);
            host.Run(2);
            ITextMeasurer m = ApproximateTextMeasurer.Instance;
            var buttons = new List<Button>();
            // Inactive buttons are included, so the captions of panels that are closed at this
            // moment are measured as well.
            e.FindComponents(buttons, includeInactive: true);
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                // A button without a caption, one that shows only a picture for example, has
                // nothing to fit.
                if (b.Text.Length == 0) continue;
                // Room is the width left to the caption after the inset and the rounded corners,
                // and Size is the font size chosen for that width. The assertion measures the
                // caption again at the chosen size, so it fails for a caption that is still too
                // wide after shrinking.
                float room = CaptionFit.Room(b.Size.X, b.Size.Y, b.TextInset, b.CornerRadius);
                float px = CaptionFit.Size(m, b.Text, b.FontSize, room, bold: true);
                Assert.True(m.Width(b.Text, px, true) <= room, $"{b.Owner.Path}: '{b.Text}' is {m.Width(b.Text, px, true):F0} wide at {px} px, in {room:F0}");
            }
            // Only the garage has start buttons with a chip. Returning from inside the try still
            // runs the finally, so the language is put back.
            if (scene != GameScenes.Garage) return;
            // The start buttons' captions keep clear of the bus's colour chip.
            foreach (var bus in BusModels.All)
            {
                var start = At<Button>(e, "Canvas/Frota/Comecar" + bus.Slot);
                var chip = At<Image>(e, $"Canvas/Frota/Comecar{bus.Slot}/Cores").ScreenRect;
                // TextInset is in the button's own units while ScreenRect is in screen pixels, so
                // the inset is converted before the two are compared. A button 200 wide drawn 100
                // pixels wide gives 0.5, and an inset of 40 then counts as 20 pixels.
                float scale = start.ScreenRect.Width / start.Size.X;
                Assert.True(chip.X + chip.Width <= start.ScreenRect.X + start.TextInset * scale, $"{bus.Title}'s chip reaches into its caption");
            }
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    /// <summary>Whether a label's text, at the size it is drawn at, stays inside the label's box.</summary>
    private static void AssertFits(Label l, string text)
    {
        ITextMeasurer m = ApproximateTextMeasurer.Instance;
        // A label that shrinks its text is judged at the reduced size, the others at their nominal
        // one; testing a shrinking label at its nominal size would report text that in fact fits.
        float px = l.ShrinkToFit ? CaptionFit.Size(m, text, l.FontSize, l.Size.X, l.Bold) : l.FontSize;
        int lines = text.Count(c => c == '\n') + 1;
        Assert.True(CaptionFit.Widest(m, text, px, l.Bold) <= l.Size.X, $"{l.Owner.Path}: '{text}' is too wide for {l.Size.X} even at {px} px");
        // Height is counted as one font size for each line plus 2 between lines: two lines at 20
        // need 2 × 20 + 2 = 42. Shrinking is worked out from the width alone, so a text with line
        // breaks can pass the width check and still fail here.
        Assert.True(lines * px + (lines - 1) * 2f <= l.Size.Y, $"{l.Owner.Path}: '{text}' is too tall for {l.Size.Y}");
    }

    /// <summary>
    /// Builds the longest forms of each notice and checks them against the label, without bringing
    /// about the event that would show it. The garage is visited once and then each bus's road in
    /// turn, each with an engine of its own.
    /// </summary>
    [Theory]
    [InlineData(Texts.Portuguese)]
    [InlineData(Texts.English)]
    public void Every_notice_that_names_a_bus_a_checkpoint_or_a_stop_or_counts_money_fits_its_box(string language)
    {
        try
        {
            var (e, host) = Start(GameScenes.Garage);
            Texts.SetLanguage(language);
            host.Run(2);
            foreach (var bus in BusModels.All)
                AssertFits(At<Label>(e, $"Canvas/SemDinheiro{bus.Slot}/Texto"), Texts.Format("garage.notEnoughMoney", bus.Title));
            // The next Start opens another engine over the same directory, so this one's Prefs are
            // closed first. Clearing the field keeps Dispose from closing them again if that Start
            // throws before it has stored a new engine.
            _engine!.Prefs.Dispose();
            _engine = null;
            foreach (var bus in BusModels.All)
            {
                (e, host) = Start(bus.Scene);
                // Start has just set the language to Portuguese again, so the one under test must
                // be chosen anew after each start.
                Texts.SetLanguage(language);
                host.Run(2);
                var gate = e.FindComponent<TripGate>()!;
                var hint = At<Label>(e, "Canvas/PainelTerminal/Aviso");
                for (int i = 0; i < gate.Pontos.Length; i++)
                    AssertFits(hint, Texts.Format("road.trip.next", Texts.Get(gate.Pontos[i]), i + 1, gate.Pontos.Length));
                var left = At<Label>(e, "Canvas/Deixados/Texto");
                // Two digits of passengers together with each stop on the timetable, so the
                // longest stop name is among the texts measured.
                foreach (var stop in e.FindComponent<PassengerHud>()!.Horario.Stops)
                    AssertFits(left, Texts.Format("passengers.leftBehind", 99, Texts.Get(stop.Title)));
                // The signal notice is looked for first because At throws when a path is missing,
                // and a road without one is no failure.
                if (e.Find("Canvas/Sinal") != null) AssertFits(At<Label>(e, "Canvas/Sinal/Texto"), Texts.Get("passengers.redLight"));
                // A money notice's longest reasons, summed many times over, and a large sum.
                var reason = At<Label>(e, "Canvas/AvisosDinheiro/Aviso1/Motivo");
                // The text is nested three deep: the detail is formatted, joined to its reason,
                // and the result is then wrapped with a repeat count of 99. Only the finished
                // string is measured, since that is what has to fit in the label.
                string refuel = Texts.Format("screens.money.withDetail", Texts.Get("screens.money.refuel"), Texts.Format("screens.money.refuelDetail", 400, MoneyText.Of(e, 5f)));
                string fine = Texts.Format("screens.money.withDetail", Texts.Get("screens.money.fine"), Texts.Format("screens.money.fineDetail", 188, 110));
                foreach (var t in new[] { refuel, fine }) AssertFits(reason, Texts.Format("screens.money.repeated", t, 99));
                // The amount is formatted in the device's culture, so the sign, the currency mark
                // and the group separators all count towards the width.
                AssertFits(At<Label>(e, "Canvas/AvisosDinheiro/Aviso1/Valor"), MoneyNotices.Amount(-999999f, e.Device.Culture));
                _engine!.Prefs.Dispose();
                _engine = null;
            }
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    /// <summary>
    /// Completes the trip by calling Concluir directly in place of driving the route, then reads
    /// the lines off the summary panel.
    /// </summary>
    [Theory]
    [InlineData(Texts.Portuguese)]
    [InlineData(Texts.English)]
    public void Every_line_of_the_trip_summary_fits_its_panel_and_counts_one_trip_as_one(string language)
    {
        try
        {
            var (e, host) = Start("Highway1");
            Texts.SetLanguage(language);
            host.Run(2);
            var account = e.FindComponent<ViagemResumo>()!;
            account.Concluir();
            host.Run(1);
            Assert.True(e.Find("Canvas/ResumoViagem")!.ActiveSelf);
            // The day's first trip is one trip, the next are trips.
            Assert.Contains(language == Texts.English ? " in 1 trip " : " em 1 viagem ", account.Linhas[^1].Text);
            // Completing again in the same engine must raise the day's count to 2 and bring the
            // plural. The expected phrases have a space at each end, so " in 1 trip " matches
            // neither "in 1 trips" nor "in 11 trip".
            account.Concluir();
            host.Run(1);
            Assert.Contains(language == Texts.English ? " in 2 trips " : " em 2 viagens ", account.Linhas[^1].Text);
            var panel = At<Image>(e, "Canvas/ResumoViagem");
            foreach (var line in account.Linhas)
            {
                Assert.NotEmpty(line.Text);
                AssertFits(line, line.Text);
                // AssertFits ties the text to its own label's box; this ties the box to the panel.
                // Without it, a label wider than the panel would pass.
                Assert.True(line.Position.X + line.Size.X <= panel.Size.X, $"{line.Owner.Path} runs out of the panel");
            }
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    /// <summary>
    /// Index 1 puts slot 2 on show, so Ficha2 is the visible sheet and Ficha1 must be hidden. The
    /// texts of a hidden sheet can still be read, which is how the seats of Ficha3 are checked
    /// without paging to it.
    /// </summary>
    [Fact]
    public void The_garage_sheet_shows_the_price_with_its_sign_and_what_the_bus_earns_and_neither_pager_covers_it()
    {
        var (e, host) = Start(GameScenes.Garage, before: () => DataGame.SelectionIndexCar = 1);
        var ui = (UiSystem)e.Ui!;
        Assert.Equal("18000", At<Label>(e, "Canvas/Info/Valor").Text);
        Assert.Equal("R$", At<Label>(e, "Canvas/Info/Moeda").Text);
        Assert.True(At<Label>(e, "Canvas/Info/Moeda").ScreenRect.X < At<Label>(e, "Canvas/Info/Valor").ScreenRect.X);
        Assert.True(ui.IsShown(At<Label>(e, "Canvas/Info/Ficha2/Viagem")));
        Assert.Equal("R$ 4.900", StateFixtureText(At<Label>(e, "Canvas/Info/Ficha2/Viagem").Text));
        // The standing places too, which the count of those on board while driving includes; none where there are none.
        Assert.Equal("24 + 12 em pé", At<Label>(e, "Canvas/Info/Ficha2/Lugares").Text);
        Assert.Equal("46", At<Label>(e, "Canvas/Info/Ficha3/Lugares").Text);
        Assert.False(ui.IsShown(At<Label>(e, "Canvas/Info/Ficha1/Viagem")));
        var info = At<Image>(e, "Canvas/Info").ScreenRect;
        var fleet = At<Image>(e, "Canvas/Frota").ScreenRect;
        foreach (var pager in new[] { "Canvas/Anterior", "Canvas/Proximo" })
        {
            // In this window of 720 pixels the last check asks for a top edge below 0.6 × 720 =
            // 432.
            var r = At<Button>(e, pager).ScreenRect;
            Assert.False(Overlap(r, info), pager);
            Assert.False(Overlap(r, fleet), pager);
            // Below the bus on the turntable: the lower third of the screen's upper part.
            Assert.True(r.Y > e.Screen.Height * 0.6f, pager);
        }
    }

    /// <summary>
    /// The formatted amount can hold a non-breaking space between the currency sign and the figure.
    /// It is turned into an ordinary space so that the expected text can be written plainly as "R$
    /// 4.900".
    /// </summary>
    private static string StateFixtureText(string s) => s.Replace('\u00A0', ' ');

    /// <summary>
    /// Works on the figures and on the money component in a bare TestWorld, so no engine or scene
    /// is started.
    /// </summary>
    [Fact]
    public void Each_bus_costs_more_and_earns_more_than_the_one_before_and_its_button_pays_its_fare()
    {
        for (int i = 1; i < BusFigures.All.Length; i++)
        {
            Assert.True(BusFigures.All[i].Price > BusFigures.All[i - 1].Price, $"slot {i + 1} price");
            Assert.True(BusFigures.All[i].Fare > BusFigures.All[i - 1].Fare, $"slot {i + 1} fare");
        }
        var w = new TestWorld();
        var money = w.Create("Dinheiro").AddComponent<Dinheiro>();
        foreach (var f in BusFigures.All)
        {
            // The record is cleared before each fare, so Result holds that one fare and not the
            // sum of those paid before it.
            DataGame.ResetRecordForTests();
            // FareOperation is the name of a method on Dinheiro, called here by reflection. A
            // figure that names a method which does not exist or is not public gives null and
            // fails at this line.
            typeof(Dinheiro).GetMethod(f.FareOperation)!.Invoke(money, null);
            Assert.Equal(f.Fare, DataGame.Result);
        }
        // A slot that no bus has must be refused with an exception, so that a wrong slot never
        // passes for some bus's figures.
        Assert.Throws<ArgumentOutOfRangeException>(() => BusFigures.Of(5));
    }

    /// <summary>
    /// Collects the readouts as named rectangles in screen pixels and checks that no two overlap,
    /// in a small, a middle and a large window. The names are there only to make a failure
    /// readable.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_clock_the_money_and_the_gear_are_readable_and_apart_at_every_window_size(int width, int height)
    {
        var (e, _) = Start("Highway1", width, height);
        var canvas = At<Canvas>(e, "Canvas");
        float gui = WindowHost.GuiScale(width, height);
        // The clock is not looked up in the scene. Its rectangle is worked out here as 50 by 30 in
        // the top left corner, times the same GUI scale the window host gives for this size.
        var clock = new Rect(0, 0, 50 * gui, 30 * gui);
        var money = At<Image>(e, "Canvas/Dinheiro").ScreenRect;
        var moneyText = At<Label>(e, "Canvas/Dinheiro/Valor");
        var gear = At<Label>(e, "Canvas/Velocidade/CaixaMarcha/Marcha");
        var speed = At<Label>(e, "Canvas/Velocidade/Valor");
        var rects = new List<(string Name, Rect Rect)> { ("clock", clock), ("money", money), ("gear", gear.ScreenRect), ("speed", speed.ScreenRect), ("fuel", At<Image>(e, "Canvas/Combustivel").ScreenRect) };
        // Lamps are added only where the road has them, so a missing lamp is not a failure.
        foreach (var lamp in new[] { "Canvas/LuzesCabine/SetaEsquerda", "Canvas/LuzesCabine/SetaDireita", "Canvas/LuzesCabine/Farol" })
            if (e.Find(lamp) != null) rects.Add((lamp, At<Image>(e, lamp).ScreenRect));
        // The lamps stand beside the speed panel, not on it.
        foreach (var (name, r) in rects.Where(x => x.Name.Contains("Luzes"))) Assert.False(Overlap(r, At<Image>(e, "Canvas/Velocidade").ScreenRect), name);
        // The money notices keep clear of the advert banner (320 × 50 pixels at the top centre, whatever the window).
        var banner = new Rect((width - 320) / 2f, 0, 320, 50);
        // The rows are named from Aviso1 up to the panel's row count. The banner they must avoid
        // does not scale with the window: at 640 wide it spans 160 to 480 across, at 1920 only 800
        // to 1120, so the small window leaves the least room beside it.
        var notices = Enumerable.Range(1, MoneyNoticePanel.Rows).Select(i => At<Image>(e, "Canvas/AvisosDinheiro/Aviso" + i).ScreenRect).ToList();
        foreach (var n in notices)
        {
            Assert.False(Overlap(n, banner), $"a money notice under the banner at {width}×{height}");
            foreach (var (name, r) in rects) Assert.False(Overlap(n, r), $"a money notice over {name}");
            Assert.False(Overlap(n, At<Image>(e, "Canvas/Velocidade").ScreenRect), "a money notice over the speed");
            Assert.False(Overlap(n, At<Image>(e, "Canvas/Acoes").ScreenRect), "a money notice over the action buttons");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = 0; j < i; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width}×{height}");
        // Pixels of text on screen: a dozen is the least a player reads at a glance.
        Assert.True(moneyText.FontSize * canvas.Scale >= 12f, "money text");
        // Font sizes are in canvas units, and multiplying by the canvas scale gives pixels on the
        // screen: a size of 24 at a scale of 0.5 is 12 pixels and just passes.
        Assert.True(gear.FontSize * canvas.Scale >= 12f, "gear text");
        // The left side is 15 × gui, so this holds as long as the GUI scale is at least 11 / 15,
        // about 0.73.
        Assert.True(MathF.Max(11f, 15f) * gui >= 11f);
    }

    /// <summary>
    /// The object names do not tell the direction: AnguloMais carries the turn-left caption and
    /// must stand on the left, while DistanciaMais moves right and must stand on the right. Place
    /// and caption are checked together so that swapping only one of them fails.
    /// </summary>
    [Fact]
    public void The_camera_buttons_stand_on_the_side_they_move_the_camera_to()
    {
        var (e, _) = Start("Highway1");
        // The middles are compared, so the order holds even for buttons of different widths.
        float Mid(string name) { var r = At<Button>(e, "Canvas/Camera/" + name).ScreenRect; return r.X + r.Width / 2; }
        Assert.True(Mid("AnguloMais") < Mid("AnguloMenos"), "turning left is on the left");
        Assert.True(Mid("DistanciaMenos") < Mid("DistanciaMais"), "moving left is on the left");
        Assert.Equal(Texts.Get("driving.camera.turnLeft"), At<Button>(e, "Canvas/Camera/AnguloMais").Text);
        Assert.Equal(Texts.Get("driving.camera.right"), At<Button>(e, "Canvas/Camera/DistanciaMais").Text);
    }

    [Fact]
    public void The_camera_key_hides_the_camera_buttons_and_folds_their_panel_round_the_view_switcher()
    {
        var (e, host) = Start("Highway1");
        var keys = new Keys();
        e.Input.AddSource(keys);
        host.Run(2);
        var panel = At<Image>(e, "Canvas/Camera");
        var open = panel.ScreenRect;
        var view = At<Button>(e, "Canvas/Camera/Vista").ScreenRect;
        // Keys hands over its list once and empties it, so the two frames that follow see a single
        // press and the panel toggles once, not back again.
        keys.Next.Add(Key.Q);
        host.Run(2);
        Assert.False(e.Find("Canvas/Camera/AlturaMais")!.ActiveSelf, "the buttons are hidden");
        var folded = panel.ScreenRect;
        Assert.Equal(open.Y, folded.Y, 0.01f); // its top edge, and the view switcher with it, stay put
        Assert.True(folded.Height < open.Height / 2, $"the panel stays {folded.Height} high for one button");
        // The switcher's rectangle must be exactly the same as before folding, so a player can
        // press it in the same spot in either state.
        Assert.Equal(view, At<Button>(e, "Canvas/Camera/Vista").ScreenRect);
        Assert.True(view.Y + view.Height <= folded.Y + folded.Height, "the view switcher sticks out of its panel");
        keys.Next.Add(Key.Q);
        host.Run(2);
        Assert.True(e.Find("Canvas/Camera/AlturaMais")!.ActiveSelf, "the buttons are back");
        Assert.Equal(open, panel.ScreenRect);
    }

    /// <summary>
    /// Holds the throttle open from a standstill and compares the label with the controller's gear
    /// while the gearbox works its way up.
    /// </summary>
    [Theory]
    [InlineData("Highway1")]
    [InlineData("Highway2")]
    [InlineData("Highway3")]
    [InlineData("Highway4")]
    public void The_gear_readout_is_the_gear_the_gearbox_is_in_for_every_bus(string scene)
    {
        var (e, host) = Start(scene);
        var throttle = new HeldThrottle();
        e.Input.AddSource(throttle);
        var controller = e.FindWithTag("Player")!.GetComponent<VehiclePhysicsController>()!;
        var gear = At<Label>(e, "Canvas/Velocidade/CaixaMarcha/Marcha");
        var seen = new HashSet<int>();
        // 1200 steps, which is twenty seconds at sixty a second. The gear is recorded on each step
        // but the label is compared on each thirtieth only.
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            seen.Add(controller.Gear);
            if (i % 30 == 0) Assert.Equal(controller.Gear.ToString(System.Globalization.CultureInfo.InvariantCulture), gear.Text);
        }
        // These two checks keep the test from passing on a bus that never moved: with one gear
        // throughout, a label that never changes would agree with it each time.
        Assert.True(controller.SpeedKmh > 40f, $"{scene} reached only {controller.SpeedKmh:F0} km/h");
        Assert.True(seen.Max() >= 3, $"{scene} never left gear {seen.Max()} at {controller.SpeedKmh:F0} km/h");
    }

    /// <summary>
    /// Reports full throttle on each sample, like a key that is never let go.
    /// </summary>
    private sealed class HeldThrottle : IInputSource
    {
        public void Sample(InputFrame frame) => frame.Axis(InputAxis.Vertical, 1f);
    }

    /// <summary>
    /// Checks that the help and its key column are inside the window and apart from each other,
    /// then goes through the draw order to make sure that nothing else on their canvas is painted
    /// on top.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Menu, 1280, 720)]
    [InlineData("Highway1", 1280, 720)]
    [InlineData("Highway1", 960, 720)]
    [InlineData("Highway1", 1920, 1080)]
    public void The_help_and_its_column_of_keys_lie_wholly_on_the_screen_over_the_rest_of_it(string scene, int width, int height)
    {
        var (e, host) = Start(scene, width, height);
        e.FindComponent<Rodovia.Game.HelpOverlay>()!.Alternar();
        host.Run(1);
        var ui = (UiSystem)e.Ui!;
        var help = At<Image>(e, "Canvas/AjudaPainel");
        var keys = At<Image>(e, "Canvas/AjudaPainel/Teclas");
        Assert.True(ui.IsShown(help) && ui.IsShown(keys));
        foreach (var r in new[] { help.ScreenRect, keys.ScreenRect })
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} is not inside {width}×{height}");
        Assert.False(Overlap(help.ScreenRect, keys.ScreenRect), $"{help.ScreenRect} {keys.ScreenRect}");
        // It is drawn over the rest of its screen: nothing of the screen is drawn after it but its own.
        static bool Within(SceneObject o, SceneObject root)
        {
            // Climbs from the object through its parents, starting with the object itself, so the
            // root counts as being within itself.
            for (var p = o; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }
        var list = ui.DrawList;
        var canvas = help.Owner.GetComponentInParent<Canvas>();
        // The list is in drawing order, later entries on top. If the help's own elements end at
        // entry 60, each entry from 61 on must belong to another canvas.
        int last = -1;
        for (int i = 0; i < list.Count; i++)
            if (Within(list[i].Owner, help.Owner)) last = i;
        for (int i = last + 1; i < list.Count; i++)
            Assert.True(list[i].Owner.GetComponentInParent<Canvas>() != canvas, $"{list[i].Owner.Path} is drawn over the help");
    }

    /// <summary>
    /// Refuses each address, so pressing a link takes the path for a failed opening and no browser
    /// starts on the machine running the tests.
    /// </summary>
    private sealed class NoBrowser : IAddressOpener
    {
        public bool Open(string address) => false;
    }

    [Fact]
    public void A_link_the_system_cannot_open_says_so_naming_the_page_and_the_notice_goes_after_a_while()
    {
        var (e, host) = Start(GameScenes.Menu);
        e.Device.Opener = new NoBrowser();
        // Fixes the network state the device reports, so the outcome does not depend on the
        // connection of the machine running the tests.
        e.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        // The name prompt is up when the menu opens without a player name; it is closed so that it
        // cannot be in the way of the press.
        e.Find("Canvas/Nome")!.SetActive(false);
        host.Run(2);
        var ui = (UiSystem)e.Ui!;
        var notice = e.Find("Conexao/AvisoEndereco")!;
        Assert.False(notice.ActiveSelf);
        Assert.True(ui.Click("Conexao/Botoes/Desconto", out var error), error);
        host.Run(1);
        Assert.True(ui.IsShown(notice.GetComponent<Image>()!));
        var text = At<Label>(e, "Conexao/AvisoEndereco/Texto").Text;
        var address = e.Config.GetString("links.linklojaone.btnOne");
        // The notice names the address only up to its first question mark, so "page?from=game"
        // would be shown as "page".
        Assert.Equal(Texts.Format("links.notOpened", address.Split('?')[0]), text);
        // It takes none of the clicks meant for the buttons it lies over.
        var r = notice.GetComponent<Image>()!.ScreenRect;
        // Three points along the middle of the notice, near each end and at the centre. Each must
        // hit nothing or something other than the notice and its direct children, so the press
        // reaches what lies beneath.
        foreach (var x in new[] { r.X + 5, r.X + r.Width / 2, r.X + r.Width - 5 })
        {
            var hit = ui.HitTest(new Vector2(x, r.Y + r.Height / 2));
            Assert.True(hit == null || (hit.Owner != notice && hit.Owner.Parent != notice), $"the notice takes a click at {x}");
        }
        // 420 frames, seven seconds at sixty a second, by which time the notice must have closed
        // without any press.
        host.Run(7 * 60);
        Assert.False(notice.ActiveSelf);
    }

    [Theory]
    [InlineData(GameScenes.Menu, "Canvas/Principal/BotaoLinks")]
    [InlineData(GameScenes.Garage, "Canvas/BotaoLinks")]
    public void The_links_panel_s_buttons_lie_inside_it(string scene, string opener)
    {
        var (e, host) = Start(scene);
        // The null-conditional call lets one test serve both scenes, whether or not the scene has
        // a name prompt.
        e.Find("Canvas/Nome")?.SetActive(false);
        host.Run(1);
        var ui = (UiSystem)e.Ui!;
        Assert.True(ui.Click(opener, out var error), error);
        host.Run(1);
        var panel = At<Image>(e, "Canvas/Links").ScreenRect;
        var buttons = new List<Button>();
        e.Find("Canvas/Links")!.GetComponentsInChildren(buttons);
        // Guards the loop below: with no buttons found it would check nothing and pass.
        Assert.True(buttons.Count >= 6);
        for (int i = 0; i < buttons.Count; i++)
        {
            var r = buttons[i].ScreenRect;
            Assert.True(ui.IsShown(buttons[i]), buttons[i].Owner.Path);
            Assert.True(r.X >= panel.X && r.Y >= panel.Y && r.X + r.Width <= panel.X + panel.Width && r.Y + r.Height <= panel.Y + panel.Height, $"{buttons[i].Owner.Path} runs out of the panel");
        }
    }

    /// <summary>
    /// Each language gets four cases for the menu and the garage and five for each of two roads, so
    /// 14 in a language and 28 in all.
    /// </summary>
    public static TheoryData<string, string, string> ScreenStates()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var lang in new[] { Texts.Portuguese, Texts.English })
        {
            d.Add(GameScenes.Menu, "", lang);
            d.Add(GameScenes.Menu, "links", lang);
            d.Add(GameScenes.Garage, "", lang);
            d.Add(GameScenes.Garage, "links", lang);
            foreach (var scene in new[] { "Highway1", "Highway2" })
            {
                d.Add(scene, "", lang);
                d.Add(scene, "paint", lang);
                d.Add(scene, "pause", lang);
                d.Add(scene, "settings", lang);
                d.Add(scene, "controls", lang);
            }
        }
        return d;
    }

    /// <summary>
    /// Brings the screen into the given state by the presses or calls that lead there, then
    /// compares each pair of shown controls. All the buses are owned and a name is set, so the
    /// garage has its start buttons and the name prompt has no reason to open.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenStates))]
    public void No_two_things_to_press_overlap_on_any_screen(string scene, string state, string language)
    {
        try
        {
            var (e, host) = Start(scene, before: () =>
            {
                foreach (var m in BusModels.All) DataGame.CarroFloat(m.Slot) = 1f;
                Nome.NomePlayer = "Ana";
            });
            Texts.SetLanguage(language);
            host.Run(2);
            var ui = (UiSystem)e.Ui!;
            if (state == "paint") Assert.True(ui.Click("Canvas/Acoes/Pintura", out var err), err);
            if (state == "links") Assert.True(ui.Click(scene == GameScenes.Menu ? "Canvas/Principal/BotaoLinks" : "Canvas/BotaoLinks", out var err2), err2);
            // The states build on each other: the settings open from the pause, and the controls
            // are page 1 of the settings. Frames run between the steps so that each panel is up
            // before the next step acts on it.
            if (state is "pause" or "settings" or "controls") e.FindComponent<PauseMenu>()!.Pausar();
            host.Run(1);
            if (state is "settings" or "controls") e.FindComponent<PauseMenu>()!.AbrirConfiguracoes();
            host.Run(1);
            if (state == "controls") e.FindComponent<SettingsPanel>()!.Pagina(1);
            host.Run(2);
            // Everything that takes a press, as the screen shows it now (the settings over the pause over the drive).
            var shown = new List<UiElement>();
            foreach (var el in ui.DrawList) if (el is Button or Slider or TextInput && ui.IsShown(el)) shown.Add(el);
            // All the overlapping pairs are gathered before the assertion, so a single failure
            // lists each one by path.
            var bad = new List<string>();
            for (int i = 0; i < shown.Count; i++)
                for (int j = 0; j < i; j++)
                    if (Overlap(shown[i].ScreenRect, shown[j].ScreenRect)) bad.Add($"{shown[i].Owner.Path} ~ {shown[j].Owner.Path}");
            Assert.True(bad.Count == 0, string.Join("\n", bad));
        }
        finally { Texts.SetLanguage(Texts.Portuguese); }
    }

    [Fact]
    public void The_name_prompt_waits_while_the_links_or_the_help_are_open_and_the_welcome_never_shows_meanwhile()
    {
        var (e, host) = Start(GameScenes.Menu);
        var ui = (UiSystem)e.Ui!;
        var prompt = e.Find("Canvas/Nome")!;
        var welcome = e.Find("Canvas/BemVindo")!;
        Assert.True(prompt.ActiveSelf);
        // Both actions are toggles, so calling the same one twice opens and then closes. They run
        // one after the other in the same engine, and the second therefore also shows that the
        // first left the prompt working.
        foreach (var open in new Action[]
        {
            () => Assert.True(ui.Click("Canvas/Principal/BotaoLinks", out var error), error),
            () => e.FindComponent<Rodovia.Game.HelpOverlay>()!.Alternar(),
        })
        {
            open();
            host.Run(1);
            Assert.False(prompt.ActiveSelf);
            open(); // the same press closes it
            host.Run(1);
            Assert.True(prompt.ActiveSelf);
            Assert.False(welcome.ActiveSelf);
        }
        // The prompt still takes the name.
        Assert.True(ui.Type("Canvas/Nome/Entrada", "Ana", out var typed), typed);
        Assert.True(ui.Click("Canvas/Nome/Confirmar", out var ok), ok);
        host.Run(1);
        Assert.False(prompt.ActiveSelf);
    }

    [Fact]
    public void The_welcome_stands_aside_while_the_help_or_the_links_are_open()
    {
        var (e, host) = Start(GameScenes.Menu);
        var ui = (UiSystem)e.Ui!;
        // No name yet: the name panel is open, and the welcome waits.
        var welcome = e.Find("Canvas/BemVindo")!;
        Assert.False(welcome.ActiveSelf);
        // Closes the prompt without giving a name, which leaves the welcome free to show.
        e.Find("Canvas/Nome")!.SetActive(false);
        host.Run(1);
        Assert.True(welcome.ActiveSelf);
        Assert.True(ui.Click("Canvas/Principal/BotaoLinks", out var error), error);
        host.Run(1);
        Assert.False(welcome.ActiveSelf);
        var linksTitle = At<Label>(e, "Canvas/Links/Titulo");
        // Just inside the corner of the title, the topmost thing that takes a press must be the
        // links panel's own image. If the welcome were still lying there, it would be hit in its
        // place.
        Assert.Same(linksTitle.Owner.Parent!.GetComponent<Image>(), ui.HitTest(new Vector2(linksTitle.ScreenRect.X + 5, linksTitle.ScreenRect.Y + 5)));
    }

    [Theory]
    [InlineData("pt", 1280, 720)]
    [InlineData("en", 1280, 720)]
    [InlineData("en", 640, 360)]
    [InlineData("pt", 1920, 1080)]
    public void The_welcome_covers_no_button_of_the_menu(string lang, int width, int height)
    {
        // The language is set in the callback because Start chooses Portuguese first. The menu is
        // then built in the language under test from the start, and its captions have the right
        // lengths in the first layout.
        var (e, host) = Start(GameScenes.Menu, width, height, before: () => Texts.SetLanguage(lang));
        e.Find("Canvas/Nome")!.SetActive(false);
        host.Run(2);
        var ui = (UiSystem)e.Ui!;
        var welcome = At<Image>(e, "Canvas/BemVindo");
        Assert.True(ui.IsShown(welcome));
        Assert.False(Overlap(welcome.ScreenRect, At<Image>(e, "Canvas/Principal").ScreenRect), "the welcome lies over the side panel and its PLAY button");
        var buttons = new List<Button>();
        e.Find("Canvas")!.GetComponentsInChildren(buttons);
        // Buttons in closed panels are left out, since the welcome may share their space while
        // they are hidden.
        foreach (var b in buttons.Where(ui.IsShown))
            Assert.False(Overlap(welcome.ScreenRect, b.ScreenRect), $"the welcome lies over {b.Owner.Path}");
    }

    /// <summary>
    /// Runs the same steps with and without a connection. Offline no video ever loads, so the offer
    /// must still be hidden after the wait, and the test ends there with nothing to press.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_that_pays_is_offered_only_once_one_has_loaded_and_each_press_shows_it(bool offline)
    {
        // The ads keep shared state between engines; it is cleared so that a video loaded in an
        // earlier test does not make the offer appear at once.
        AdmobAds.ResetShared();
        var (e, host) = Start(GameScenes.Menu, offline: offline);
        var ui = (UiSystem)e.Ui!;
        e.Find("Canvas/Nome")!.SetActive(false);
        var net = AdNetwork.For(e);
        var video = e.Find("Canvas/Principal/Video")!;
        host.Run(1);
        Assert.False(video.ActiveSelf, "nothing has loaded yet");
        // One second past the network's own loading delay, so the wait follows that delay if it
        // changes.
        host.RunFor(net.LoadDelay + 1);
        Assert.Equal(!offline, video.ActiveSelf);
        if (offline) return;
        Assert.True(ui.Click("Canvas/Principal/Video", out var error), error);
        host.Run(1);
        Assert.True(net.RewardedVideoOnScreen);
        Assert.Equal(100f, DataGame.Result);
        // While the video plays the offer is gone: a second press cannot pay without a second video.
        Assert.False(video.ActiveSelf);
        // A click on the hidden offer must report failure, and the money must still be the 100
        // from the first press.
        Assert.False(ui.Click("Canvas/Principal/Video", out _));
        Assert.Equal(100f, DataGame.Result);
    }

    /// <summary>
    /// Throttle is held from frame to frame until the test changes it, whereas PressAt is used up
    /// by the first frame that samples it.
    /// </summary>
    private sealed class Driver : IInputSource
    {
        public float Throttle;
        public Vector2? PressAt;

        public void Sample(InputFrame frame)
        {
            if (Throttle != 0) frame.Axis(InputAxis.Vertical, Throttle);
            if (PressAt is { } at)
            {
                // Press and release arrive in the same frame, both as pointer events and as
                // pointer state, so code that reads either of them sees one complete click.
                // Clearing PressAt afterwards keeps it from repeating.
                frame.AddPointerEvent(at, true);
                frame.AddPointerEvent(at, false);
                frame.SetPointer(new PointerState { Position = at, WentDown = true, WentUp = true });
                PressAt = null;
            }
        }
    }

    [Fact]
    public void The_driving_controls_step_aside_for_the_keyboard_and_come_back_for_the_pointer()
    {
        var (e, host) = Start("Highway1");
        var driver = new Driver();
        e.Input.AddSource(driver);
        var controls = e.Find("Canvas/Controles")!;
        // Measured while the controls are showing, because the test later presses this spot when
        // they are hidden.
        var accelerate = At<DriveControl>(e, "Canvas/Controles/Acelerar").ScreenRect;
        Assert.True(controls.ActiveSelf);
        driver.Throttle = 1f;
        // Two seconds of throttle must leave the controls up and three more must take them away,
        // so the delay may lie anywhere between two and five seconds.
        host.RunFor(2);
        Assert.True(controls.ActiveSelf, "a moment of keys does not hide them");
        host.RunFor(3);
        Assert.False(controls.ActiveSelf);
        Assert.True(e.Find("Canvas/Camera/Vista")!.ActiveInHierarchy, "the camera buttons stay");
        // A press where the accelerator stood brings them back.
        driver.Throttle = 0f;
        driver.PressAt = new Vector2(accelerate.X + accelerate.Width / 2, accelerate.Y + accelerate.Height / 2);
        host.Run(2);
        Assert.True(controls.ActiveSelf);

        foreach (var (mode, shown) in new[] { (Rodovia.Platform.Storage.OnScreenControls.Never, false), (Rodovia.Platform.Storage.OnScreenControls.Always, true) })
        {
            var visibility = e.Find("Canvas")!.GetComponent<DriveControlsVisibility>()!;
            // Where the engine has settings the mode is set there; otherwise it is set on the
            // component itself.
            if (e.Settings != null) e.Settings.Current.OnScreenControls = mode;
            else visibility.Modo = mode;
            driver.Throttle = 1f;
            // Six seconds is longer than the five that hid the controls earlier, so with Always
            // they are seen to stay up under keys that would otherwise hide them. Always comes
            // second and must also bring them back from Never.
            host.RunFor(6);
            Assert.Equal(shown, controls.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1920, 1080)]
    public void A_speed_cameras_reading_shows_with_what_it_is_below_the_banner_and_goes_with_it(int width, int height)
    {
        var (e, host) = Start("Highway1", width, height);
        var reading = At<Label>(e, "Canvas/Radar1/LeituraRadar1");
        var panel = reading.Owner.Parent!;
        Assert.False(panel.ActiveSelf);
        // The camera writes its label every frame: give it a passage's reading.
        var radars = new List<Radar>();
        e.FindComponents(radars);
        // Finds the camera by the label it writes to, and Single fails if none or more than one
        // writes there.
        var radar = radars.Single(x => x.velocidade == reading);
        // Stands in for a bus passing the camera: the reading must appear as "66" and the panel
        // with it, and setting it back to 0 must hide the panel.
        radar.velocidadi = 66f;
        host.Run(2);
        Assert.Equal("66", reading.Text);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Texts.Get("screens.radar.caption"), At<Label>(e, "Canvas/Radar1/Rotulo").Text);
        Assert.Equal(Texts.Get("driving.speedUnit"), At<Label>(e, "Canvas/Radar1/Unidade").Text);
        var r = At<Image>(e, "Canvas/Radar1").ScreenRect;
        // The banner's height is in pixels and does not scale, so the same limit of 50 applies to
        // the small and the large window.
        Assert.True(r.Y >= 50, "below the banner's 50 pixels");
        Assert.False(Overlap(r, At<Image>(e, "Canvas/Multa").ScreenRect), "over the fine notice");
        radar.velocidadi = 0f;
        host.Run(2);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Sends the queued keys down in one frame and then empties the queue, so each key added is
    /// pressed once however many frames follow.
    /// </summary>
    private sealed class Keys : IInputSource
    {
        public readonly List<Key> Next = new();

        public void Sample(InputFrame frame)
        {
            foreach (var k in Next) frame.KeyDown(k);
            Next.Clear();
        }
    }

    [Fact]
    public void Typing_a_name_as_the_menu_opens_fills_the_field_and_gives_no_money_and_enter_confirms_it()
    {
        var (e, host) = Start(GameScenes.Menu);
        var ui = (UiSystem)e.Ui!;
        var keys = new Keys();
        e.Input.AddSource(keys);
        var field = At<TextInput>(e, "Canvas/Nome/Entrada");
        Assert.True(field.IsFocused, "the field has the keys as soon as the panel is up");
        // "Jose", as a keyboard gives it: the characters and the key presses in the same frames.
        foreach (char c in "Jose")
        {
            ui.EnqueueChar(c);
            // The key is worked out from the letter's distance to A: 'J' is 9 places on, so it
            // becomes Key.A + 9. This relies on the letter keys having consecutive values in
            // alphabetical order.
            keys.Next.Add(c == 'e' ? Key.E : Key.A + (char.ToUpperInvariant(c) - 'A'));
            host.Step();
        }
        Assert.Equal("Jose", field.Text);
        // The "e" in the name also went down as a key. Were the shortcut still listening while the
        // field has the focus, the money would be 10000 here and not 0.
        Assert.Equal(0f, DataGame.Result);
        keys.Next.Add(Key.Enter);
        host.Run(2);
        Assert.Equal("Jose", Nome.NomePlayer);
        Assert.False(e.Find("Canvas/Nome")!.ActiveSelf);
        // The keys are the game's again: "e" is the tester's shortcut once more.
        keys.Next.Add(Key.E);
        host.Run(2);
        Assert.Equal(10000f, DataGame.Result);
    }
}
