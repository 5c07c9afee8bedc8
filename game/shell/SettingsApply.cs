using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Shell;

/// <summary>
/// Puts the player's settings into the running game (quality, volumes, window, language, bindings) and keeps
/// the file up to date: a quality chosen anywhere (the menu's presets too) and a rebinding are saved at once,
/// the window's size and full screen when the game ends.
/// </summary>
public static class SettingsApply
{
    /// <summary>Applies the settings file's values to the engine and follows later changes of quality and bindings.</summary>
    public static void Attach(Engine engine, SettingsFile file)
    {
        engine.Settings = file;
        var s = file.Current;
        engine.Quality.Level = s.Quality;
        engine.Volumes.Master = s.MasterVolume;
        engine.Volumes.Effects = s.EffectsVolume;
        engine.Volumes.Engine = s.EngineVolume;
        engine.Display.FullScreen = s.FullScreen;
        engine.Display.VSync = s.VSync;
        engine.Display.Width = s.WindowWidth;
        engine.Display.Height = s.WindowHeight;
        engine.Display.MaxFps = s.MaxFps ?? -1;
        engine.Input.Bindings.CopyFrom(s.Bindings);

        engine.Quality.Changed += level =>
        {
            if (file.Current.Quality == level) return;
            file.Current.Quality = level;
            file.Save();
        };
        engine.Input.Bindings.Changed += () =>
        {
            file.Current.Bindings.CopyFrom(engine.Input.Bindings);
            file.Save();
        };
    }

    /// <summary>
    /// The language of the run: the one asked for on the command line, else the player's choice, else the
    /// system's (a first launch). The tables are shared by the whole process, so only a game's run sets it,
    /// never the making of an engine.
    /// </summary>
    public static void ApplyLanguage(SettingsFile file, CultureInfo? systemCulture = null, string? commandLine = null) =>
        Texts.SetLanguage(StartLanguage(file, systemCulture, commandLine));

    /// <summary>The language a run starts in, as <see cref="ApplyLanguage"/> chooses it.</summary>
    public static string StartLanguage(SettingsFile file, CultureInfo? systemCulture = null, string? commandLine = null) =>
        Texts.Choose(commandLine, file.Current.Language, systemCulture ?? CultureInfo.CurrentUICulture);

    /// <summary>Takes what the player changed in the running game back into the settings (before the last save).</summary>
    public static void Capture(Engine engine, PlayerSettings s)
    {
        s.Quality = engine.Quality.Level;
        s.MasterVolume = engine.Volumes.Master;
        s.EffectsVolume = engine.Volumes.Effects;
        s.EngineVolume = engine.Volumes.Engine;
        s.FullScreen = engine.Display.FullScreen;
        s.VSync = engine.Display.VSync;
        s.WindowWidth = engine.Display.Width;
        s.WindowHeight = engine.Display.Height;
        s.MaxFps = engine.Display.MaxFps >= 0 ? engine.Display.MaxFps : null;
    }

    /// <summary>Chooses the language, applies it and saves it.</summary>
    public static void SetLanguage(Engine engine, string language)
    {
        Texts.SetLanguage(language);
        if (engine.Settings is not { } file) return;
        file.Current.Language = language;
        file.Save();
    }

    /// <summary>Captures the running game's settings and saves them (a change from the settings panel).</summary>
    public static void Save(Engine engine)
    {
        if (engine.Settings is not { } file) return;
        Capture(engine, file.Current);
        file.Save();
    }
}
