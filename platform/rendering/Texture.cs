using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

public enum TextureFormat
{
    Rgba32,

    /// <summary>Block-compressed, 4 × 4 pixels a block; kept as RGBA on the CPU and uploaded as such.</summary>
    Dxt1,
}

/// <summary>
/// A texture: CPU pixels (RGBA, 8 bits a channel, rows from the top) uploaded when first drawn and again
/// after each change. Loading image bytes into it replaces its size. Texture coordinate v = 0 is the top
/// row, as the mesh builders lay their UVs out, so an image shows upright.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool mipmaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        Format = format;
        Mipmaps = mipmaps;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFormat Format { get; private set; }
    public bool Mipmaps { get; }

    /// <summary>RGBA bytes, row-major from the top row.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Counts changes, so the renderer knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the texture repeats (true) or clamps at its edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Replaces size and pixels (as loading an image does).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Format = TextureFormat.Rgba32;
        Pixels = rgba;
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        Version++;
    }

    /// <summary>Marks pixels written through <see cref="Pixels"/> or <see cref="SetPixel"/> for upload.</summary>
    public void Apply() => Version++;

    public static Texture Solid(Color c, int size = 4)
    {
        var t = new Texture(size, size);
        t.Fill(c);
        return t;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
