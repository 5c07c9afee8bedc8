using System.Runtime.InteropServices;

namespace Rodovia.Platform.Window;

/// <summary>What the current GL context says about itself (GL_RENDERER), read once the window exists.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>The renderer's name, or "" where the GL library cannot be asked.</summary>
    public static string Renderer()
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            var p = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn)(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(p) ?? "";
        }
        return "";
    }
}
