namespace Rodovia.Platform.Core;

public sealed partial class Engine
{
    /// <summary>Width of the window in pixels; the window host keeps it current, headless runs keep 1280.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Height of the window in pixels; the window host keeps it current, headless runs keep 720.</summary>
    public int ScreenHeight { get; set; } = 720;
}
