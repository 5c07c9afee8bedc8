using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rodovia.Platform.Window;

/// <summary>
/// Sets a depth texture to compare as it is sampled, with bilinear weights: one lookup of the lit shader's
/// shadow sampler then gives the four-texel filtered test that took four lookups and their weighting by hand.
/// </summary>
internal static unsafe class ShadowSampling
{
    private const int Texture2D = 0x0DE1, MagFilter = 0x2800, MinFilter = 0x2801, Linear = 0x2601;
    private const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    private static delegate* unmanaged[Cdecl]<int, int, int, void> _texParameteri;
    private static bool _looked;

    /// <summary>Sets the texture's sampling; false where the GL library cannot be reached.</summary>
    public static bool Compare(uint textureId)
    {
        if (!_looked) Look();
        if (_texParameteri == null) return false;
        Rlgl.EnableTexture(textureId);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        // Lit where the point's depth is at most the map's: what the shader's own test was.
        _texParameteri(Texture2D, CompareFunc, LessOrEqual);
        _texParameteri(Texture2D, MinFilter, Linear);
        _texParameteri(Texture2D, MagFilter, Linear);
        Rlgl.DisableTexture();
        return true;
    }

    private static void Look()
    {
        _looked = true;
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glTexParameteri", out var fn)) continue;
            _texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)fn;
            return;
        }
    }
}
