/*
 * Turns the laid-out canvas elements and the GUI pass's controls into Gpu calls. DrawCanvas walks
 * the UI system's draw list and captures each element's calls into the cache, which then puts the
 * whole canvas on the screen; DrawGui runs after that with no capture set, so its calls bypass the
 * cache. Both end in the same helpers for rounded boxes, outlines and text, which take window
 * pixels. An element's ScreenRect is used as it stands, while its font sizes, radii and insets are
 * multiplied by its scale first. Textures, encoded texts and the cache's knowledge of elements are
 * kept from frame to frame and cleared when a scene loads.
 */
using System.Numerics;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using GameColor = Rodovia.Platform.Maths.Color;
using GameImage = Rodovia.Platform.UI.Image;
using RlColor = Raylib_cs.Color;
using UiRect = Rodovia.Platform.UI.Rect;

namespace Rodovia.Platform.Window;

/// <summary>Draws the canvas elements as the UI system laid them out, then the GUI pass's controls.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly Fonts _fonts;
    private readonly GpuTextures _textures = new();
    private readonly Utf8Cache _text = new();
    private readonly UiCache _cache = new();

    public UiRenderer(Engine engine, UiSystem ui, Fonts fonts)
    {
        _engine = engine;
        _ui = ui;
        _fonts = fonts;
        engine.SceneLoaded += _ =>
        {
            _textures.Clear();
            _text.Clear();
            // The cache keys its state by element object, so without this it would hold on to the
            // old scene's elements and go on walking their states.
            _cache.Reset();
        };
    }

    /// <summary>The steady part of the canvas, drawn from an image (see <see cref="UiCache"/>).</summary>
    public UiCache Cache => _cache;

    public void DrawCanvas(int width, int height)
    {
        var list = _ui.DrawList;
        var pointer = _engine.Input.Pointer;
        _cache.BeginFrame(width, height);
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                // A skipped element is not reported to the cache. If it was in the image, the
                // count there falls short and the image is dropped; when it comes back it counts
                // as changed, because it was not seen in the frame before.
                if (e.IsDestroyed || !e.IsActiveAndEnabled) continue;
                // The scale is looked up by place in the draw list, so i must stay the list's own
                // index even when elements before it were skipped.
                float s = _ui.ScaleOf(i);
                _cache.BeginElement();
                // An element of another kind captures no calls here, and the cache does not take
                // an element without calls into its image.
                switch (e)
                {
                    case GameImage img: DrawImage(img, s); break;
                    case Label l: DrawLabel(l, s); break;
                    // Hover and press need no word to the cache: they change the colours or places
                    // of the captured calls, and its hash covers both.
                    case Button b: DrawButton(b.ScreenRect, _text.For(b, b.Text), b.Text, b.FontSize * s, b.Color, b.TextColor, b.CornerRadius * s, b.Interactable, pointer, b.TextInset * s); break;
                    case Slider sl: DrawSlider(sl, s); break;
                    case TextInput t: DrawInput(t, s); break;
                    case DriveControl d: DrawDriveControl(d, s); break;
                }
                // Drawn before EndElement so that the ring belongs to the element: gaining or
                // losing the focus changes its hash, and its bounds take in the ring.
                if (e.HasNavFocus) DrawFocusRing(e.ScreenRect, s);
                _cache.EndElement(e);
            }
        }
        finally { Gpu.Capture = null; }
        _cache.Draw();
    }

    public void DrawGui(Gui gui, float scale)
    {
        var cmds = gui.Commands;
        var pointer = _engine.Input.Pointer;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.Kind == GuiCommandKind.Button)
            {
                // Half the button's height, held between 11 and 18 before scaling, so the limits
                // grow with the window: a height of 30 gives 15, and 30 pixels at scale 2, while a
                // height of 50 stops at 18.
                float px = MathF.Max(11f, MathF.Min(c.Rect.Height * 0.5f, 18f)) * scale;
                var r = new UiRect(c.Rect.X * scale, c.Rect.Y * scale, c.Rect.Width * scale, c.Rect.Height * scale);
                // GUI commands are looked up by their place in this frame's list, as there is no
                // element to keep the encoded text under. The rectangle is scaled first because
                // the pointer it is tested against is in window pixels.
                DrawButton(r, _text.ForSlot(i, c.Text), c.Text, px, new GameColor(0.28f, 0.3f, 0.34f, 0.92f), GameColor.White, 4f * scale, true, pointer);
            }
            else
            {
                var r = new UiRect(c.Rect.X * scale, c.Rect.Y * scale, c.Rect.Width * scale, c.Rect.Height * scale);
                DrawText(_text.ForSlot(i, c.Text), c.Text, r, 16f * scale, c.Color, TextAlign.Left, false);
            }
        }
    }

    private void DrawImage(GameImage img, float s)
    {
        var r = img.ScreenRect;
        float fill = img.Type == ImageType.Filled ? img.FillAmount : 1f;
        if (fill <= 0f) return;
        var dst = r;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        // The rectangle and the texture range are cut by the same share, so a filling picture is
        // uncovered and not squeezed. With X 100, width 200 and a fill of 0.25 from the right, the
        // piece is 50 wide at X 250 and reads the texture from u 0.75 to 1.
        if (fill < 1f)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * fill;
                if (img.FillOrigin == FillOrigin.Left) { dst = r with { Width = w }; u1 = fill; }
                else { dst = r with { X = r.X + r.Width - w, Width = w }; u0 = 1 - fill; }
            }
            else
            {
                float h = r.Height * fill;
                // Vertical fills grow from the bottom (Left) or from the top (Right).
                if (img.FillOrigin == FillOrigin.Left) { dst = r with { Y = r.Y + r.Height - h, Height = h }; v0 = 1 - fill; }
                else { dst = r with { Height = h }; v1 = fill; }
            }
        }
        // With a texture the corner radius is not used. The TexturePro call also keeps the element
        // out of the cache's image, so it is drawn directly each frame.
        if (img.Texture != null)
        {
            var tex = _textures.Get(img.Texture);
            var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            Gpu.TexturePro(tex, src, ToRl(dst), SceneRenderer.ToRl(img.Color));
            return;
        }
        FillRounded(dst, img.CornerRadius * s, img.Color);
    }

    private void DrawLabel(Label l, float s)
    {
        // The characters as the label holds them (a text written in place makes no string), encoded when they change.
        var text = l.Chars;
        if (text.Length == 0) return;
        float px = l.FontSize * s;
        if (l.ShrinkToFit) px = CaptionFit.Size(_fonts, text, px, l.ScreenRect.Width, l.Bold);
        DrawText(_text.For(l), text, l.ScreenRect, px, l.Color, l.Alignment, l.Bold);
    }

    private void DrawButton(UiRect r, byte[] utf8, string text, float px, GameColor color, GameColor textColor, float radius, bool interactable, PointerState pointer, float inset = 0f)
    {
        bool over = interactable && r.Contains(pointer.Position.X, pointer.Position.Y);
        // The order of the tests matters: a disabled button is grey wherever the pointer is, and a
        // held pointer wins over plain hover. Only the look is decided here; a pointer pressed
        // elsewhere and dragged onto the button darkens it too.
        var body = !interactable ? Grey(color) : over && pointer.Held ? Shade(color, 0.78f) : over ? Lighten(color, 0.14f) : color;
        // The shadow lies this far below the button, and a pressed face sinks by 0.6 of it. At a
        // height of 50 the lift is 3 and the face moves 1.8, leaving 1.2 of shadow; sheen, rim and
        // caption follow the face.
        float lift = MathF.Max(1f, r.Height * 0.06f);
        bool down = over && pointer.Held;
        var face = down ? r with { Y = r.Y + lift * 0.6f } : r;
        // A drop shadow under the face, a lighter top half and a darker rim: it reads as something to press.
        FillRounded(r with { Y = r.Y + lift }, radius, new GameColor(0, 0, 0, 0.35f * color.A));
        FillRounded(face, radius, body);
        FillRounded(face with { Height = face.Height * 0.5f }, radius, new GameColor(1, 1, 1, 0.12f * color.A));
        OutlineRounded(face, radius, MathF.Max(1f, r.Height * 0.03f), Shade(body, 0.6f));
        if (text.Length == 0) return;
        // The caption keeps clear of an emblem at the left and of the rounded ends, and shrinks where it is too long for them.
        px = CaptionFit.Size(_fonts, text, px, CaptionFit.Room(face.Width, face.Height, inset, radius), bold: true);
        // The caption is centred in what the inset leaves: with a face 200 wide and an inset of
        // 40, its middle is 120 from the left edge.
        DrawText(utf8, text, face with { X = face.X + inset, Width = face.Width - inset }, px, interactable ? textColor : textColor.WithAlpha(textColor.A * 0.6f), TextAlign.Center, true);
    }

    private void DrawFocusRing(UiRect r, float s)
    {
        float pad = 3f * s;
        OutlineRounded(new UiRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad), 10f * s, MathF.Max(2f, 3f * s), new GameColor(1f, 0.85f, 0.2f));
    }

    private void DrawSlider(Slider sl, float s)
    {
        var r = sl.ScreenRect;
        float radius = r.Height / 2;
        FillRounded(r, radius, sl.BackgroundColor);
        float t = Math.Clamp(sl.NormalizedValue, 0, 1);
        // The fill is never narrower than it is high, so its ends stay round: on a 200 by 20
        // slider a value of 0.05 would be 10 wide and is drawn 20. At 0 there is no fill.
        if (t > 0) FillRounded(r with { Width = MathF.Max(r.Height, r.Width * t) }, radius, sl.FillColor);
        if (sl.Interactable)
        {
            // The knob's centre runs from edge to edge, so at both ends the knob reaches past the
            // ScreenRect.
            var c = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
            Gpu.Circle(c + new Vector2(0, 1.5f * s), r.Height * 0.75f, new RlColor(0, 0, 0, 80));
            Gpu.Circle(c, r.Height * 0.75f, RlColor.RayWhite);
            Gpu.CircleLines(c, r.Height * 0.75f, new RlColor(90, 90, 100, 255));
        }
    }

    private void DrawInput(TextInput t, float s)
    {
        var r = t.ScreenRect;
        FillRounded(r, 5 * s, t.BackgroundColor);
        OutlineRounded(r, 5 * s, t.IsFocused ? 2f * s : 1f * s, t.IsFocused ? new GameColor(0.2f, 0.5f, 1f) : new GameColor(0.55f, 0.55f, 0.6f));
        float px = t.FontSize * s;
        float inset = 8f * s;
        var inner = new UiRect(r.X + inset, r.Y, MathF.Max(0, r.Width - 2 * inset), r.Height);
        bool empty = t.Text.Length == 0;
        float caretX = empty ? 0 : _fonts.Width(t.Text.AsSpan(0, Math.Clamp(t.Caret, 0, t.Text.Length)), px);
        // No scroll position is kept; it follows from the caret each frame. With 100 pixels of
        // room and the caret at 130 the text moves left by 32, which puts the caret at 98 with 2
        // pixels left for its own width.
        float scroll = MathF.Max(0, caretX - inner.Width + 2);
        Gpu.BeginScissor((int)inner.X, (int)r.Y, (int)MathF.Ceiling(inner.Width), (int)r.Height);
        if (empty && t.Placeholder.Length > 0 && !t.IsFocused)
            DrawText(_text.For(t.Placeholder), t.Placeholder, inner, px, t.TextColor.WithAlpha(0.45f), TextAlign.Left, false);
        else if (!empty)
            DrawText(_text.For(t, t.Text), t.Text, inner with { X = inner.X - scroll, Width = inner.Width + scroll }, px, t.TextColor, TextAlign.Left, false);
        // The caret shows for the first 0.55 of each second. Each turn of the blink changes the
        // captured calls, so the cache sees a focused field as changed.
        if (t.IsFocused && Raylib.GetTime() % 1.0 < 0.55)
        {
            float x = MathF.Round(inner.X + caretX - scroll);
            Gpu.Rect(new Rectangle(x, r.Y + (r.Height - px * 1.1f) / 2, MathF.Max(1, 1.5f * s), px * 1.1f), SceneRenderer.ToRl(t.TextColor));
        }
        Gpu.EndScissor();
    }

    private void DrawDriveControl(DriveControl d, float s)
    {
        var r = d.ScreenRect;
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rad = MathF.Min(r.Width, r.Height) / 2;
        FillRounded(r, rad * 0.35f, d.Held ? d.HeldColor : d.Color);
        OutlineRounded(r, rad * 0.35f, MathF.Max(1.5f, 2f * s), d.SymbolColor.WithAlpha(0.6f));
        var col = SceneRenderer.ToRl(d.SymbolColor);
        float a = rad * 0.45f;
        switch (d.Action)
        {
            // With y growing downwards, the points of all four arrows run counter-clockwise on the
            // screen. Keep that order when changing one: raylib culls triangles wound the other
            // way.
            case DriveAction.SteerLeft: Gpu.Triangle(c + new Vector2(-a, 0), c + new Vector2(a * 0.6f, a), c + new Vector2(a * 0.6f, -a), col); break;
            case DriveAction.SteerRight: Gpu.Triangle(c + new Vector2(a, 0), c + new Vector2(-a * 0.6f, -a), c + new Vector2(-a * 0.6f, a), col); break;
            case DriveAction.Accelerate: Gpu.Triangle(c + new Vector2(0, -a), c + new Vector2(-a, a * 0.6f), c + new Vector2(a, a * 0.6f), col); break;
            case DriveAction.BrakeReverse: Gpu.Triangle(c + new Vector2(0, a), c + new Vector2(a, -a * 0.6f), c + new Vector2(-a, -a * 0.6f), col); break;
            default:
                // The hand brake: a bold "P" in a ring.
                Gpu.Ring(c, a * 1.05f, a * 1.3f, 0, 360, 32, col);
                DrawText(_text.For("P"), "P", r, rad * 0.9f, d.SymbolColor, TextAlign.Center, true);
                break;
        }
    }

    /// <summary>Text in a rectangle: aligned across, centred down; drawn at whole pixels from a font made for its size.</summary>
    private void DrawText(byte[] utf8, ReadOnlySpan<char> text, UiRect r, float px, GameColor color, TextAlign align, bool bold)
    {
        if (px < 1) return;
        var font = _fonts.Get(px, bold);
        float size = _fonts.DrawSize(font, px);
        float spacing = _fonts.Spacing(font, px);
        int lines = 1;
        float widest = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // The loop runs one past the end so that the last line is measured as well: "ab\ncd"
            // is measured at the break and again at the end, giving two lines. An empty text
            // counts as one line of no width.
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, _fonts.Width(text.Slice(start, i - start), px, bold));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        float height = size * lines + (lines - 1) * 2;
        // The text is placed as one block by its widest line; lines are not aligned one by one.
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - widest,
            _ => r.X + (r.Width - widest) / 2,
        };
        float y = r.Y + (r.Height - height) / 2;
        // The characters were only measured and the bytes are only drawn, so a caller must pass
        // the same text in both.
        Gpu.Text(font, utf8, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, SceneRenderer.ToRl(color));
    }

    private static void FillRounded(UiRect r, float radius, GameColor c)
    {
        // An empty rectangle has to stop here, as the shorter side is a divisor below.
        if (r.Width <= 0 || r.Height <= 0 || c.A <= 0) return;
        var col = SceneRenderer.ToRl(c);
        if (radius <= 0.5f) { Gpu.Rect(ToRl(r), col); return; }
        // Roundness is the radius as a share of half the shorter side: a radius of 10 on 100 by 40
        // gives 0.5, and 20 or more gives 1, fully round ends.
        float roundness = Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0, 1);
        Gpu.RoundedRect(ToRl(r), roundness, 8, col);
    }

    private static void OutlineRounded(UiRect r, float radius, float thickness, GameColor c)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float roundness = radius <= 0.5f ? 0 : Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0, 1);
        // The same roundness and the same 8 segments as in FillRounded, so a rim follows the
        // corners of the face it surrounds.
        Gpu.RoundedLines(ToRl(r), roundness, 8, thickness, SceneRenderer.ToRl(c));
    }

    private static Rectangle ToRl(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static GameColor Shade(GameColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Moves each channel the share k of its way to white, so it cannot pass 1: 0.5 with 0.14
    /// becomes 0.57.
    /// </summary>
    private static GameColor Lighten(GameColor c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    private static GameColor Grey(GameColor c)
    {
        // The channels' average is squeezed into 0.1 to 0.9, so disabled black and white buttons
        // both turn to a grey.
        float l = (c.R + c.G + c.B) / 3 * 0.8f + 0.1f;
        return new GameColor(l, l, l, c.A * 0.7f);
    }

    public void Dispose()
    {
        // Must run while the window is still open, since the textures and the cache's image belong
        // to its GL context. The fonts were handed in and are left to their owner.
        _textures.Clear();
        _cache.Dispose();
    }
}
