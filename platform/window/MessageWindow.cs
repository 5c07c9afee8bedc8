using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Window;

/// <summary>
/// A small window that shows one message before the game closes without starting (a player who started it from a
/// desktop menu sees no terminal). It closes after a few seconds, on a key or a click, or with its close button.
/// </summary>
public static class MessageWindow
{
    public static double Seconds = 8;

    /// <summary>Shows the message; false when no window could be opened.</summary>
    public static bool Show(string text)
    {
        if (DisplayProbe.Check() != DisplayProblem.None) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(720, 200, "Rodovia");
        if (!Raylib.IsWindowReady()) return false;
        DisplayProbe.Release();
        try
        {
            using var fonts = new Fonts(new Log(toStandardError: false));
            const float px = 22f;
            var font = fonts.Get(px, bold: false);
            float size = fonts.DrawSize(font, px), spacing = fonts.Spacing(font, px);
            var lines = Wrap(text, fonts, px, 720 - 64);
            Raylib.SetTargetFPS(30);
            double end = Raylib.GetTime() + Seconds;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < end)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
                float y = (200 - lines.Count * px * 1.3f) / 2;
                foreach (var line in lines)
                {
                    Raylib.DrawTextEx(font, line, new Vector2(32, MathF.Round(y)), size, spacing, Raylib_cs.Color.White);
                    y += px * 1.3f;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return true;
    }

    private static List<string> Wrap(string text, Fonts fonts, float px, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && fonts.Width(tried, px) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
