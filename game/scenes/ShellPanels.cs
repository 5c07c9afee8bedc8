/*
 * Builds the pause menu and the settings window, two modal panels that lie over the scene on a
 * dimming layer. Settings gives the settings window its own canvas, while Pause puts both on one
 * canvas and links each to the other. Both go through BuildSettings, which creates the
 * SettingsPanel and its two empty pages before General and Controls fill them and the component's
 * button lists. Buttons are bound to component methods by name, often with an index that must
 * match the button's place in its list. Both layers are left inactive once built.
 */
using System.Globalization;
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The pause panel and the settings panel, on a canvas of their own above everything else.</summary>
public static class ShellPanels
{
    /// <summary>
    /// Above the default 0 of Canvas and the 5 of the online gate, so these panels cover both.
    /// </summary>
    private const int SortOrder = 20;
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>The settings panel alone (the menu opens it from a button).</summary>
    public static SettingsPanel Settings(Engine e)
    {
        var canvas = Canvas(e, "CanvasConfiguracoes", SortOrder);
        // Voltar stays unset on this path, as no panel lies behind the settings; SceneCheck lists
        // the field as optional for that reason.
        return BuildSettings(e, canvas);
    }

    /// <summary>The pause control with its panel, and the settings panel it opens.</summary>
    public static PauseMenu Pause(Engine e)
    {
        var canvas = Canvas(e, "CanvasPausa", SortOrder);
        var root = Modal(e, canvas, "Pausa");
        var panel = Panel(e, root, "Painel", Centre, Vector2.Zero, new Vector2(420, 400), new Color(0.05f, 0.07f, 0.12f, 0.95f)).Owner;
        Label(e, panel, "Titulo", Texts.Get("pause.title"), Top, new Vector2(0, 22), new Vector2(380, 50), 40f, color: Accent, bold: true);
        // The component sits on the canvas, which stays active, and not on the layer that is
        // hidden.
        var pause = canvas.AddComponent<PauseMenu>();
        pause.Painel = root;
        pause.CenaGaragem = GameScenes.Garage;
        // Four parallel arrays: index i gives the caption, object name, method and colour of one
        // button. Keep their order and length alike, since the loop runs to keys.Length.
        string[] keys = ["pause.continue", "pause.settings", "pause.garage", "pause.quit"];
        string[] names = ["Continuar", "Configuracoes", "Garagem", "Sair"];
        string[] ops = [nameof(PauseMenu.Continuar), nameof(PauseMenu.AbrirConfiguracoes), nameof(PauseMenu.Garagem), nameof(PauseMenu.Sair)];
        Color[] colours = [ButtonGreen, ButtonBlue, ButtonGrey, ButtonRed];
        // A step of 72 with a height of 60 leaves 12 units between buttons; the last offset is 96
        // + 3 * 72 = 312.
        for (int i = 0; i < keys.Length; i++)
            Button(e, panel, names[i], Texts.Get(keys[i]), Top, new Vector2(0, 96 + i * 72), new Vector2(300, 60), colours[i], 26f)
                .OnClick.Bind(pause, ops[i]);
        root.SetActive(false);
        // Built after the pause layer on the same canvas, so the settings are drawn over it.
        pause.Configuracoes = BuildSettings(e, canvas);
        // The settings hold the whole pause layer, dimming included, not just the panel in it.
        pause.Configuracoes.Voltar = root;
        return pause;
    }

    /// <summary>A layer over the whole screen that holds a panel and catches every click around it.</summary>
    private static SceneObject Modal(Engine e, SceneObject canvas, string name)
    {
        var o = e.CreateObject(name, canvas);
        var dim = o.AddComponent<Image>();
        dim.Color = Dim;
        dim.Stretch();
        dim.RaycastTarget = true;
        return o;
    }

    /// <summary>
    /// Shared by both entry points. The pages must be assigned before General and Controls run,
    /// because those take their parent object from the component's fields.
    /// </summary>
    private static SettingsPanel BuildSettings(Engine e, SceneObject canvas)
    {
        var root = Modal(e, canvas, "Configuracoes");
        var panel = Panel(e, root, "Painel", Centre, Vector2.Zero, new Vector2(1000, 650), new Color(0.05f, 0.07f, 0.12f, 0.96f)).Owner;
        // At 650 of the canvas's 720 units, the centred panel has only 35 to spare above and
        // below.
        panel.AddComponent<ClearOfBanners>().StayInWindow = true;
        var s = canvas.AddComponent<SettingsPanel>();
        s.Painel = root;
        Label(e, panel, "Titulo", Texts.Get("settings.title"), Top, new Vector2(0, 14), new Vector2(600, 44), 32f, color: Accent, bold: true);
        // The bound number is the argument that Pagina receives: 0 for this page, 1 for the
        // controls.
        Button(e, panel, "Geral", Texts.Get("settings.general"), TopLeft, new Vector2(30, 20), new Vector2(160, 40), ButtonBlue, 18f)
            .OnClick.Bind(s, nameof(SettingsPanel.Pagina), 0);
        Button(e, panel, "Controles", Texts.Get("settings.controls"), TopLeft, new Vector2(200, 20), new Vector2(160, 40), ButtonBlue, 18f)
            .OnClick.Bind(s, nameof(SettingsPanel.Pagina), 1);
        Button(e, panel, "Voltar", Texts.Get("settings.back"), TopRight, new Vector2(-30, 20), new Vector2(160, 40), ButtonGreen, 18f)
            .OnClick.Bind(s, nameof(SettingsPanel.Fechar));
        // A child of the panel and not of a page, so it stays visible whichever page is shown.
        s.Aviso = Label(e, panel, "Aviso", "", Bottom, new Vector2(0, -14), new Vector2(940, 34), 20f, color: new Color(1f, 0.9f, 0.6f));
        s.PaginaGeral = Group(e, panel, "PaginaGeral");
        s.PaginaControles = Group(e, panel, "PaginaControles");
        General(e, s);
        Controls(e, s);
        // Both pages fill the same area, so only one may start active.
        s.PaginaControles.SetActive(false);
        root.SetActive(false);
        return s;
    }

    /// <summary>
    /// Lays out the page downwards with a running y that the local functions capture. Row and
    /// Choice use the current y without changing it, and Volume moves it on by one step. After any
    /// other row the code must add the step itself, or the next row lands on top of it. The rows
    /// start at 84, 142, 200 and so on, down to 548.
    /// </summary>
    private static void General(Engine e, SettingsPanel s)
    {
        var page = s.PaginaGeral;
        float y = 84;
        const float step = 58;
        void Row(string name, string key) =>
            Label(e, page, "Rotulo" + name, Texts.Get(key), TopLeft, new Vector2(30, y), new Vector2(250, 44), 20f, TextAlign.Left).Pivot = Vector2.Zero;
        // Columns are width + 8 apart, so buttons in one row need the same width: at 108, column 2
        // starts at 290 + 2 * 116 = 522. The argument is what the bound method receives on a
        // click.
        Button Choice(string name, string text, int column, float width, string op, object arg)
        {
            var b = Button(e, page, name, text, TopLeft, new Vector2(290 + column * (width + 8), y), new Vector2(width, 44), SettingsPanel.Unmarked, 16f);
            b.Pivot = Vector2.Zero;
            b.OnClick.Bind(s, op, arg);
            return b;
        }
        Slider Volume(string name, string key)
        {
            Row(name, key);
            var sl = e.CreateObject(name, page).AddComponent<Slider>();
            // The slider is 20 high in a 44 high row, so an offset of 12 centres it beside its
            // label.
            sl.Place(TopLeft, new Vector2(290, y + 12), new Vector2(420, 20), Vector2.Zero);
            y += step;
            return sl;
        }

        Row("Qualidade", "settings.quality");
        // Position i in the list holds the button that passes i, so the order of adding matters.
        for (int i = 0; i < QualitySettings.LevelCount; i++)
            s.Qualidades.Add(Choice("Qualidade" + (i + 1), Texts.Get("settings.quality." + i), i, 108, nameof(SettingsPanel.Qualidade), i));
        y += step;
        s.VolumeGeral = Volume("VolumeGeral", "settings.volume.master");
        s.VolumeEfeitos = Volume("VolumeEfeitos", "settings.volume.effects");
        s.VolumeMotor = Volume("VolumeMotor", "settings.volume.engine");

        Row("TelaCheia", "settings.fullScreen");
        // No current setting is read while building: the caption starts empty and the colour
        // unmarked.
        s.TelaCheiaBotao = Button(e, page, "TelaCheia", "", TopLeft, new Vector2(290, y), new Vector2(120, 44), SettingsPanel.Unmarked, 16f);
        s.TelaCheiaBotao.Pivot = Vector2.Zero;
        s.TelaCheiaBotao.OnClick.Bind(s, nameof(SettingsPanel.TelaCheia));
        Label(e, page, "RotuloVSync", Texts.Get("settings.vsync"), TopLeft, new Vector2(450, y), new Vector2(250, 44), 20f, TextAlign.Left).Pivot = Vector2.Zero;
        s.VSyncBotao = Button(e, page, "VSync", "", TopLeft, new Vector2(700, y), new Vector2(120, 44), SettingsPanel.Unmarked, 16f);
        s.VSyncBotao.Pivot = Vector2.Zero;
        s.VSyncBotao.OnClick.Bind(s, nameof(SettingsPanel.VSync));
        y += step;

        Row("Janela", "settings.window");
        for (int i = 0; i < SettingsPanel.WindowSizes.Length; i++)
        {
            var (w, h) = SettingsPanel.WindowSizes[i];
            // The caption is only for show; the click passes the index into WindowSizes.
            s.Janelas.Add(Choice("Janela" + (i + 1), string.Create(CultureInfo.InvariantCulture, $"{w} × {h}"), i, 150, nameof(SettingsPanel.Janela), i));
        }
        y += step;
        Row("Idioma", "settings.language");
        // Passes the language code itself, not an index. Two buttons end at 598, just before the
        // label at 620; a third would run into it.
        for (int i = 0; i < Texts.Languages.Length; i++)
            s.Idiomas.Add(Choice("Idioma" + (i + 1), Texts.Get("settings.language." + Texts.Languages[i]), i, 150, nameof(SettingsPanel.Idioma), Texts.Languages[i]));
        // The menu's attract mode, on the language's row where there is room.
        Label(e, page, "RotuloDemonstracao", Texts.Get("passengers.settings.attract"), TopLeft, new Vector2(620, y), new Vector2(200, 44), 20f, TextAlign.Left).Pivot = Vector2.Zero;
        s.DemonstracaoBotao = Button(e, page, "Demonstracao", "", TopLeft, new Vector2(830, y), new Vector2(120, 44), SettingsPanel.Unmarked, 16f);
        s.DemonstracaoBotao.Pivot = Vector2.Zero;
        s.DemonstracaoBotao.OnClick.Bind(s, nameof(SettingsPanel.Demonstracao));
        y += step;
        Row("ControlesNaTela", "settings.onScreen");
        for (int i = 0; i < 3; i++)
            s.ControlesTela.Add(Choice("ControlesNaTela" + (i + 1), "", i, 150, nameof(SettingsPanel.ControlesNaTela), i));
        y += step;
        Row("LimiteQuadros", "settings.maxFps");
        // The last row, so y is not moved on. One more row would start at 606 and end at 650, the
        // panel's very edge.
        for (int i = 0; i < SettingsPanel.FrameCaps.Length; i++)
            s.Limites.Add(Choice("LimiteQuadros" + (i + 1), "", i, 100, nameof(SettingsPanel.LimiteQuadros), i));

    }

    private static void Controls(Engine e, SettingsPanel s)
    {
        var page = s.PaginaControles;
        var actions = Enum.GetValues<GameAction>();
        // Rounds up, so an odd count puts the extra action in the first column: 7 actions give 4
        // and 3.
        int perColumn = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            // Division picks the column and the remainder the row. With 4 per column, i = 5 gives
            // column 1, row 1, so x = 510 and y = 140.
            float x = 30 + (i / perColumn) * 480, y = 84 + (i % perColumn) * 56;
            var name = actions[i].ToString();
            Label(e, page, "Acao" + name, SettingsPanel.ActionName(actions[i]), TopLeft, new Vector2(x, y), new Vector2(170, 46), 18f, TextAlign.Left).Pivot = Vector2.Zero;
            var key = Button(e, page, "Tecla" + name, "", TopLeft, new Vector2(x + 175, y), new Vector2(150, 46), SettingsPanel.Unmarked, 16f);
            key.Pivot = Vector2.Zero;
            // Passes the position in the actions array, which is also the button's index in Teclas
            // and, below, in BotoesPad.
            key.OnClick.Bind(s, nameof(SettingsPanel.Tecla), i);
            s.Teclas.Add(key);
            var pad = Button(e, page, "Pad" + name, "", TopLeft, new Vector2(x + 332, y), new Vector2(120, 46), SettingsPanel.Unmarked, 16f);
            pad.Pivot = Vector2.Zero;
            pad.OnClick.Bind(s, nameof(SettingsPanel.BotaoPad), i);
            s.BotoesPad.Add(pad);
        }
        // Stands above the notice line, with its top at 650 - 60 - 44 = 546. Eight rows end at
        // 522, so 16 actions fit over it.
        var reset = Button(e, page, "Padroes", Texts.Get("settings.bindings.defaults"), Bottom, new Vector2(0, -60), new Vector2(300, 44), ButtonGrey, 18f);
        reset.Pivot = new Vector2(0.5f, 1f);
        reset.OnClick.Bind(s, nameof(SettingsPanel.Padroes));
    }
}
