using System.Globalization;

namespace Rodovia.Shell;

/// <summary>
/// Texts made from parts that come back again and again while driving (a fare, a toll, a fine at a speed seen
/// before, the next checkpoint): each is made once and then handed out as the same string, so showing it again
/// allocates nothing. Forgotten when the language or the culture changes, and all at once when it is full.
/// One per component: it is not shared between threads.
/// </summary>
public sealed class TextCache<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, string> _made;
    private readonly int _most;
    private int _language = -1;
    private CultureInfo? _culture;

    public TextCache(int most = 64)
    {
        _most = Math.Max(1, most);
        // PERF: sized once; a clear keeps the room, so refilling it allocates nothing but the texts.
        _made = new Dictionary<TKey, string>(_most);
    }

    /// <param name="make">Makes the text for a key not seen yet; a static lambda, so passing it allocates nothing.</param>
    public string Get(TKey key, Func<TKey, string> make)
    {
        var culture = CultureInfo.CurrentCulture;
        if (_language != Texts.Version || !ReferenceEquals(_culture, culture))
        {
            _made.Clear();
            _language = Texts.Version;
            _culture = culture;
        }
        if (_made.TryGetValue(key, out var text)) return text;
        if (_made.Count >= _most) _made.Clear();
        text = make(key);
        _made[key] = text;
        return text;
    }
}
