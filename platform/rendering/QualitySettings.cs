namespace Rodovia.Platform.Rendering;

public enum TextureFiltering
{
    Point,
    Bilinear,
    Trilinear,
    Anisotropic4,
    Anisotropic8,
    Anisotropic16,
}

/// <summary>What one quality level draws with.</summary>
/// <param name="RenderScale">Scene resolution as a fraction of the window's (the UI is always drawn at full size).</param>
/// <param name="AntiAliasing">Whether edges of the scene image are smoothed.</param>
/// <param name="ShadowMapSize">Size of the sun's shadow map in texels; 0 for no shadows.</param>
/// <param name="SoftShadows">Whether shadow edges are filtered.</param>
/// <param name="DrawDistance">Metres beyond which nothing is drawn; the fog closes in before it.</param>
/// <param name="Filtering">Texture filtering.</param>
/// <param name="MaxLamps">Point lamps lighting the scene at once.</param>
public readonly record struct QualityLevel(
    string Name, float RenderScale, bool AntiAliasing, int ShadowMapSize, bool SoftShadows, float DrawDistance, TextureFiltering Filtering, int MaxLamps);

/// <summary>The game's six quality levels, 0 (lowest) to 5 (highest); a change applies at once.</summary>
public sealed class QualitySettings
{
    public const int LevelCount = 6;
    private int _level = 3;

    public static readonly QualityLevel[] Levels =
    {
        new("Very low", 0.5f, false, 0, false, 160f, TextureFiltering.Point, 2),
        new("Low", 0.75f, false, 0, false, 260f, TextureFiltering.Bilinear, 4),
        new("Medium", 1f, false, 1024, false, 400f, TextureFiltering.Bilinear, 6),
        new("High", 1f, true, 1024, false, 600f, TextureFiltering.Trilinear, 8),
        new("Very high", 1f, true, 2048, true, 900f, TextureFiltering.Anisotropic4, 8),
        new("Ultra", 1f, true, 2048, true, 1400f, TextureFiltering.Anisotropic16, 8),
    };

    public int Level
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, 0, LevelCount - 1);
            if (v == _level) return;
            _level = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>The settings of the current level.</summary>
    public QualityLevel Current => Levels[_level];

    public event Action<int>? Changed;
}

/// <summary>What the GPU can afford of a level's settings.</summary>
public static class RendererLimits
{
    /// <summary>
    /// Whether a GL renderer name (GL_RENDERER) is a software rasteriser: there every extra texture tap is paid
    /// per pixel on the CPU.
    /// </summary>
    public static bool IsSoftware(string? glRenderer)
    {
        if (string.IsNullOrEmpty(glRenderer)) return false;
        foreach (var name in SoftwareNames)
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software" };

    /// <summary>
    /// The filtering actually used: on a software rasteriser anisotropic filtering costs a frame rate many times
    /// over (dozens of taps a pixel) for a sharper far road, so it falls back to trilinear there.
    /// </summary>
    public static TextureFiltering Filtering(TextureFiltering asked, bool software) =>
        software && asked > TextureFiltering.Trilinear ? TextureFiltering.Trilinear : asked;
}
