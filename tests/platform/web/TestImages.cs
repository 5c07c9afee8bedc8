using System.Buffers.Binary;
using SkiaSharp;

namespace Rodovia.Tests.Platform.Web;

/// <summary>Image files made for the tests.</summary>
public static class TestImages
{
    /// <summary>An image of the size, top-left pixel red, the rest blue, encoded as PNG or JPEG.</summary>
    public static byte[] Encode(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(0, 0, 255));
        for (int y = 0; y < Math.Min(8, height); y++)
            for (int x = 0; x < Math.Min(8, width); x++) bitmap.SetPixel(x, y, new SKColor(255, 0, 0));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    public static byte[] Png(int w, int h) => Encode(w, h, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(int w, int h) => Encode(w, h, SKEncodedImageFormat.Jpeg);

    /// <summary>A valid small PNG whose header claims another size (its checksum made to match).</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = Png(4, 4);
        // Signature (8), IHDR length (4), "IHDR" (4), width, height; the checksum covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
