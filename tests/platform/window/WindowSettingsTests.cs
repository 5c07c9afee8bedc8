/*
 * Drives one real game window through resizing, an oversized request, full screen and back, then
 * pauses and reads the panel's pixels from a screenshot. Size changes come either from the window
 * or from engine.Display, and after a few frames both engine.Screen and engine.Display are
 * compared with the expected size. The steps build on each other: the 1000x600 window set early on
 * is the size that full screen must preserve, that the screenshot must have and that the settings
 * file must finally hold.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Storage;
using Rodovia.Platform.Window;
using Rodovia.Shell;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The window follows the display settings and the player, and the pause panel draws over the drive.</summary>
[Collection("Window")]
public class WindowSettingsTests
{
    [DisplayFact]
    public void Full_screen_and_a_resized_window_are_kept_and_the_pause_panel_draws_over_a_standing_game()
    {
        var dir = Directory.CreateTempSubdirectory("rodovia-window-settings-");
        var log = new Log(toStandardError: false);
        // The data directory is the temporary one, so the settings saved at the end can be
        // reopened from it.
        var engine = GameApp.CreateEngine(new GameOptions { DataDir = dir.FullName, Offline = true, Scene = "Highway1" }, log);
        try
        {
            engine.LoadSceneNow("Highway1");
            using (var host = new WindowHost(engine))
            {
                // A requested size is checked only after several frames, which give the window
                // time to take it and report it back.
                void Steps(int n) { for (int i = 0; i < n; i++) host.Step(); }
                Steps(5);
                Assert.Equal((1280, 720), (engine.Screen.Width, engine.Screen.Height));

                host.SetSize(1000, 600); // as a player dragging the border
                Steps(6);
                Assert.Equal((1000, 600), (engine.Screen.Width, engine.Screen.Height));
                Assert.Equal((1000, 600), (engine.Display.Width, engine.Display.Height));

                // Larger than the monitor: the window fits it in its shape, and the settings keep what it is.
                int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
                // The expected size is computed from the current monitor, so the check does not
                // depend on one screen resolution.
                var fitted = DisplaySettings.FitWithin(3840, 2160, Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
                (engine.Display.Width, engine.Display.Height) = (3840, 2160);
                Steps(6);
                Assert.Equal(fitted, (engine.Screen.Width, engine.Screen.Height));
                Assert.Equal(fitted, (engine.Display.Width, engine.Display.Height));
                // Returns to a known windowed size, smaller than the screen, before full screen is
                // tried.
                host.SetSize(1000, 600);
                Steps(6);

                engine.Display.FullScreen = true;
                Steps(6);
                Assert.True(engine.Screen.Width > 1000 && engine.Screen.Height > 600, $"full screen is {engine.Screen.Width}x{engine.Screen.Height}");
                Assert.Equal((1000, 600), (engine.Display.Width, engine.Display.Height)); // the windowed size is kept, not the screen's

                engine.Display.FullScreen = false;
                Steps(6);
                Assert.Equal((1000, 600), (engine.Screen.Width, engine.Screen.Height));

                var pause = engine.FindComponent<PauseMenu>()!;
                pause.Pausar();
                Steps(2);
                // Read once the pause has had two frames; the 31 frames that follow must leave
                // game time exactly equal.
                double clock = engine.Clock.GameTimeExact;
                var png = Path.Combine(dir.FullName, "pause.png");
                Steps(30);
                host.Step(png, last: true);
                Assert.Equal(clock, engine.Clock.GameTimeExact);
                // Copied before the pixel checks, so the picture survives a failed assertion and
                // the deletion of the directory.
                var keep = Environment.GetEnvironmentVariable("RODOVIA_SMOKE_KEEP");
                if (!string.IsNullOrEmpty(keep)) { Directory.CreateDirectory(keep); File.Copy(png, Path.Combine(keep, "pause.png"), overwrite: true); }

                using var bmp = SKBitmap.Decode(png);
                Assert.Equal((1000, 600), (bmp.Width, bmp.Height));
                // The panel's dark face at the centre, under the title; the green Continue button below it.
                var continueButton = engine.Find("CanvasPausa/Pausa/Painel/Continuar")!.GetComponent<Rodovia.Platform.UI.Button>()!.ScreenRect;
                // The button's rectangle serves directly as image coordinates, which holds because
                // the screenshot has the window's size.
                var green = bmp.GetPixel((int)(continueButton.X + 12), (int)(continueButton.Y + continueButton.Height * 0.75f));
                Assert.True(green.Green > 100 && green.Green > green.Red * 1.5 && green.Green > green.Blue * 1.5, $"no green Continue button: {green}");
                // 500 is the middle of the 1000-pixel width, and ten pixels above the button lies
                // the panel itself.
                var face = bmp.GetPixel(500, (int)(continueButton.Y - 10));
                Assert.True(face.Red < 40 && face.Green < 40 && face.Blue < 60, $"no dark panel behind the buttons: {face}");
            }
            // Runs after the window is closed; reopening the file through a new SettingsFile
            // proves the values reached the disk.
            SettingsApply.Capture(engine, engine.Settings!.Current);
            engine.Settings.SaveNow();
            var kept = SettingsFile.Open(dir.FullName, new Log(toStandardError: false)).Current;
            Assert.Equal((1000, 600, false), (kept.WindowWidth, kept.WindowHeight, kept.FullScreen));
        }
        finally
        {
            engine.Prefs.Dispose();
            dir.Delete(recursive: true);
        }
    }
}
