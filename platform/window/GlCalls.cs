using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rodovia.Platform.Window;

/// <summary>
/// GL calls the window library does not offer, through the loader inside it (it keeps the entry points it resolved
/// for its context): each is skipped where the library has no such entry.
/// </summary>
internal static unsafe class GlCalls
{
    public const int Texture2D = 0x0DE1;

    private static readonly nint Library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
    private static readonly delegate* unmanaged<void>* FlushEntry = (delegate* unmanaged<void>*)Entry("glad_glFlush");
    private static readonly delegate* unmanaged<int, int, int, void>* TexParameteriEntry = (delegate* unmanaged<int, int, int, void>*)Entry("glad_glTexParameteri");
    private static readonly delegate* unmanaged<int, void>* ClearEntry = (delegate* unmanaged<int, void>*)Entry("glad_glClear");
    private static nint Entry(string name) => NativeLibrary.TryGetExport(Library, name, out var p) ? p : 0;

    /// <summary>Hands the calls so far to the GL to carry out now.</summary>
    public static void Flush()
    {
        if (FlushEntry != null && *FlushEntry != null) (*FlushEntry)();
    }

    /// <summary>Clears the depth of the bound target; where the call is missing, its colours go too.</summary>
    public static void ClearDepth()
    {
        const int depthBufferBit = 0x100;
        if (ClearEntry != null && *ClearEntry != null) (*ClearEntry)(depthBufferBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Sets a parameter of the bound 2D texture; false where the call is missing.</summary>
    public static bool TexParameter(int name, int value)
    {
        if (TexParameteriEntry == null || *TexParameteriEntry == null) return false;
        (*TexParameteriEntry)(Texture2D, name, value);
        return true;
    }
}
