using System.Text;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using SkiaSharp;

namespace Rodovia.Platform.Window;

/// <summary>
/// The UI's fonts, regular and bold, rasterised at each pixel size the UI asks for so text stays crisp at any
/// window size. They are the faces shipped in fonts/ beside the executable, else a sans face the system's font
/// manager (SkiaSharp's) finds, else the library's own pixel font. No process is started to look for them.
/// </summary>
internal sealed unsafe class Fonts : ITextMeasurer, IDisposable
{
    /// <summary>The folder beside the executable that holds the shipped faces.</summary>
    public const string ShippedFolder = "fonts";
    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Families asked of the system when nothing is shipped, best first.</summary>
    private static readonly string[] Families = { "DejaVu Sans", "Noto Sans", "Liberation Sans", "FreeSans", "sans-serif" };

    private readonly byte[]? _regularData, _boldData;
    private readonly Dictionary<int, Font> _regular = new(), _bold = new();
    private readonly int[] _codepoints;
    private readonly Font _fallback;

    public Fonts(Log log, string? shippedFolder = null)
    {
        shippedFolder ??= Path.Combine(AppContext.BaseDirectory, ShippedFolder);
        var regular = Find(shippedFolder, RegularFile, SKFontStyle.Normal);
        var bold = Find(shippedFolder, BoldFile, SKFontStyle.Bold);
        _regularData = regular.Data;
        _boldData = bold.Data ?? regular.Data;
        Source = regular.From;
        _fallback = Raylib.GetFontDefault();
        // Latin-1 and Latin Extended-A cover Portuguese and the currency signs the cultures use.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) cps.Add(c); // dashes, quotes, bullet, ellipsis
        cps.AddRange(new[] { 0x2030, 0x2039, 0x203A, 0x20A9, 0x20AA, 0x20AB, 0x20AC, 0x20B1, 0x20B4, 0x20B9, 0x20BA, 0x20BD, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC });
        _codepoints = cps.ToArray();
        log.Info("window", _regularData != null ? $"font {Source}" : "no font shipped or found; using the built-in font");
    }

    /// <summary>Where the regular face came from: a shipped file's path, "system: FAMILY", or null.</summary>
    public string? Source { get; }

    /// <summary>A face: the shipped file when it is there, else the system's best match by family.</summary>
    internal static (byte[]? Data, string? From) Find(string shippedFolder, string file, SKFontStyle style)
    {
        var path = Path.Combine(shippedFolder, file);
        if (IsFontFile(path, out var shipped)) return (shipped, path);
        using var manager = SKFontManager.CreateDefault();
        foreach (var family in Families)
        {
            using var face = manager.MatchFamily(family, style);
            if (face == null) continue;
            using var stream = face.OpenStream(out int index);
            // A face inside a collection cannot be handed to the rasteriser on its own.
            if (stream == null || index != 0) continue;
            var data = new byte[stream.Length];
            if (stream.Read(data, data.Length) != data.Length || !IsFont(data)) continue;
            return (data, "system: " + face.FamilyName);
        }
        return (null, null);
    }

    private static bool IsFontFile(string path, out byte[]? data)
    {
        data = null;
        try
        {
            if (!File.Exists(path)) return false;
            data = File.ReadAllBytes(path);
            return IsFont(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>TrueType or OpenType outlines, by the file's first four bytes.</summary>
    private static bool IsFont(byte[] d) =>
        d.Length > 12 && ((d[0] == 0 && d[1] == 1 && d[2] == 0 && d[3] == 0) || (d[0] == 'O' && d[1] == 'T' && d[2] == 'T' && d[3] == 'O') || (d[0] == 't' && d[1] == 'r' && d[2] == 'u' && d[3] == 'e'));

    public bool HasSystemFont => _regularData != null;

    /// <summary>The font rasterised at the pixel size (rounded).</summary>
    public Font Get(float pixelSize, bool bold)
    {
        if (_regularData == null) return _fallback;
        int px = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(px, out var f)) return f;
        f = Raylib.LoadFontFromMemory(".ttf", bold ? _boldData! : _regularData, px, _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0) f = _fallback;
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        cache[px] = f;
        return f;
    }

    /// <summary>The size to draw a font at: its own size when it was rasterised for it.</summary>
    public float DrawSize(Font f, float pixelSize) => _regularData == null ? pixelSize : f.BaseSize;

    public float Width(ReadOnlySpan<char> text, float pixelSize) => Width(text, pixelSize, false);

    public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        var f = Get(pixelSize, bold);
        float scale = DrawSize(f, pixelSize) / f.BaseSize;
        float spacing = Spacing(f, pixelSize);
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            int g = Raylib.GetGlyphIndex(f, cp);
            float adv = f.Glyphs[g].AdvanceX;
            if (adv == 0) adv = f.Recs[g].Width;
            w += adv * scale + spacing;
        }
        return text.Length > 0 ? w - spacing : 0;
    }

    /// <summary>Spacing between glyphs as raylib adds it: none for an outline font, a little for the pixel font.</summary>
    public float Spacing(Font f, float pixelSize) => _regularData == null ? MathF.Max(1, pixelSize / 10f) : 0f;

    public void Dispose()
    {
        foreach (var f in _regular.Values) if (f.Texture.Id != _fallback.Texture.Id) Raylib.UnloadFont(f);
        foreach (var f in _bold.Values) if (f.Texture.Id != _fallback.Texture.Id) Raylib.UnloadFont(f);
    }
}

/// <summary>UTF-8 copies of texts for raylib, made again only when a text changes, so drawing allocates nothing.</summary>
internal sealed class Utf8Cache
{
    private sealed class Entry
    {
        public string Text = "";
        public int Version;
        public byte[] Bytes = new byte[32];
    }

    private readonly Dictionary<object, Entry> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, byte[]> _byText = new(StringComparer.Ordinal);
    private readonly List<Entry> _bySlot = new();

    /// <summary>The text of an owner (a label, a button), as null-terminated UTF-8.</summary>
    public byte[] For(object owner, string text)
    {
        if (!_byOwner.TryGetValue(owner, out var e))
        {
            e = new Entry();
            _byOwner.Add(owner, e);
            Encode(e, text);
            return e.Bytes;
        }
        if (!ReferenceEquals(e.Text, text) && !string.Equals(e.Text, text, StringComparison.Ordinal)) Encode(e, text);
        return e.Bytes;
    }

    /// <summary>A label's text, as null-terminated UTF-8: encoded again only when the label's text changed.</summary>
    public byte[] For(Label label)
    {
        if (!_byOwner.TryGetValue(label, out var e))
        {
            e = new Entry();
            _byOwner.Add(label, e);
        }
        else if (e.Version == label.TextVersion) return e.Bytes;
        Encode(e, label.Chars);
        e.Version = label.TextVersion;
        return e.Bytes;
    }

    /// <summary>
    /// The text of the GUI pass's command at a slot (its place in the pass): one buffer each, encoded again when the
    /// text there changes (a clock), so changing texts do not pile up copies.
    /// </summary>
    public byte[] ForSlot(int slot, string text)
    {
        while (_bySlot.Count <= slot) _bySlot.Add(new Entry()); // an empty text, already terminated
        var e = _bySlot[slot];
        if (!ReferenceEquals(e.Text, text) && !string.Equals(e.Text, text, StringComparison.Ordinal)) Encode(e, text);
        return e.Bytes;
    }

    /// <summary>A fixed text with no owner (a placeholder, a symbol), cached by its content.</summary>
    public byte[] For(string text)
    {
        if (_byText.TryGetValue(text, out var b)) return b;
        if (_byText.Count > 512) _byText.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, b);
        _byText.Add(text, b);
        return b;
    }

    private static void Encode(Entry e, string text)
    {
        e.Text = text;
        Encode(e, text.AsSpan());
    }

    private static void Encode(Entry e, ReadOnlySpan<char> text)
    {
        int n = Encoding.UTF8.GetByteCount(text) + 1;
        if (e.Bytes.Length < n) e.Bytes = new byte[Math.Max(n, e.Bytes.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, e.Bytes);
        e.Bytes[len] = 0;
    }

    public void Clear()
    {
        _byOwner.Clear();
        _byText.Clear();
        _bySlot.Clear();
    }
}
