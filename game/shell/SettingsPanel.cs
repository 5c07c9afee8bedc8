using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// The settings panel: quality, volumes, full screen, vertical sync, window size, language, on-screen
/// controls and frame cap on one page, the key and gamepad bindings on the other. Every change applies at
/// once and is saved in the settings file. A binding is changed by pressing its button, then the new key
/// or gamepad button; one taken from another action is swapped, with a notice.
/// </summary>
public sealed class SettingsPanel : Component
{
    public static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public SceneObject Painel = null!;
    public SceneObject PaginaGeral = null!;
    public SceneObject PaginaControles = null!;
    public List<Button> Qualidades = new();
    public Slider VolumeGeral = null!, VolumeEfeitos = null!, VolumeMotor = null!;
    public Button TelaCheiaBotao = null!, VSyncBotao = null!;

    /// <summary>The menu's attract mode, on or off.</summary>
    public Button? DemonstracaoBotao;
    public List<Button> Janelas = new();
    public List<Button> Idiomas = new();
    public List<Button> ControlesTela = new();
    public List<Button> Limites = new();
    public List<Button> Teclas = new();
    public List<Button> BotoesPad = new();
    public Label Aviso = null!;

    /// <summary>What shows again when the panel closes (the pause panel it was opened from); none from the menu.</summary>
    public SceneObject? Voltar;

    /// <summary>The action waiting for its new key (or button, with <see cref="CapturingPad"/>); -1 when none.</summary>
    public int Capturando = -1;
    public bool CapturingPad;

    public static readonly Color Marked = new(0.95f, 0.62f, 0.1f);
    public static readonly Color Unmarked = new(0.3f, 0.33f, 0.38f);

    private float _master = -1, _effects = -1, _engine = -1;
    private long _captureFrame = -1;
    private bool _dirty = true;

    public override bool RunsWhilePaused => true;

    protected override void OnStart()
    {
        VolumeGeral.Value = Engine.Volumes.Master;
        VolumeEfeitos.Value = Engine.Volumes.Effects;
        VolumeMotor.Value = Engine.Volumes.Engine;
        _master = VolumeGeral.Value;
        _effects = VolumeEfeitos.Value;
        _engine = VolumeMotor.Value;
    }

    protected override void OnFrame()
    {
        if (!Painel.ActiveSelf) return;
        // The press that started the wait (Enter, the pad's A on the focused button) is not the new binding.
        if (Capturando >= 0 && Engine.Clock.FrameCount != _captureFrame) Capture();
        // While waiting, the arrows, Enter and the d-pad are candidates for the binding, not for the menu.
        if (Engine.Ui is UiSystem ui) ui.Navigation.Suspended = Capturando >= 0;
        if (VolumeGeral.Value != _master || VolumeEfeitos.Value != _effects || VolumeMotor.Value != _engine)
        {
            _master = Engine.Volumes.Master = VolumeGeral.Value;
            _effects = Engine.Volumes.Effects = VolumeEfeitos.Value;
            _engine = Engine.Volumes.Engine = VolumeMotor.Value;
            SettingsApply.Save(Engine);
        }
        if (_dirty) Refresh();
    }

    public void Abrir()
    {
        Painel.SetActive(true);
        Voltar?.SetActive(false);
        Aviso.Text = "";
        Capturando = -1;
        _dirty = true;
        Refresh();
    }

    public void Fechar()
    {
        if (!Painel.ActiveSelf) return;
        Painel.SetActive(false);
        Capturando = -1;
        if (Engine.Ui is UiSystem ui) ui.Navigation.Suspended = false;
        Voltar?.SetActive(true);
    }

    public void Pagina(int page)
    {
        PaginaGeral.SetActive(page == 0);
        PaginaControles.SetActive(page == 1);
        Capturando = -1;
        _dirty = true;
    }

    public void Qualidade(int level)
    {
        Engine.Quality.Level = level; // saved by the quality's own change
        _dirty = true;
    }

    public void TelaCheia() => Change(() => Engine.Display.FullScreen = !Engine.Display.FullScreen);

    public void VSync() => Change(() => Engine.Display.VSync = !Engine.Display.VSync);

    public void Demonstracao() => Change(() =>
    {
        if (Engine.Settings is { } f) f.Current.AttractMode = !f.Current.AttractMode;
    });

    public void Janela(int index) => Change(() =>
    {
        Engine.Display.FullScreen = false;
        (Engine.Display.Width, Engine.Display.Height) = WindowSizes[index];
    });

    public void LimiteQuadros(int index) => Change(() => Engine.Display.MaxFps = FrameCaps[index]);

    public void Idioma(string language)
    {
        SettingsApply.SetLanguage(Engine, language);
        _dirty = true;
        Refresh();
        Aviso.Text = "";
    }

    public void ControlesNaTela(int mode)
    {
        if (Engine.Settings is { } file)
        {
            file.Current.OnScreenControls = (OnScreenControls)mode;
            file.Save();
        }
        _dirty = true;
    }

    /// <summary>Waits for the key of an action (its index in the list of actions).</summary>
    public void Tecla(int action) => StartCapture(action, pad: false);

    /// <summary>Waits for the gamepad button of an action.</summary>
    public void BotaoPad(int action) => StartCapture(action, pad: true);

    public void Padroes()
    {
        Engine.Input.Bindings.Reset();
        Capturando = -1;
        Aviso.Text = Texts.Get("settings.bindings.reset");
        _dirty = true;
    }

    private void StartCapture(int action, bool pad)
    {
        // A second press of the same button gives up.
        if (Capturando == action && CapturingPad == pad)
        {
            Capturando = -1;
            Aviso.Text = "";
            _dirty = true;
            return;
        }
        Capturando = action;
        CapturingPad = pad;
        _captureFrame = Engine.Clock.FrameCount;
        Aviso.Text = Texts.Format(pad ? "settings.bindings.pressPad" : "settings.bindings.pressKey", ActionName((GameAction)action));
        _dirty = true;
    }

    private void Capture()
    {
        var input = Engine.Input;
        var action = (GameAction)Capturando;
        RebindResult r;
        if (CapturingPad)
        {
            var b = input.FirstPadDown();
            if (b == PadButton.None) return;
            r = input.Bindings.BindPad(action, b);
        }
        else
        {
            var k = input.FirstKeyDown();
            if (k == Key.None) return;
            if (!Bindings.CanBind(k))
            {
                Aviso.Text = Texts.Format("settings.bindings.reserved", KeyNames.Of(k));
                return;
            }
            r = input.Bindings.BindKey(action, k);
        }
        Capturando = -1;
        _dirty = true;
        Aviso.Text = r.SwappedWith is { } other
            ? Texts.Format("settings.bindings.swapped", ActionName(action), ActionName(other), BindingText(other))
            : "";
    }

    private void Change(Action change)
    {
        change();
        SettingsApply.Save(Engine);
        _dirty = true;
    }

    private void Refresh()
    {
        _dirty = false;
        for (int i = 0; i < Qualidades.Count; i++)
        {
            Qualidades[i].Text = Texts.Get("settings.quality." + i);
            Qualidades[i].Color = i == Engine.Quality.Level ? Marked : Unmarked;
        }
        var d = Engine.Display;
        TelaCheiaBotao.Text = Texts.Get(d.FullScreen ? "settings.on" : "settings.off");
        TelaCheiaBotao.Color = d.FullScreen ? Marked : Unmarked;
        VSyncBotao.Text = Texts.Get(d.VSync ? "settings.on" : "settings.off");
        VSyncBotao.Color = d.VSync ? Marked : Unmarked;
        if (DemonstracaoBotao != null)
        {
            bool attract = Engine.Settings?.Current.AttractMode ?? false;
            DemonstracaoBotao.Text = Texts.Get(attract ? "settings.on" : "settings.off");
            DemonstracaoBotao.Color = attract ? Marked : Unmarked;
        }
        for (int i = 0; i < Janelas.Count; i++)
        {
            Janelas[i].Color = !d.FullScreen && (d.Width, d.Height) == WindowSizes[i] ? Marked : Unmarked;
            // A size larger than the monitor is not offered: the window would only be made to fit it.
            Janelas[i].Interactable = d.Fits(WindowSizes[i].W, WindowSizes[i].H);
        }
        for (int i = 0; i < Idiomas.Count; i++)
            Idiomas[i].Color = Texts.Languages[i] == Texts.Language ? Marked : Unmarked;
        var mode = Engine.Settings?.Current.OnScreenControls ?? OnScreenControls.Automatic;
        for (int i = 0; i < ControlesTela.Count; i++)
        {
            ControlesTela[i].Text = Texts.Get("settings.onScreen." + (OnScreenControls)i);
            ControlesTela[i].Color = (int)mode == i ? Marked : Unmarked;
        }
        for (int i = 0; i < Limites.Count; i++)
        {
            Limites[i].Text = FrameCaps[i] == 0 ? Texts.Get("settings.maxFps.none") : FrameCaps[i].ToString(System.Globalization.CultureInfo.CurrentCulture);
            // The cap in force: the game's own until the player picks one, which is one of these too.
            Limites[i].Color = d.FrameCap(Engine.TargetFrameRate) == FrameCaps[i] ? Marked : Unmarked;
        }
        var bindings = Engine.Input.Bindings;
        for (int i = 0; i < Teclas.Count; i++)
        {
            var b = bindings[(GameAction)i];
            bool waitingKey = Capturando == i && !CapturingPad, waitingPad = Capturando == i && CapturingPad;
            Teclas[i].Text = waitingKey ? "…" : KeyNames.Of(b);
            Teclas[i].Color = waitingKey ? Marked : Unmarked;
            BotoesPad[i].Text = waitingPad ? "…" : KeyNames.Of(b.Pad);
            BotoesPad[i].Color = waitingPad ? Marked : Unmarked;
        }
        Texts.Changed -= MarkDirty;
        Texts.Changed += MarkDirty;
    }

    private void MarkDirty() => _dirty = true;

    protected override void OnDestroyed() => Texts.Changed -= MarkDirty;

    private string BindingText(GameAction a) => KeyNames.Of(Engine.Input.Bindings[a]);

    public static string ActionName(GameAction a) => Texts.Get("action." + a);
}
