using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Web;

/// <summary>What a texture shows when a download brought no image: a magenta and black checker, impossible to miss.</summary>
public static class NotAnImage
{
    public const int Size = 64;
    public const int Cell = 8;

    public static void ApplyTo(Texture texture) => texture.Replace(Size, Size, Pixels());

    public static byte[] Pixels()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = (y * Size + x) * 4;
                bool magenta = ((x / Cell) + (y / Cell)) % 2 == 0;
                px[i] = magenta ? (byte)255 : (byte)0;
                px[i + 1] = 0;
                px[i + 2] = magenta ? (byte)255 : (byte)0;
                px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>Whether the texture shows the pattern now.</summary>
    public static bool IsShownBy(Texture texture) =>
        texture.Width == Size && texture.Height == Size && texture.Pixels.AsSpan().SequenceEqual(Pixels());
}
