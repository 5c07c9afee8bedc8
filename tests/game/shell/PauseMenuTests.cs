/*
 * Drives the pause panel in a test world by input and by clicks. A test sets a key or pad button
 * on its Press, or clicks a button by its object path, steps a frame, and then reads Engine.Paused
 * and the panel's ActiveSelf. World() builds the setting for the tests, except the quit test,
 * which builds its own because it needs a PreferenceStore on a real folder.
 */
using System.Text.Json;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Storage;
using Rodovia.Platform.UI;
using Rodovia.Scenes;

namespace Rodovia.Tests.Game.Shell;

[Collection("GameRecord")]
public class PauseMenuTests
{
    /// <summary>
    /// Reports a press at one sample and then clears both fields, so a press lasts one frame and
    /// has to be set again before the next w.Frame() that needs it.
    /// </summary>
    private sealed class Press : IInputSource
    {
        public Key Key;
        public PadButton Pad;
        public void Sample(InputFrame frame)
        {
            if (Key != Key.None) frame.KeyDown(Key);
            if (Pad != PadButton.None) frame.PadButtonDown(Pad);
            Key = Key.None;
            Pad = PadButton.None;
        }
    }

    private static (TestWorld w, PauseMenu pause, Press press) World()
    {
        var w = new TestWorld();
        UiSystem.Install(w.Engine);
        // The scene is a stub that makes one marker object, enough for the garage button to have a
        // "Garage" to load.
        w.Engine.Scenes.Register("Garage", _ => w.Create("GarageMarker"));
        w.Create("Saida").AddComponent<ExitApp>();
        var pause = ShellPanels.Pause(w.Engine);
        var press = new Press();
        w.Engine.Input.AddSource(press);
        w.Frame();
        return (w, pause, press);
    }

    [Theory]
    [InlineData(Key.P, PadButton.None)]
    [InlineData(Key.None, PadButton.Start)]
    public void The_pause_key_or_the_pad_start_pauses_and_shows_the_panel_and_again_resumes(Key key, PadButton pad)
    {
        var (w, pause, press) = World();
        (press.Key, press.Pad) = (key, pad);
        w.Frame();
        Assert.True(w.Engine.Paused);
        Assert.True(pause.Painel.ActiveSelf);
        // Ten frames without input separate the two presses, so the second is a fresh press and
        // not the first one still held.
        w.Frame(10);
        (press.Key, press.Pad) = (key, pad);
        w.Frame();
        Assert.False(w.Engine.Paused);
        Assert.False(pause.Painel.ActiveSelf);
    }

    [Fact]
    public void Losing_focus_pauses_but_never_resumes_and_continue_resumes()
    {
        var (w, pause, _) = World();
        w.Engine.AskPause();
        w.Frame();
        Assert.True(w.Engine.Paused);
        // A request that toggled, as the key does, would resume here.
        w.Engine.AskPause(); // focus lost again while paused: still paused
        w.Frame();
        Assert.True(w.Engine.Paused);
        // Click says whether it worked, and its error becomes the assertion's message, so a wrong
        // path is named in the failure.
        Assert.True(w.Engine.Ui!.Click("CanvasPausa/Pausa/Painel/Continuar", out var error), error);
        w.Frame();
        Assert.False(w.Engine.Paused);
    }

    [Fact]
    public void Settings_open_over_the_pause_panel_and_back_returns_to_it()
    {
        var (w, pause, press) = World();
        press.Key = Key.P;
        w.Frame();
        Assert.True(w.Engine.Ui!.Click("CanvasPausa/Pausa/Painel/Configuracoes", out var error), error);
        w.Frame();
        Assert.True(pause.Configuracoes.Painel.ActiveSelf);
        Assert.False(pause.Painel.ActiveSelf);
        Assert.True(w.Engine.Ui.Click("CanvasPausa/Configuracoes/Painel/Voltar", out error), error);
        w.Frame();
        Assert.True(pause.Painel.ActiveSelf);
        Assert.True(w.Engine.Paused);
    }

    [Fact]
    public void The_garage_button_leaves_the_pause_for_the_garage()
    {
        var (w, _, press) = World();
        press.Key = Key.P;
        w.Frame();
        Assert.True(w.Engine.Ui!.Click("CanvasPausa/Pausa/Painel/Garagem", out var error), error);
        w.Frame(2);
        Assert.Equal("Garage", w.Engine.CurrentScene);
        Assert.False(w.Engine.Paused);
    }

    [Fact]
    public void Quit_from_the_pause_panel_and_escape_while_paused_both_quit_with_the_store_flushed()
    {
        // Each way of quitting gets a new folder and world, so the second cannot pass on the
        // prefs.json the first one wrote.
        foreach (var how in new[] { "button", "escape" })
        {
            var dir = Directory.CreateTempSubdirectory("rodovia-pause-quit-");
            try
            {
                var log = new Log(toStandardError: false);
                // Declared inside the try, so the store is disposed before the finally deletes its
                // folder.
                using var prefs = PreferenceStore.Open(dir.FullName, log);
                var w = new TestWorld(options: new EngineOptions { Log = log, Prefs = prefs });
                UiSystem.Install(w.Engine);
                w.Create("Saida").AddComponent<ExitApp>();
                ShellPanels.Pause(w.Engine);
                var press = new Press();
                w.Engine.Input.AddSource(press);
                w.Frame();
                press.Key = Key.P;
                w.Frame();
                prefs.SetInt("Marca", 7);
                if (how == "button") Assert.True(w.Engine.Ui!.Click("CanvasPausa/Pausa/Painel/Sair", out var error), error);
                else press.Key = Key.Escape;
                w.Frame();
                Assert.True(w.Engine.HasQuit, how);
                Assert.Equal(1, w.Captured.Count("Quit app"));
                // The store is still open here, so its disposal cannot be what wrote the 7: the
                // value, set after the pause began, has to reach the file by the quit itself.
                var entries = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "prefs.json"))).RootElement.GetProperty("entries");
                Assert.Equal(7, entries.GetProperty("Marca").GetProperty("value").GetInt32());
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        }
    }
}
