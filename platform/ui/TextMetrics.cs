namespace Rodovia.Platform.UI;

/// <summary>Measures text for layout and the caret; the window host supplies its font's metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of the text drawn at the pixel size.</summary>
    float Width(ReadOnlySpan<char> text, float pixelSize);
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
