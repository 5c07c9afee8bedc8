using System.Diagnostics;
using System.Text;
using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Window;

/// <summary>
/// The UI's fonts: a system sans face found through fontconfig (regular and bold), rasterised at each pixel
/// size the UI asks for so text stays crisp at any window size; the library's own font when there is none.
/// </summary>
internal sealed unsafe class Fonts : ITextMeasurer, IDisposable
{
    private readonly string? _regularPath, _boldPath;
    private readonly Dictionary<int, Font> _regular = new(), _bold = new();
    private readonly int[] _codepoints;
    private readonly Font _fallback;

    public Fonts(Log log)
    {
        _regularPath = Locate("sans-serif");
        _boldPath = Locate("sans-serif:bold") ?? _regularPath;
        _fallback = Raylib.GetFontDefault();
        // Latin-1 and Latin Extended-A cover Portuguese and the currency signs the cultures use.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) cps.Add(c); // dashes, quotes, bullet, ellipsis
        cps.AddRange(new[] { 0x2030, 0x2039, 0x203A, 0x20A9, 0x20AA, 0x20AB, 0x20AC, 0x20B1, 0x20B4, 0x20B9, 0x20BA, 0x20BD, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC });
        _codepoints = cps.ToArray();
        log.Info("window", _regularPath != null ? $"font {_regularPath}" : "no system font found; using the built-in font");
    }

    public bool HasSystemFont => _regularPath != null;

    /// <summary>The font rasterised at the pixel size (rounded).</summary>
    public Font Get(float pixelSize, bool bold)
    {
        if (_regularPath == null) return _fallback;
        int px = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        var cache = bold ? _bold : _regular;
        if (cache.TryGetValue(px, out var f)) return f;
        f = Raylib.LoadFontEx(bold ? _boldPath! : _regularPath, px, _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0) f = _fallback;
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        cache[px] = f;
        return f;
    }

    /// <summary>The size to draw a font at: its own size when it was rasterised for it.</summary>
    public float DrawSize(Font f, float pixelSize) => _regularPath == null ? pixelSize : f.BaseSize;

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
    public float Spacing(Font f, float pixelSize) => _regularPath == null ? MathF.Max(1, pixelSize / 10f) : 0f;

    private static string? Locate(string pattern)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", new[] { "--format=%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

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
