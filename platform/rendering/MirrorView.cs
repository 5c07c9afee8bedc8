using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;

namespace Rodovia.Platform.Rendering;

/// <summary>
/// A rear view for a mirror: the window draws the scene seen from this object (along its forward direction) into
/// a small image every few frames, cheaply (no shadows, a short draw distance, opaque surfaces only), and puts
/// that image in place of <see cref="Glass"/> wherever a material shows it. Below
/// <see cref="LowestQualityLevel"/>, and where no window draws, the glass texture itself shows: plain glass.
/// </summary>
public sealed class MirrorView : Component
{
    public float FieldOfView = 30f;
    public float Near = 0.3f;
    public float Far = 160f;
    public int Width = 128;
    public int Height = 224;

    /// <summary>Frames between redraws; mirrors are staggered so they do not all draw in the same frame.</summary>
    public int Interval = 3;

    /// <summary>The lowest quality level (0 to 5) that draws the view.</summary>
    public int LowestQualityLevel = 2;

    /// <summary>The texture the mirror's material shows: plain glass, replaced by the view while it is drawn.</summary>
    public Texture Glass = PlainGlass(new Color(0.55f, 0.62f, 0.7f));

    /// <summary>Times the view was drawn, for tests and the benchmark.</summary>
    public int Redraws { get; set; }

    /// <summary>Whether a quality level draws the view.</summary>
    public bool DrawsAt(int qualityLevel) => Enabled && Owner.ActiveInHierarchy && qualityLevel >= LowestQualityLevel;

    /// <summary>A texture of one plain colour, for the glass when no view is drawn.</summary>
    public static Texture PlainGlass(Color c)
    {
        var t = new Texture(4, 4) { Name = "vidro espelho" };
        t.Fill(c);
        return t;
    }
}
