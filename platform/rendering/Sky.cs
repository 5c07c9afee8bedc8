using System.Numerics;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>The colours of the sky and of the light for one moment of the day.</summary>
public readonly record struct SkyState(Color Zenith, Color Horizon, Color Ground, Color SunLight, Color Ambient, Color Fog);

/// <summary>
/// The sky follows the sun's elevation: a dark night, a red dawn and dusk around the horizon, a blue day.
/// The sunlight fades out as the sun sets, so at night the lamps are what stands out.
/// </summary>
public static class Sky
{
    private static readonly Color NightZenith = new(0.01f, 0.015f, 0.04f);
    private static readonly Color NightHorizon = new(0.03f, 0.04f, 0.08f);
    private static readonly Color DawnZenith = new(0.18f, 0.22f, 0.42f);
    private static readonly Color DawnHorizon = new(0.95f, 0.48f, 0.25f);
    private static readonly Color DayZenith = new(0.22f, 0.45f, 0.85f);
    private static readonly Color DayHorizon = new(0.68f, 0.8f, 0.95f);
    private static readonly Color NightAmbient = new(0.035f, 0.04f, 0.07f);
    private static readonly Color DayAmbient = new(0.34f, 0.37f, 0.43f);
    private static readonly Color LowSun = new(1f, 0.55f, 0.3f);

    /// <summary>The sky for a sun whose light travels along <paramref name="lightDirection"/> (pointing down by day).</summary>
    public static SkyState ForSun(Vector3 lightDirection, Color sunColor, float intensity)
    {
        float elevation = -Vector3.Normalize(lightDirection).Y; // sine of the sun's height over the horizon
        return ForElevation(elevation, sunColor, intensity);
    }

    public static SkyState ForElevation(float sinElevation, Color sunColor, float intensity)
    {
        float day = Smooth(-0.02f, 0.35f, sinElevation);      // 0 at night, 1 from mid-morning
        float twilight = Smooth(-0.22f, 0.0f, sinElevation) * (1f - Smooth(0.0f, 0.3f, sinElevation));
        var zenith = Color.Lerp(NightZenith, DayZenith, day);
        zenith = Color.Lerp(zenith, DawnZenith, twilight * 0.5f);
        var horizon = Color.Lerp(NightHorizon, DayHorizon, day);
        horizon = Color.Lerp(horizon, DawnHorizon, twilight * 0.85f);
        var ground = Color.Lerp(new Color(0.02f, 0.02f, 0.03f), new Color(0.32f, 0.34f, 0.3f), day);
        float sunUp = Smooth(-0.04f, 0.12f, sinElevation);
        var tint = Color.Lerp(LowSun, Color.White, Smooth(0.05f, 0.45f, sinElevation));
        var sun = new Color(sunColor.R * tint.R, sunColor.G * tint.G, sunColor.B * tint.B) * (intensity * sunUp);
        var ambient = Color.Lerp(NightAmbient, DayAmbient, day);
        ambient = Color.Lerp(ambient, new Color(0.3f, 0.22f, 0.22f), twilight * 0.3f);
        return new SkyState(zenith, horizon, ground, sun, ambient, horizon);
    }

    /// <summary>A sky for a scene without a sun: an overcast day.</summary>
    public static SkyState Default => ForElevation(0.7f, Color.White, 1f);

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
