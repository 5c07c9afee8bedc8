using Raylib_cs;

namespace Rodovia.Platform.Window;

/// <summary>
/// Sets a depth texture to compare as it is sampled, with bilinear weights: one lookup of the lit shader's
/// shadow sampler then gives the four-texel filtered test that took four lookups and their weighting by hand.
/// </summary>
internal static class ShadowSampling
{
    private const int MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    /// <summary>Sets the texture's sampling; false where the GL library cannot be reached.</summary>
    public static bool Compare(uint textureId)
    {
        Rlgl.EnableTexture(textureId);
        bool set = GlCalls.TexParameter(CompareMode, CompareRefToTexture)
            // Lit where the point's depth is at most the map's: what the shader's own test was.
            && GlCalls.TexParameter(CompareFunc, LessOrEqual)
            && GlCalls.TexParameter(MinFilter, Linear)
            && GlCalls.TexParameter(MagFilter, Linear);
        Rlgl.DisableTexture();
        return set;
    }
}
