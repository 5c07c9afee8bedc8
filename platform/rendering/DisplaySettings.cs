namespace Rodovia.Platform.Rendering;

/// <summary>
/// How the window is shown: full screen, vertical sync, its size when windowed, and the frame cap. The
/// window host applies changes at the start of the next frame and writes back what the player does to the
/// window itself (a drag of its border, F11).
/// </summary>
public sealed class DisplaySettings
{
    public const int MinWidth = 320, MinHeight = 180;

    public bool FullScreen;
    public bool VSync = true;

    /// <summary>The window's size when not full screen, in pixels.</summary>
    public int Width = 1280, Height = 720;

    /// <summary>The size of the monitor the window is on, as the window host last saw it; 0 where none is known (headless).</summary>
    public int MonitorWidth, MonitorHeight;

    /// <summary>Whether a window of this size fits the monitor (any size does while none is known).</summary>
    public bool Fits(int width, int height) => MonitorWidth <= 0 || MonitorHeight <= 0 || (width <= MonitorWidth && height <= MonitorHeight);

    /// <summary>Frames per second the window is held to: 0 for no cap; below 0 the game's own target frame rate.</summary>
    public int MaxFps = -1;

    /// <summary>
    /// A window size that fits a monitor of the given size: the size itself where it fits, else the same shape made
    /// smaller until it does (never below the smallest window). An unknown monitor (0 or less) leaves it as it is.
    /// </summary>
    public static (int Width, int Height) FitWithin(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        double scale = Math.Min(monitorWidth / (double)width, monitorHeight / (double)height);
        return (Math.Max(MinWidth, (int)Math.Floor(width * scale)), Math.Max(MinHeight, (int)Math.Floor(height * scale)));
    }

    /// <summary>The frame cap in force given the game's target frame rate; 0 for none.</summary>
    public int FrameCap(int targetFrameRate) => MaxFps >= 0 ? MaxFps : Math.Max(0, targetFrameRate);
}
