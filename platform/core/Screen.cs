namespace Rodovia.Platform.Core;

/// <summary>The size of the screen the game draws on, in pixels; the window host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}

public sealed partial class Engine
{
    /// <summary>The window's size (1280 × 720 in the headless host).</summary>
    public ScreenInfo Screen { get; } = new();
}
