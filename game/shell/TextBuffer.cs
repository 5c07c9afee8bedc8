using System.Globalization;

namespace Rodovia.Shell;

/// <summary>
/// A text of the language tables with its placeholders filled, written into a buffer of characters that is kept and
/// only grows, instead of made as a new string: for texts that change while driving (a notice's count, a row's sum),
/// shown with <c>Label.SetText</c>. It reads exactly as <see cref="Texts.Format"/> makes it, in the culture in force.
/// The values are characters or whole numbers, passed as they are (PERF: no boxing, at any stage of the compiler,
/// so a rare event allocates nothing either). For the frame thread only.
/// </summary>
public sealed class TextBuffer
{
    // A table's text cut at its placeholders: a literal piece, or the value with that index (and its number format).
    internal readonly record struct Piece(string? Literal, int Value, string? Format);

    // The tables' texts cut into pieces once per language, shared by every buffer (all on the frame thread).
    private static readonly Dictionary<string, Piece[]> Patterns = new(StringComparer.Ordinal);
    private static int _patternsLanguage = -1;

    private char[] _chars;

    public TextBuffer(int capacity = 64) => _chars = new char[Math.Max(8, capacity)];

    /// <summary>The characters written last.</summary>
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, Length);

    public int Length { get; private set; }

    /// <summary>The key's text with its placeholders filled by two texts. Neither may be this buffer's own characters.</summary>
    public TextBuffer Format(string key, ReadOnlySpan<char> arg0, ReadOnlySpan<char> arg1) => Write(key, arg0, 0, false, arg1, 0, false);

    /// <summary>The key's text with its placeholders filled by a text and a whole number.</summary>
    public TextBuffer Format(string key, ReadOnlySpan<char> arg0, int arg1) => Write(key, arg0, 0, false, default, arg1, true);

    /// <summary>The key's text with its placeholders filled by a whole number and a text.</summary>
    public TextBuffer Format(string key, int arg0, ReadOnlySpan<char> arg1) => Write(key, default, arg0, true, arg1, 0, false);

    /// <summary>A number in a format of the culture's, after a prefix (a sign).</summary>
    public TextBuffer Number(ReadOnlySpan<char> prefix, float value, string format, IFormatProvider provider)
    {
        Room(prefix.Length + 16);
        int n;
        while (true)
        {
            prefix.CopyTo(_chars);
            if (value.TryFormat(_chars.AsSpan(prefix.Length), out n, format, provider)) break;
            Room(_chars.Length * 2);
        }
        Length = prefix.Length + n;
        return this;
    }

    public override string ToString() => new(Chars);

    private TextBuffer Write(string key, ReadOnlySpan<char> text0, int number0, bool isNumber0, ReadOnlySpan<char> text1, int number1, bool isNumber1)
    {
        var pieces = PatternOf(key);
        var culture = CultureInfo.CurrentCulture;
        int at = 0;
        foreach (var p in pieces)
        {
            if (p.Literal != null)
            {
                Put(ref at, p.Literal);
                continue;
            }
            if (p.Value > 1) throw new FormatException($"text '{key}' has a placeholder {{{p.Value}}} but two values are given");
            bool isNumber = p.Value == 0 ? isNumber0 : isNumber1;
            if (!isNumber)
            {
                Put(ref at, p.Value == 0 ? text0 : text1);
                continue;
            }
            int number = p.Value == 0 ? number0 : number1, written;
            while (!number.TryFormat(_chars.AsSpan(at), out written, p.Format, culture)) Grow(at);
            at += written;
        }
        Length = at;
        return this;
    }

    private void Put(ref int at, ReadOnlySpan<char> text)
    {
        if (_chars.Length - at < text.Length) Grow(at, text.Length);
        text.CopyTo(_chars.AsSpan(at));
        at += text.Length;
    }

    // More room, keeping what is written so far.
    private void Grow(int kept, int more = 16)
    {
        var bigger = new char[Math.Max(_chars.Length * 2, kept + more)];
        _chars.AsSpan(0, kept).CopyTo(bigger);
        _chars = bigger;
    }

    private void Room(int length)
    {
        if (_chars.Length < length) _chars = new char[Math.Max(length, _chars.Length * 2)];
    }

    /// <summary>Reads the key's text now (in the language in force), so its first use while driving allocates nothing.</summary>
    public static void Prepare(string key) => PatternOf(key);

    private static Piece[] PatternOf(string key)
    {
        if (_patternsLanguage != Texts.Version)
        {
            Patterns.Clear();
            _patternsLanguage = Texts.Version;
        }
        if (!Patterns.TryGetValue(key, out var pieces)) Patterns.Add(key, pieces = Cut(key, Texts.Get(key)));
        return pieces;
    }

    /// <summary>Cuts a text at its placeholders ("{0}", "{1:N0}"; "{{" and "}}" stand for braces), as string.Format reads them.</summary>
    internal static Piece[] Cut(string key, string text)
    {
        var pieces = new List<Piece>();
        var literal = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { literal.Append('}'); i++; continue; }
                throw new FormatException($"text '{key}' has a '}}' with no '{{' at {i}: \"{text}\"");
            }
            if (c != '{') { literal.Append(c); continue; }
            if (i + 1 < text.Length && text[i + 1] == '{') { literal.Append('{'); i++; continue; }
            int end = text.IndexOf('}', i);
            if (end < 0) throw new FormatException($"text '{key}' has a '{{' with no '}}' at {i}: \"{text}\"");
            var inside = text.AsSpan(i + 1, end - i - 1);
            int colon = inside.IndexOf(':');
            var index = colon < 0 ? inside : inside[..colon];
            if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                throw new FormatException($"text '{key}' has a placeholder that is not a value's number at {i}: \"{text}\"");
            if (literal.Length > 0) { pieces.Add(new Piece(literal.ToString(), 0, null)); literal.Clear(); }
            pieces.Add(new Piece(null, value, colon < 0 ? null : inside[(colon + 1)..].ToString()));
            i = end;
        }
        if (literal.Length > 0) pieces.Add(new Piece(literal.ToString(), 0, null));
        return pieces.ToArray();
    }
}
