using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>Pieces that several scenes share: the record's holder, the event system, the money panel, the name panel, help and the online gate.</summary>
public static class Shared
{
    public static string MenuHelp => Texts.Get("help.menu");
    public static string GarageHelp => Texts.Get("help.garage");
    public static string DrivingHelp => Texts.Get("help.driving");

    /// <summary>
    /// What every scene opens with: the record's holder (so a scene started directly loads the record before
    /// its first frame instead of storing zeros over it), the event system and the quit key.
    /// </summary>
    public static void Open(Engine e)
    {
        DataHolder(e);
        EventSystem(e);
        e.CreateObject("Saida").AddComponent<ExitApp>();
    }

    /// <summary>The object tagged "DATA" with the record's component; it keeps itself across scenes.</summary>
    public static SceneObject DataHolder(Engine e)
    {
        var data = e.CreateObject("DATA");
        data.Tag = DataGame.HolderTag;
        data.AddComponent<DataGame>();
        return data;
    }

    public static SceneObject EventSystem(Engine e)
    {
        var o = e.CreateObject("EventSystem");
        o.AddComponent<EventDispatcher>();
        o.AddComponent<DragSensitivity>();
        o.AddComponent<TextRefresh>();
        return o;
    }

    /// <summary>The money display: a panel with the label that <see cref="Dinheiro"/> writes every frame.</summary>
    public static Dinheiro MoneyPanel(Engine e, SceneObject canvas, Vector2 anchor, Vector2 pos)
    {
        var panel = Panel(e, canvas, "Dinheiro", anchor, pos, new Vector2(240, 52));
        var label = Label(e, panel.Owner, "Valor", "", Right, new Vector2(-14, 0), new Vector2(214, 44), 28f, TextAlign.Right, bold: true);
        label.Pivot = new Vector2(1, 0.5f);
        var d = panel.Owner.AddComponent<Dinheiro>();
        d.MoneyUI = label;
        return d;
    }

    public static Nome NamePanel(Engine e, SceneObject canvas)
    {
        var shown = Label(e, canvas, "NomeJogador", "", TopLeft, new Vector2(70, 8), new Vector2(420, 34), 24f, TextAlign.Left, Accent);
        shown.Pivot = Vector2.Zero;
        var panel = Panel(e, canvas, "Nome", Centre, new Vector2(0, 20), new Vector2(520, 260), new Color(0.08f, 0.1f, 0.16f, 0.95f));
        Label(e, panel.Owner, "Pergunta", Texts.Get("name.question"), Top, new Vector2(0, 40), new Vector2(480, 40), 26f);
        var input = Input(e, panel.Owner, "Entrada", Texts.Get("name.placeholder"), Top, new Vector2(0, 100), new Vector2(420, 50), 20);
        var ok = Button(e, panel.Owner, "Confirmar", Texts.Get("common.ok"), Top, new Vector2(0, 175), new Vector2(200, 56), ButtonGreen, 26f);
        var error = Label(e, panel.Owner, "Erro", Texts.Get("name.empty"), Bottom, new Vector2(0, -12), new Vector2(420, 30), 20f, color: new Color(1f, 0.4f, 0.3f));
        error.Owner.SetActive(false);
        var holder = e.CreateObject("Jogador");
        var nome = holder.AddComponent<Nome>();
        nome.nome = input;
        nome.Erro = error.Owner;
        nome.Nomi = panel.Owner;
        nome.NomeTxt = shown;
        ok.OnClick.Bind(nome, nameof(Nome.Ok));
        // The field is ready to type in when the panel opens, and Enter confirms as the button does.
        input.FocusWhenShown = true;
        input.OnSubmit.Bind(nome, nameof(Nome.Ok));
        return nome;
    }

    /// <summary>The F1 help: a panel listing the controls, shown and hidden by the key and by a button.</summary>
    public static void HelpOverlay(Engine e, SceneObject canvas, Button? button, string text)
    {
        var lines = Texts.Lines(text);
        // The help and the column of keys beside it stand together in the middle of the screen.
        var panel = Panel(e, canvas, "AjudaPainel", Centre, new Vector2(-(BindingsHelp.Gap + BindingsHelp.Width) / 2f, 0), new Vector2(640, MathF.Max(420, 48 + lines.Length * 36)), new Color(0.02f, 0.03f, 0.06f, 0.93f));
        for (int i = 0; i < lines.Length; i++)
            Label(e, panel.Owner, "Linha" + i, lines[i], TopLeft, new Vector2(30, 24 + i * 36), new Vector2(580, 34), i == 0 ? 28f : 22f, TextAlign.Left, i == 0 ? Accent : Color.White, bold: i == 0).Pivot = Vector2.Zero;
        BindingsHelp.Add(e, panel.Owner);
        panel.Owner.SetActive(false);
        var help = e.CreateObject("Ajuda").AddComponent<HelpOverlay>();
        help.Painel = panel.Owner;
        button?.OnClick.Bind(help, nameof(Rodovia.Game.HelpOverlay.Alternar));
    }

    /// <summary>
    /// The online-only links behind the connectivity gate. The gate keeps its object (and so its buttons)
    /// across scenes; it is made once per run, and its canvas is drawn only in the menu and the garage.
    /// </summary>
    public static void OnlineGate(Engine e)
    {
        if (e.FindComponent<CheckConnection>() != null) return;
        var root = Canvas(e, "Conexao", sortOrder: 5);
        var filter = root.AddComponent<SceneFilter>();
        filter.Cenas = new[] { GameScenes.Menu, GameScenes.Garage };
        var gate = root.AddComponent<CheckConnection>();
        var group = Panel(e, root, "Botoes", Bottom, new Vector2(0, -8), new Vector2(1180, 64), new Color(0.05f, 0.07f, 0.12f, 0.7f));
        gate.Botoes = group.Owner;
        LinkPanels.Online(e, group.Owner);
        // A link the system could not open says so above the strip, rather than doing nothing.
        var notice = Panel(e, root, "AvisoEndereco", Bottom, new Vector2(0, -80), new Vector2(900, 44), new Color(0.45f, 0.08f, 0.06f, 0.95f));
        notice.Pivot = new Vector2(0.5f, 1f);
        notice.RaycastTarget = false;
        var text = Label(e, notice.Owner, "Texto", "", Centre, Vector2.Zero, new Vector2(880, 36), 18f);
        text.ShrinkToFit = true;
        var timed = notice.Owner.AddComponent<TimedNotice>();
        timed.Texto = text;
        timed.Duracao = 6f;
        notice.Owner.SetActive(false);
        root.AddComponent<AddressNotice>().Aviso = timed;
    }
}
