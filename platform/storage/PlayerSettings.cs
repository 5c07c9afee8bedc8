using Rodovia.Platform.Input;

namespace Rodovia.Platform.Storage;

/// <summary>Whether the on-screen driving controls show: by what the player last drove with, always, or never.</summary>
public enum OnScreenControls
{
    Automatic,
    Always,
    Never,
}

/// <summary>
/// The player's settings as kept in settings.json beside the game record: quality, volumes, the window, the
/// language, the bindings and the on-screen controls. A new instance holds the defaults.
/// </summary>
public sealed class PlayerSettings
{
    public int Quality = 3;
    public float MasterVolume = 1f, EffectsVolume = 1f, EngineVolume = 1f;
    public bool FullScreen;
    public bool VSync = true;
    public int WindowWidth = 1280, WindowHeight = 720;

    /// <summary>"pt" or "en"; null until the player chooses, and the system's language is followed meanwhile.</summary>
    public string? Language;

    public OnScreenControls OnScreenControls = OnScreenControls.Automatic;

    /// <summary>The frame cap: 0 for none; null for the game's own target frame rate.</summary>
    public int? MaxFps;

    /// <summary>Whether the menu left alone for a while shows a bus driving its route by itself.</summary>
    public bool AttractMode;

    /// <summary>The bindings that differ from the defaults are kept; all of them are written.</summary>
    public Bindings Bindings = new();

    public PlayerSettings Clone()
    {
        var c = (PlayerSettings)MemberwiseClone();
        c.Bindings = new Bindings();
        c.Bindings.CopyFrom(Bindings);
        return c;
    }
}
