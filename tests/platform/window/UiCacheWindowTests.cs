using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using SkiaSharp;
using GameColor = Rodovia.Platform.Maths.Color;
using UiImage = Rodovia.Platform.UI.Image;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The steady part of the interface drawn from an image: what it takes in, and that it looks the same.</summary>
[Collection("Window")]
public class UiCacheWindowTests
{
    // Flips an image's colour every frame: an element that never stays the same.
    private sealed class Flicker : Component
    {
        public UiImage? Target;

        protected override void OnFrame()
        {
            if (Target != null) Target.Color = Engine.Clock.FrameCount % 2 == 0 ? new GameColor(0.9f, 0.3f, 0.1f, 0.8f) : new GameColor(0.1f, 0.3f, 0.9f, 0.8f);
        }
    }

    private static SKBitmap Shot(WindowHost host, string dir)
    {
        var png = Path.Combine(dir, Guid.NewGuid() + ".png");
        host.Step(png, last: true);
        return SKBitmap.Decode(png);
    }

    // The same frame drawn directly: the cache off for two frames (the flicker has the same colour again), then on.
    private static SKBitmap Direct(WindowHost host, string dir)
    {
        host.UiCache.Enabled = false;
        host.Step();
        var shot = Shot(host, dir);
        host.UiCache.Enabled = true;
        return shot;
    }

    // A label's text set as a string, or written in place from characters (a balance that changes while driving).
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_elements_come_from_the_image_look_as_drawn_and_a_change_shows_at_once(bool inPlace)
    {
        var tmp = Directory.CreateTempSubdirectory("rodovia-uicache-");
        var dir = tmp.FullName;
        try
        {
            var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
            UiSystem.Install(engine);
            engine.Quality.Level = 2;
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = engine.CreateObject("Painel", canvas).AddComponent<UiImage>();
            panel.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(300, 120));
            panel.Color = new GameColor(0.1f, 0.12f, 0.2f, 0.85f);
            panel.CornerRadius = 10;
            var label = engine.CreateObject("Saldo", canvas).AddComponent<Label>();
            label.Place(Vector2.Zero, new Vector2(30, 30), new Vector2(280, 40));
            if (inPlace) label.SetText("R$ 1.250");
            else label.Text = "R$ 1.250";
            label.FontSize = 28;
            var button = engine.CreateObject("Garagem", canvas).AddComponent<Button>();
            button.Place(Vector2.Zero, new Vector2(30, 80), new Vector2(200, 50));
            button.Text = "GARAGEM";
            // A changing element with a steady one over it: the steady one must stay out of the image.
            var flicker = engine.CreateObject("Pisca", canvas).AddComponent<UiImage>();
            flicker.Place(Vector2.Zero, new Vector2(400, 20), new Vector2(200, 100));
            engine.CreateObject("Piscador").AddComponent<Flicker>().Target = flicker;
            var over = engine.CreateObject("Sobre", canvas).AddComponent<Label>();
            over.Place(Vector2.Zero, new Vector2(410, 40), new Vector2(180, 40));
            over.Text = "14 esperando";

            using var host = new WindowHost(engine);
            for (int i = 0; i < UiCache.SteadyFrames + UiCache.RebuildGap + 10; i++) host.Step();
            Assert.Equal(3, host.UiCache.CachedElements); // panel, label, button; not the flicker nor what lies on it
            using (var cached = Shot(host, dir))
            using (var direct = Direct(host, dir))
                Assert.InRange(LitVariantWindowTests.Compare(cached, direct).diff, 0, 2);

            // A change of text and of colour: drawn directly from the frame it happens in.
            if (inPlace) label.SetText("R$ 980");
            else label.Text = "R$ 980";
            button.Color = new GameColor(0.8f, 0.2f, 0.2f);
            using (var changed = Shot(host, dir))
            {
                Assert.Equal(0, host.UiCache.CachedElements);
                using var direct = Direct(host, dir);
                Assert.InRange(LitVariantWindowTests.Compare(changed, direct).diff, 0, 2);
                // The new text itself: the old one drawn in its place looks different.
                label.Text = "R$ 1.250";
                using var old = Direct(host, dir);
                Assert.True(LitVariantWindowTests.Compare(changed, old).diff > 2, "the changed text was not drawn");
            }
        }
        finally { tmp.Delete(recursive: true); }
    }
}

/// <summary>The image's pieces: the pixels of overlapping rectangles, each laid once.</summary>
public class UiCacheDisjointTests
{
    public static TheoryData<float[]> Sets => new()
    {
        new float[] { 0, 0, 10, 10 },
        new float[] { 0, 0, 10, 10, 5, 5, 10, 10 },              // overlapping corners
        new float[] { 0, 0, 20, 20, 5, 5, 5, 5 },                // one inside another
        new float[] { 0, 0, 10, 4, 0, 4, 10, 4, 12, 0, 3, 30 },  // stacked, and one apart
        new float[] { 2, 2, 6, 6, 4, 0, 2, 12, 0, 4, 12, 2 },    // a cross over a square
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Pieces_cover_the_same_pixels_once(float[] xywh)
    {
        var rects = new List<Rectangle>();
        for (int i = 0; i < xywh.Length; i += 4) rects.Add(new Rectangle(xywh[i], xywh[i + 1], xywh[i + 2], xywh[i + 3]));
        var union = Cover(rects);
        using var cache = new UiCache();
        var pieces = new List<Rectangle>(rects);
        cache.Disjoint(pieces);
        var laid = Cover(pieces);
        Assert.Equal(union.Keys.OrderBy(k => k), laid.Keys.OrderBy(k => k));
        Assert.All(laid.Values, n => Assert.Equal(1, n));
        Assert.True(pieces.Count <= 2 * rects.Count + 1, $"{pieces.Count} pieces for {rects.Count} rectangles");
    }

    // How many of the rectangles cover each whole pixel.
    private static Dictionary<(int, int), int> Cover(List<Rectangle> rects)
    {
        var cover = new Dictionary<(int, int), int>();
        foreach (var r in rects)
            for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                    cover[(x, y)] = cover.GetValueOrDefault((x, y)) + 1;
        return cover;
    }
}
