using Raylib_cs;
using Rodovia.Platform.UI;
using RlColor = Raylib_cs.Color;

namespace Rodovia.Platform.Window;

/// <summary>
/// The parts of the interface that stay as they are, drawn once into an image of the window's size and laid over the
/// scene from it each frame. A panel's shadow, face, sheen, rim and text are several blended layers over the same
/// pixels; from the image they are one, over only the pixels they cover. Each element's calls are captured every
/// frame and compared with the last frame's: an element unchanged for a while goes into the image, one that changes
/// is drawn directly again (and the image made anew without it). An element stays out of the image while an element
/// drawn before it and not in the image overlaps it, so everything still lies in the order it is drawn in.
/// </summary>
internal sealed unsafe class UiCache : IDisposable
{
    /// <summary>Frames an element must stay the same before it goes into the image; doubled each time it then changes.</summary>
    public const int SteadyFrames = 30;

    private const int MostSteadyFrames = 1920;

    /// <summary>Frames after the image was made or dropped before it is made again.</summary>
    public const int RebuildGap = 20;

    private sealed class State
    {
        public ulong Hash;
        public int Steady, Needed = SteadyFrames, Seen, Order;
        public bool Cacheable, Cached, Take;
        public Rectangle Bounds;
        public int Start, Count;
    }

    private readonly Dictionary<UiElement, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<State> _frame = new();
    private readonly List<DrawCommand> _commands = new();
    private readonly List<Rectangle> _live = new();
    private readonly List<Rectangle> _pieces = new();
    private readonly List<float> _edges = new();
    private readonly List<(float a, float b)> _spans = new();
    private RenderTexture2D _image;
    private bool _hasImage;
    private int _cachedCount, _frameNumber, _lastChange = -RebuildGap, _start;
    private int _width, _height;

    /// <summary>Whether the image is used at all (off: every element is drawn directly each frame).</summary>
    public bool Enabled = true;

    /// <summary>Elements drawn from the image in the last frame.</summary>
    public int CachedElements => _cachedCount;

    /// <summary>Times the image was made.</summary>
    public int Builds { get; private set; }

    /// <summary>Drops everything known of the elements (a new scene brings others).</summary>
    public void Reset()
    {
        _states.Clear();
        Drop();
    }

    /// <summary>Starts a frame of a window of this size.</summary>
    public void BeginFrame(int width, int height)
    {
        _frameNumber++;
        _frame.Clear();
        _commands.Clear();
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            Drop();
            // Bounds are kept within the window: every element counts as changed, so they are worked out again.
            foreach (var s in _states.Values) s.Seen = int.MinValue;
            if (_hasImage) Raylib.UnloadRenderTexture(_image);
            _hasImage = false;
        }
    }

    /// <summary>The calls of an element's drawing from here to <see cref="EndElement"/> are captured.</summary>
    public void BeginElement()
    {
        _start = _commands.Count;
        Gpu.Capture = _commands;
    }

    /// <summary>Ends an element's calls; <paramref name="e"/> is the element they drew.</summary>
    public void EndElement(UiElement e)
    {
        Gpu.Capture = null;
        if (!_states.TryGetValue(e, out var s))
        {
            s = new State();
            _states.Add(e, s);
        }
        int count = _commands.Count - _start;
        ulong hash = Hash(_start, count, out bool cacheable);
        if (hash != s.Hash || s.Seen != _frameNumber - 1)
        {
            s.Hash = hash;
            s.Steady = 0;
            // An element taken out of the image by a change waits longer before it goes back in.
            if (s.Cached) s.Needed = Math.Min(s.Needed * 2, MostSteadyFrames);
            // The same calls cover the same pixels: measured again (texts too) only when they changed.
            s.Bounds = BoundsOf(_start, count);
        }
        else s.Steady++;
        s.Seen = _frameNumber;
        s.Start = _start;
        s.Count = count;
        s.Cacheable = cacheable && count > 0;
        _frame.Add(s);
    }

    /// <summary>Draws the frame's elements: the image where it holds them, the others directly, in their order.</summary>
    public void Draw()
    {
        if (Enabled && _width > 0 && _height > 0)
        {
            if (_cachedCount > 0 && !StillRight()) Drop();
            if (_frameNumber - _lastChange >= RebuildGap) Build();
        }
        else if (_cachedCount > 0) Drop();
        if (_cachedCount > 0) Lay();
        foreach (var s in _frame)
        {
            if (s.Cached) continue;
            for (int i = s.Start; i < s.Start + s.Count; i++) Gpu.Play(_commands[i]);
        }
    }

    // The image still shows its elements as they are and where they lie in the order.
    private bool StillRight()
    {
        _live.Clear();
        int seen = 0, lastOrder = -1;
        foreach (var s in _frame)
        {
            if (!s.Cached)
            {
                _live.Add(s.Bounds);
                continue;
            }
            if (s.Steady == 0 || s.Order < lastOrder || Overlaps(s.Bounds)) return false;
            lastOrder = s.Order;
            seen++;
        }
        return seen == _cachedCount;
    }

    // Makes the image again when elements not in it are ready to go in.
    private void Build()
    {
        _live.Clear();
        int ready = 0, fresh = 0;
        foreach (var s in _frame)
        {
            s.Take = s.Cacheable && s.Steady >= s.Needed && !Overlaps(s.Bounds);
            if (s.Take) { ready++; if (!s.Cached) fresh++; }
            else _live.Add(s.Bounds);
        }
        if (fresh == 0 && ready == _cachedCount) return;
        if (ready == 0) { Drop(); return; }
        if (!_hasImage)
        {
            _image = Raylib.LoadRenderTexture(_width, _height);
            _hasImage = true;
        }
        Gpu.FlushBatch();
        Gpu.BeginTexture(_image);
        Gpu.Clear(new RlColor(0, 0, 0, 0));
        Gpu.Blend(BlendKind.IntoPremultiplied);
        _pieces.Clear();
        int order = 0;
        foreach (var s in _frame)
        {
            s.Cached = s.Take;
            if (!s.Cached) continue;
            s.Order = order++;
            _pieces.Add(s.Bounds);
            for (int i = s.Start; i < s.Start + s.Count; i++) Gpu.Play(_commands[i]);
        }
        Gpu.Blend(BlendKind.Alpha);
        Gpu.EndTexture();
        _cachedCount = order;
        Disjoint(_pieces);
        _lastChange = _frameNumber;
        Builds++;
    }

    private void Drop()
    {
        foreach (var s in _states.Values) s.Cached = false;
        _cachedCount = 0;
        _pieces.Clear();
        _lastChange = _frameNumber;
    }

    // The image over the window, only where its elements lie: pieces that do not overlap, so no pixel is laid twice.
    private void Lay()
    {
        Gpu.Blend(BlendKind.Premultiplied);
        foreach (var r in _pieces)
            // The image is stored bottom up: a piece of the window is read from the mirrored rows, flipped.
            Gpu.TexturePro(_image.Texture, new Rectangle(r.X, _height - r.Y - r.Height, r.Width, -r.Height), r, RlColor.White);
        Gpu.Blend(BlendKind.Alpha);
    }

    private bool Overlaps(Rectangle r)
    {
        foreach (var l in _live)
            if (r.X < l.X + l.Width && l.X < r.X + r.Width && r.Y < l.Y + l.Height && l.Y < r.Y + r.Height) return true;
        return false;
    }

    /// <summary>
    /// Rewrites rectangles as rectangles covering the same pixels that do not overlap: bands between every top and
    /// bottom edge, the spans each band crosses merged, and a band joined to the one above where their spans agree.
    /// </summary>
    internal void Disjoint(List<Rectangle> rects)
    {
        _edges.Clear();
        foreach (var r in rects) { _edges.Add(r.Y); _edges.Add(r.Y + r.Height); }
        _edges.Sort();
        int n = rects.Count;
        for (int k = 0; k + 1 < _edges.Count; k++)
        {
            float y0 = _edges[k], y1 = _edges[k + 1];
            if (y1 <= y0) continue;
            _spans.Clear();
            for (int i = 0; i < n; i++)
            {
                var r = rects[i];
                if (r.Y <= y0 && r.Y + r.Height >= y1) _spans.Add((r.X, r.X + r.Width));
            }
            _spans.Sort((p, q) => p.a.CompareTo(q.a));
            int at = 0;
            while (at < _spans.Count)
            {
                var (a, b) = _spans[at++];
                while (at < _spans.Count && _spans[at].a <= b) b = MathF.Max(b, _spans[at++].b);
                // Joined to a piece of the band above with the same span, else a piece of its own.
                int above = -1;
                for (int j = n; j < rects.Count; j++)
                {
                    var p = rects[j];
                    if (p.Y + p.Height == y0 && p.X == a && p.X + p.Width == b) { above = j; break; }
                }
                if (above >= 0) rects[above] = rects[above] with { Height = y1 - rects[above].Y };
                else rects.Add(new Rectangle(a, y0, b - a, y1 - y0));
            }
        }
        rects.RemoveRange(0, n);
    }

    // The pixels an element's calls can touch, in whole pixels and a pixel over: what the image must hold of it.
    private Rectangle BoundsOf(int start, int count)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = start; i < start + count; i++)
        {
            var c = _commands[i];
            float l, t, r, b;
            switch (c.Kind)
            {
                case DrawKind.Rect or DrawKind.RoundedRect or DrawKind.TexturePro:
                    l = c.Rect.X; t = c.Rect.Y; r = c.Rect.X + c.Rect.Width; b = c.Rect.Y + c.Rect.Height;
                    break;
                case DrawKind.RoundedLines:
                    l = c.Rect.X - c.F1; t = c.Rect.Y - c.F1; r = c.Rect.X + c.Rect.Width + c.F1; b = c.Rect.Y + c.Rect.Height + c.F1;
                    break;
                case DrawKind.Circle or DrawKind.CircleLines:
                    l = c.P0.X - c.F0; t = c.P0.Y - c.F0; r = c.P0.X + c.F0; b = c.P0.Y + c.F0;
                    break;
                case DrawKind.Ring:
                    l = c.P0.X - c.F1; t = c.P0.Y - c.F1; r = c.P0.X + c.F1; b = c.P0.Y + c.F1;
                    break;
                case DrawKind.Triangle:
                    l = MathF.Min(c.P0.X, MathF.Min(c.P1.X, c.P2.X)); r = MathF.Max(c.P0.X, MathF.Max(c.P1.X, c.P2.X));
                    t = MathF.Min(c.P0.Y, MathF.Min(c.P1.Y, c.P2.Y)); b = MathF.Max(c.P0.Y, MathF.Max(c.P1.Y, c.P2.Y));
                    break;
                case DrawKind.Text:
                    System.Numerics.Vector2 size;
                    fixed (byte* p = c.Text) size = Raylib.MeasureTextEx(c.Font, (sbyte*)p, c.F0, c.F1);
                    // Glyphs may reach past their advance (italic overhangs, accents): a margin of a tenth of the size.
                    float m = c.F0 * 0.1f;
                    l = c.P0.X - m; t = c.P0.Y - m; r = c.P0.X + size.X + m; b = c.P0.Y + size.Y + m;
                    break;
                default: continue;
            }
            x0 = MathF.Min(x0, l); y0 = MathF.Min(y0, t); x1 = MathF.Max(x1, r); y1 = MathF.Max(y1, b);
        }
        if (x0 > x1) return default;
        x0 = Math.Clamp(MathF.Floor(x0) - 1, 0, _width); y0 = Math.Clamp(MathF.Floor(y0) - 1, 0, _height);
        x1 = Math.Clamp(MathF.Ceiling(x1) + 1, 0, _width); y1 = Math.Clamp(MathF.Ceiling(y1) + 1, 0, _height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    // What an element's calls draw, as one number: kinds, places, colours, sizes, fonts and the texts' bytes.
    // Calls that show a texture's pixels keep an element out of the image: the pixels may change under the same name.
    private ulong Hash(int start, int count, out bool cacheable)
    {
        cacheable = true;
        ulong h = 14695981039346656037UL;
        for (int i = start; i < start + count; i++)
        {
            var c = _commands[i];
            if (c.Kind == DrawKind.TexturePro) cacheable = false;
            h = Mix(h, (ulong)c.Kind);
            h = Mix(h, Bits(c.Rect.X, c.Rect.Y)); h = Mix(h, Bits(c.Rect.Width, c.Rect.Height));
            h = Mix(h, Bits(c.Source.X, c.Source.Y)); h = Mix(h, Bits(c.Source.Width, c.Source.Height));
            h = Mix(h, Bits(c.P0.X, c.P0.Y)); h = Mix(h, Bits(c.P1.X, c.P1.Y)); h = Mix(h, Bits(c.P2.X, c.P2.Y));
            h = Mix(h, Bits(c.F0, c.F1)); h = Mix(h, Bits(c.F2, c.F3));
            h = Mix(h, ((ulong)(uint)c.Int << 32) | ((uint)c.Color.R | (uint)c.Color.G << 8 | (uint)c.Color.B << 16 | (uint)c.Color.A << 24));
            h = Mix(h, ((ulong)c.Texture.Id << 32) | c.Font.Texture.Id);
            if (c.Text != null)
                foreach (byte b in c.Text)
                {
                    if (b == 0) break;
                    h = Mix(h, b);
                }
        }
        return h;
    }

    private static ulong Bits(float a, float b) => ((ulong)(uint)BitConverter.SingleToInt32Bits(a) << 32) | (uint)BitConverter.SingleToInt32Bits(b);

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL ^ (h >> 29);

    public void Dispose()
    {
        if (_hasImage) Raylib.UnloadRenderTexture(_image);
        _hasImage = false;
    }
}
