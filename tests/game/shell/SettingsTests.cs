/*
 * Checks the settings from three sides: a launch followed by a second engine on the same data
 * folder, the choice of the starting language, and the panel in a test world. Most panel tests
 * begin with Panel(), act through a click, an input or a direct call, step a frame, and read the
 * engine. To see what was saved they flush the file and open it again from the folder. The texts'
 * language belongs to the whole process, so tests that change it through the panel put Portuguese
 * back in a finally.
 */
using System.Globalization;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;
using Rodovia.Scenes;
using Rodovia.Shell;

namespace Rodovia.Tests.Game.Shell;

/// <summary>The settings in the game: kept across launches, the language's first choice, and the panel.</summary>
[Collection("GameRecord")]
public class SettingsTests
{
    /// <summary>
    /// Holds one press at a time: Sample reports it and clears it, so a loop that presses
    /// repeatedly must set the field before each frame.
    /// </summary>
    private sealed class Press : IInputSource
    {
        public Key Key;
        public PadButton Pad;
        public void Sample(InputFrame frame)
        {
            if (Key != Key.None) frame.KeyDown(Key);
            if (Pad != PadButton.None) frame.PadButtonDown(Pad);
            (Key, Pad) = (Key.None, PadButton.None);
        }
    }

    [Fact]
    public void The_quality_chosen_in_the_menu_is_kept_for_the_next_launch_and_not_in_the_record()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-quality-");
        try
        {
            var script = Path.Combine(dir.FullName, "q.txt");
            // The call comes at half a second, well inside the 60 frames of the run. Levels count
            // from zero, so Graficos2 is expected as level 1 below.
            File.WriteAllText(script, "at 0.5 call graficos.Graficos2\n");
            DataGame.ResetRecordForTests();
            Assert.Equal(0, CommandLine.Run(["--headless", "--frames", "60", "--script", script, "--data-dir", dir.FullName]));
            // Stands for the next launch: a new engine that is given the same data folder.
            var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir.FullName }, new Log(toStandardError: false));
            // The store is let go before its file is read and the folder deleted.
            engine.Prefs.Dispose();
            Assert.Equal(1, engine.Quality.Level);
            // Searches the whole file whatever the case, so the word would be found in a key or in
            // a value.
            Assert.DoesNotContain("quality", File.ReadAllText(Path.Combine(dir.FullName, "prefs.json")), StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Without a choice the system's language decides by its language part, so pt-BR and pt-PT both
    /// give "pt", and one with no table of its own, such as de-DE, gives "en". A choice wins over
    /// the system: "pt" on an en-US system stays "pt".
    /// </summary>
    [Theory]
    [InlineData(null, "pt-BR", "pt")]
    [InlineData(null, "pt-PT", "pt")]
    [InlineData(null, "en-US", "en")]
    [InlineData(null, "de-DE", "en")]
    [InlineData("pt", "en-US", "pt")]
    [InlineData("en", "pt-BR", "en")]
    public void The_language_is_the_chosen_one_else_the_system_s(string? chosen, string system, string expected)
    {
        var file = SettingsFile.InMemory(new Log(toStandardError: false));
        file.Current.Language = chosen;
        Assert.Equal(expected, SettingsApply.StartLanguage(file, CultureInfo.GetCultureInfo(system)));
        // The command line wins over both. The rows that expect "pt" are the ones that prove it,
        // for example "pt" chosen with "en" on the command line gives "en".
        Assert.Equal("en", SettingsApply.StartLanguage(file, CultureInfo.GetCultureInfo(system), commandLine: "en"));
    }

    /// <summary>
    /// Gives an open panel whose changes reach both the engine and a file in a temporary folder.
    /// The caller owns the folder and must dispose it, after flushing the file if the test changed
    /// a setting.
    /// </summary>
    private static (TestWorld w, SettingsPanel panel, Press press, SettingsFile file, TempFolderLike dir) Panel()
    {
        var dir = new TempFolderLike();
        var w = new TestWorld();
        UiSystem.Install(w.Engine);
        var file = SettingsFile.Open(dir.Path, w.Log);
        // Ties the file to this engine before the panel exists, so that what the panel changes can
        // be saved.
        SettingsApply.Attach(w.Engine, file);
        var panel = ShellPanels.Settings(w.Engine);
        var press = new Press();
        w.Engine.Input.AddSource(press);
        w.Frame();
        panel.Abrir();
        w.Frame();
        return (w, panel, press, file, dir);
    }

    [Fact]
    public void Rebinding_in_the_panel_takes_the_next_key_swaps_a_taken_one_with_a_notice_and_is_saved()
    {
        var (w, panel, press, file, dir) = Panel();
        using var _ = dir;
        // Page 1 holds the controls and page 0 the general settings.
        panel.Pagina(1);
        Assert.True(w.Engine.Ui!.Click("CanvasConfiguracoes/Configuracoes/Painel/PaginaControles/TeclaHorn", out var error), error);
        w.Frame();
        // The button shows the dots while the panel waits for a key.
        Assert.Equal("…", panel.Teclas[(int)GameAction.Horn].Text);
        press.Key = Key.E; // the money key stays the game's
        w.Frame();
        Assert.Contains("E", panel.Aviso.Text);
        // The refused key leaves the horn on H and the wait open: Z is taken next without another
        // click.
        Assert.Equal(Key.H, w.Engine.Input.Bindings[GameAction.Horn].Key);
        press.Key = Key.Z; // the left indicator's
        w.Frame();
        // Capturando holds the number of the action waiting for a press, and -1 when none is.
        Assert.Equal(-1, panel.Capturando);
        Assert.Equal(Key.Z, w.Engine.Input.Bindings[GameAction.Horn].Key);
        // A swap leaves no action without a key: the horn had H and the left indicator Z, and now
        // each has the other's.
        Assert.Equal(Key.H, w.Engine.Input.Bindings[GameAction.IndicatorLeft].Key);
        Assert.Contains("H", panel.Aviso.Text); // where the left indicator went (the texts' language is the whole process's)
        Assert.Equal("Z", panel.Teclas[(int)GameAction.Horn].Text);

        panel.BotaoPad((int)GameAction.Doors);
        press.Pad = PadButton.Start;
        w.Frame();
        Assert.Equal(PadButton.Start, w.Engine.Input.Bindings[GameAction.Doors].Pad);
        // The same swap on the pad: the doors take Start from the pause, and the pause gets the X
        // the doors had.
        Assert.Equal(PadButton.X, w.Engine.Input.Bindings[GameAction.Pause].Pad);

        file.Flush();
        // A second SettingsFile reads the folder afresh, so these values come from the disk and
        // not from the memory of the first.
        var kept = SettingsFile.Open(dir.Path, new Log(toStandardError: false)).Current.Bindings;
        Assert.Equal((Key.Z, PadButton.Start), (kept[GameAction.Horn].Key, kept[GameAction.Doors].Pad));

        panel.Padroes();
        w.Frame();
        Assert.Equal(Bindings.Default(GameAction.Horn), w.Engine.Input.Bindings[GameAction.Horn]);
        file.Flush(); // the save runs in the background; it ends before the folder goes
    }

    [Fact]
    public void A_binding_can_be_changed_with_the_pad_alone_and_the_press_that_opens_the_wait_is_not_taken()
    {
        var (w, panel, press, file, dir) = Panel();
        using var _ = dir;
        panel.Pagina(1);
        w.Frame();
        var ui = (UiSystem)w.Engine.Ui!;
        // Walk the focus down the keys' column to the horn's, then right to its gamepad button, with the d-pad.
        for (int i = 0; i < 12 && ui.Navigation.Focused?.Owner.Name != "TeclaHorn"; i++)
        {
            press.Pad = PadButton.DpadDown;
            w.Frame();
        }
        press.Pad = PadButton.DpadRight;
        w.Frame();
        Assert.Equal("PadHorn", ui.Navigation.Focused?.Owner.Name);
        press.Pad = PadButton.A; // opens the wait; A itself is not the new button
        w.Frame();
        Assert.Equal((int)GameAction.Horn, panel.Capturando);
        // Still the old button, which shows that the A that opened the wait was not also taken as
        // its answer.
        Assert.Equal(PadButton.B, w.Engine.Input.Bindings[GameAction.Horn].Pad);
        press.Pad = PadButton.DpadDown; // taken by the hazard lights: swapped, and the focus stays put
        w.Frame();
        Assert.Equal(-1, panel.Capturando);
        Assert.Equal(PadButton.DpadDown, w.Engine.Input.Bindings[GameAction.Horn].Pad);
        // The hazard lights get the B that the horn gave up.
        Assert.Equal(PadButton.B, w.Engine.Input.Bindings[GameAction.Hazard].Pad);
        // The same button moved the focus in the loop above. During the wait it must only be
        // captured.
        Assert.Equal("PadHorn", ui.Navigation.Focused?.Owner.Name);
        file.Flush();
    }

    /// <summary>
    /// A size fits when it is no larger than the monitor, equality included: 1600 × 900 fits a
    /// monitor of just that size, while 1366 × 768 leaves only 1280 × 720. A monitor of 0 × 0 rules
    /// out nothing.
    /// </summary>
    [Theory]
    // monitor: the window sizes offered (1280 × 720, 1600 × 900, 1920 × 1080)
    [InlineData(0, 0, new[] { true, true, true })]
    [InlineData(1920, 1080, new[] { true, true, true })]
    [InlineData(1600, 900, new[] { true, true, false })]
    [InlineData(1366, 768, new[] { true, false, false })]
    public void Only_the_window_sizes_that_fit_the_monitor_are_offered(int monitorWidth, int monitorHeight, bool[] offered)
    {
        var (w, panel, _, _, dir) = Panel();
        using var _ = dir;
        (w.Engine.Display.MonitorWidth, w.Engine.Display.MonitorHeight) = (monitorWidth, monitorHeight);
        // The monitor's size was changed after the panel opened, so the page is shown again before
        // its buttons are read.
        panel.Pagina(0);
        w.Frame();
        // A size that does not fit keeps its place in the list and only stops being interactable,
        // so the order matches the row.
        Assert.Equal(offered, panel.Janelas.Select(b => b.Interactable));
    }

    [Fact]
    public void The_current_quality_is_marked_and_the_choices_reach_the_game_and_the_file()
    {
        var (w, panel, _, file, dir) = Panel();
        using var _ = dir;
        Assert.Equal(SettingsPanel.Marked, panel.Qualidades[3].Color);
        // No cap chosen yet: the game's own, 60, is the one marked.
        Assert.Equal(-1, w.Engine.Display.MaxFps);
        Assert.Equal([SettingsPanel.Unmarked, SettingsPanel.Marked, SettingsPanel.Unmarked, SettingsPanel.Unmarked, SettingsPanel.Unmarked], panel.Limites.Select(b => b.Color));
        // The buttons' names count from one and the levels from zero, so Qualidade6 sets level 5
        // and marks entry 5.
        Assert.True(w.Engine.Ui!.Click("CanvasConfiguracoes/Configuracoes/Painel/PaginaGeral/Qualidade6", out var error), error);
        w.Frame();
        Assert.Equal(5, w.Engine.Quality.Level);
        Assert.Equal(SettingsPanel.Marked, panel.Qualidades[5].Color);
        Assert.Equal(SettingsPanel.Unmarked, panel.Qualidades[3].Color);

        panel.VolumeMotor.Value = 0.3f;
        // These calls take positions in the lists: window 1 is 1600 × 900, and limit 4, the last,
        // sets MaxFps to 0.
        panel.Janela(1);
        panel.LimiteQuadros(4);
        panel.ControlesNaTela((int)OnScreenControls.Always);
        w.Frame();
        Assert.Equal(0.3f, w.Engine.Volumes.Engine);
        Assert.Equal((1600, 900, 0), (w.Engine.Display.Width, w.Engine.Display.Height, w.Engine.Display.MaxFps));
        Assert.Equal([SettingsPanel.Unmarked, SettingsPanel.Unmarked, SettingsPanel.Unmarked, SettingsPanel.Unmarked, SettingsPanel.Marked], panel.Limites.Select(b => b.Color));
        file.Flush();
        var kept = SettingsFile.Open(dir.Path, new Log(toStandardError: false)).Current;
        // The 0 must come back as 0 and not as null, since a limit that was chosen differs from
        // none chosen, which the engine showed as -1 above.
        Assert.Equal((5, 0.3f, 1600, 900, (int?)0, OnScreenControls.Always), (kept.Quality, kept.EngineVolume, kept.WindowWidth, kept.WindowHeight, kept.MaxFps, kept.OnScreenControls));
    }

    [Fact]
    public void Choosing_a_language_applies_it_to_the_panel_at_once_and_keeps_it()
    {
        var (w, panel, _, file, dir) = Panel();
        using var _ = dir;
        try
        {
            panel.Idioma(Texts.English);
            w.Frame();
            Assert.Equal("Ultra", panel.Qualidades[5].Text);
            Assert.Equal(SettingsPanel.Marked, panel.Idiomas[1].Color);
            file.Flush();
            Assert.Equal("en", SettingsFile.Open(dir.Path, new Log(toStandardError: false)).Current.Language);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not read English texts.
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    [Fact]
    public void A_language_chosen_over_the_pause_panel_shows_on_it_while_the_game_stays_paused()
    {
        var w = new TestWorld();
        UiSystem.Install(w.Engine);
        // Reads the texts on screen again after a change of language. It has to do so while the
        // engine is paused, and the pause panel is hidden behind the settings when the change
        // comes.
        w.Create("Textos").AddComponent<TextRefresh>();
        var pause = ShellPanels.Pause(w.Engine);
        w.Frame();
        try
        {
            // Starting in Portuguese makes the later choice of English a real change.
            Texts.SetLanguage(Texts.Portuguese);
            pause.Pausar();
            pause.AbrirConfiguracoes();
            w.Frame();
            pause.Configuracoes.Idioma(Texts.English);
            w.Frame();
            pause.Configuracoes.Fechar();
            w.Frame();
            Assert.True(w.Engine.Paused);
            var title = w.Engine.Find("CanvasPausa/Pausa/Painel/Titulo")!.GetComponent<Label>()!;
            // The expected title is read from the English table by name, whatever language is
            // current.
            Assert.Equal(Texts.TextIn(Texts.English, "pause.title"), title.Text);
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    /// <summary>A temporary data folder for one test.</summary>
    private sealed class TempFolderLike : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("rodovia-settings-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
