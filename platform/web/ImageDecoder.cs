using SkiaSharp;

namespace Rodovia.Platform.Web;

/// <summary>Pixels of a decoded image: RGBA, 8 bits a channel, not premultiplied, rows from the top.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Decodes PNG and JPEG bytes with Skia's codecs. The kind comes from the first bytes, never from what a
/// server claims; the size comes from the header and is checked before any pixel is decoded, so a small
/// file that claims a huge picture costs nothing.
/// </summary>
public static class ImageDecoder
{
    private static ReadOnlySpan<byte> PngMagic => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngMagic);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>The image, or null with the reason (for the log).</summary>
    public static DecodedImage? TryDecode(byte[] data, int maxSide, out string reason) => TryDecode(data, maxSide, null, out reason);

    /// <summary>
    /// The image, its pixels taken from <paramref name="budget"/> before they are decoded (given back when decoding
    /// fails); null with the reason, also when the budget has no room.
    /// </summary>
    public static unsafe DecodedImage? TryDecode(byte[] data, int maxSide, PixelBudget? budget, out string reason)
    {
        if (data.Length == 0) { reason = "an empty body"; return null; }
        if (!IsPng(data) && !IsJpeg(data)) { reason = "not a PNG or JPEG image"; return null; }
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null) { reason = "an unreadable image header"; return null; }
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0) { reason = "an image without a size"; return null; }
        if (info.Width > maxSide || info.Height > maxSide)
        {
            reason = $"an image of {info.Width} x {info.Height} pixels, over the limit of {maxSide} x {maxSide}";
            return null;
        }
        long bytes = 4L * info.Width * info.Height;
        if (budget != null && !budget.TryTake(bytes))
        {
            reason = $"an image of {info.Width} x {info.Height} pixels while other downloads hold {budget.Held} bytes of pixels, the most held at once";
            return null;
        }
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[bytes];
        SKCodecResult result;
        fixed (byte* p = pixels) result = codec.GetPixels(target, (IntPtr)p);
        if (result != SKCodecResult.Success)
        {
            budget?.Give(bytes);
            reason = $"an image that does not decode ({result})";
            return null;
        }
        reason = "";
        return new DecodedImage(info.Width, info.Height, pixels);
    }
}
