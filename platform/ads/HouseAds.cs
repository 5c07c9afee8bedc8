using Rodovia.Platform.Maths;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Ads;

/// <summary>One of the game's own adverts: the keys of a headline and of a line under it, and a picture.</summary>
public sealed class HouseAd
{
    internal HouseAd(string titleKey, string lineKey, Texture art)
    {
        TitleKey = titleKey;
        LineKey = lineKey;
        Art = art;
    }

    public string TitleKey { get; }
    public string LineKey { get; }
    public Texture Art { get; }
}

/// <summary>
/// The adverts served while there is no outside ad network: the game's other buses, its skins and its
/// tutorial. The pictures are painted in code, so a build carries no advert files.
/// </summary>
public static class HouseAds
{
    private static readonly Color Sky = new(0.53f, 0.76f, 0.95f);
    private static readonly Color Road = new(0.22f, 0.23f, 0.25f);

    /// <summary>A fresh set (textures belong to one network, as the window host uploads them per engine).</summary>
    public static HouseAd[] Create() => new[]
    {
        new HouseAd("ads.house.g7.title", "ads.house.g7.line", PaintBus(new Color(0.85f, 0.12f, 0.12f), Color.White)),
        new HouseAd("ads.house.senior.title", "ads.house.senior.line", PaintBus(new Color(0.1f, 0.35f, 0.8f), Color.Yellow)),
        new HouseAd("ads.house.skins.title", "ads.house.skins.line", PaintSkins()),
        new HouseAd("ads.house.tutorial.title", "ads.house.tutorial.line", PaintTutorial()),
    };

    /// <summary>A bus seen from the side on a road under a clear sky.</summary>
    internal static Texture PaintBus(Color body, Color stripe)
    {
        const int w = 256, h = 128;
        var t = new Texture(w, h) { Name = "house ad: bus", Repeat = false };
        FillRect(t, 0, 0, w, h, Sky);
        FillRect(t, 0, 96, w, 32, Road);
        for (int x = 8; x < w; x += 40) FillRect(t, x, 110, 20, 3, Color.White);
        FillRect(t, 28, 40, 200, 56, body);
        FillRect(t, 28, 78, 200, 6, stripe);
        for (int x = 40; x < 200; x += 30) FillRect(t, x, 48, 22, 20, new Color(0.15f, 0.2f, 0.3f));
        FillRect(t, 204, 48, 18, 28, new Color(0.15f, 0.2f, 0.3f));
        FillCircle(t, 66, 96, 12, Color.Black);
        FillCircle(t, 190, 96, 12, Color.Black);
        FillCircle(t, 66, 96, 5, Color.Gray);
        FillCircle(t, 190, 96, 5, Color.Gray);
        t.Apply();
        return t;
    }

    /// <summary>Three buses in different paints, side by side.</summary>
    private static Texture PaintSkins()
    {
        const int w = 256, h = 128;
        var t = new Texture(w, h) { Name = "house ad: skins", Repeat = false };
        FillRect(t, 0, 0, w, h, new Color(0.95f, 0.93f, 0.88f));
        var paints = new[] { new Color(0.9f, 0.5f, 0.1f), new Color(0.2f, 0.65f, 0.3f), new Color(0.55f, 0.2f, 0.7f) };
        for (int i = 0; i < paints.Length; i++)
        {
            int x = 12 + i * 82;
            FillRect(t, x, 44, 70, 40, paints[i]);
            FillRect(t, x + 6, 50, 58, 12, new Color(0.15f, 0.2f, 0.3f));
            FillRect(t, x, 70, 70, 4, Color.White);
            FillCircle(t, x + 16, 86, 7, Color.Black);
            FillCircle(t, x + 54, 86, 7, Color.Black);
        }
        t.Apply();
        return t;
    }

    /// <summary>A skin template sheet with a brush stroke across it.</summary>
    private static Texture PaintTutorial()
    {
        const int w = 256, h = 128;
        var t = new Texture(w, h) { Name = "house ad: tutorial", Repeat = false };
        FillRect(t, 0, 0, w, h, Color.White);
        for (int x = 0; x < w; x += 16) FillRect(t, x, 0, 1, h, new Color(0.85f, 0.88f, 0.95f));
        for (int y = 0; y < h; y += 16) FillRect(t, 0, y, w, 1, new Color(0.85f, 0.88f, 0.95f));
        FillRect(t, 24, 30, 208, 30, new Color(0.8f, 0.8f, 0.8f));
        FillRect(t, 24, 70, 208, 30, new Color(0.8f, 0.8f, 0.8f));
        for (int x = 30; x < 226; x++)
        {
            int y = 64 + (int)(18 * MathF.Sin(x * 0.05f));
            FillCircle(t, x, y, 4, new Color(0.95f, 0.3f, 0.2f));
        }
        t.Apply();
        return t;
    }

    private static void FillRect(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x0 + w); x++) t.SetPixel(x, y, c);
    }

    private static void FillCircle(Texture t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < t.Width && y < t.Height && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r)
                    t.SetPixel(x, y, c);
    }
}
