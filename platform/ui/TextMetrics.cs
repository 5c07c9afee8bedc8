namespace Rodovia.Platform.UI;

/// <summary>Measures text for layout and the caret; the window host supplies its font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of the text drawn at the pixel size.</summary>
    float Width(ReadOnlySpan<char> text, float pixelSize);

    /// <summary>Width in pixels of the text drawn at the pixel size, in the bold face or the regular one.</summary>
    float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) => Width(text, pixelSize);
}

/// <summary>The size a caption is drawn at in the room it has (a button's face, a notice's box).</summary>
public static class CaptionFit
{
    /// <summary>The smallest share of its own size a caption shrinks to: a longer one runs over rather than becoming unreadable.</summary>
    public const float SmallestShare = 0.6f;

    /// <summary>The width a caption has on a face: clear of an emblem's inset at the left and of the rounded ends.</summary>
    public static float Room(float faceWidth, float faceHeight, float inset, float radius) =>
        faceWidth - inset - 2f * MathF.Max(radius, faceHeight * 0.12f);

    /// <summary>
    /// The caption's own pixel size where it fits the room's width; otherwise the largest whole size below it at which it
    /// does (fonts are made at whole sizes), but never less than <see cref="SmallestShare"/> of its own.
    /// </summary>
    public static float Size(ITextMeasurer m, ReadOnlySpan<char> text, float pixelSize, float room, bool bold)
    {
        float wide = Widest(m, text, pixelSize, bold);
        if (wide <= room || wide <= 0f) return pixelSize;
        float smallest = MathF.Ceiling(pixelSize * SmallestShare);
        // Widths grow about in step with the size; hinting at whole sizes can leave one a pixel over, so step down from there.
        float px = MathF.Min(MathF.Floor(pixelSize * room / wide), MathF.Ceiling(pixelSize) - 1f);
        while (px > smallest && Widest(m, text, px, bold) > room) px--;
        return MathF.Max(px, smallest);
    }

    /// <summary>The width of a text's widest line.</summary>
    public static float Widest(ITextMeasurer m, ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        float widest = 0f;
        while (true)
        {
            int end = text.IndexOf('\n');
            widest = MathF.Max(widest, m.Width(end < 0 ? text : text[..end], pixelSize, bold));
            if (end < 0) return widest;
            text = text[(end + 1)..];
        }
    }
}

/// <summary>Without a font (headless): an average glyph of a proportional sans face.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, float pixelSize)
    {
        float w = 0;
        foreach (var c in text) w += c == ' ' ? 0.32f : char.IsUpper(c) ? 0.68f : 0.55f;
        return w * pixelSize;
    }
}
