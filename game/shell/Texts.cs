using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Rodovia.Platform.Core;

namespace Rodovia.Shell;

/// <summary>
/// Every text a player reads, looked up by what it means in one table per language. The tables are the
/// JSON files under lang/pt and lang/en, embedded in the executable; each file holds one room's texts, and a
/// key may stand in one file of a language only. A key the chosen language lacks shows the Portuguese text
/// and is logged once; a key no table has shows the key itself. A text this class gave out can be asked for
/// again in the language in force (<see cref="Refresh"/>), so screens that stay up follow a change of language.
/// </summary>
public static class Texts
{
    public const string Portuguese = "pt";
    public const string English = "en";
    public static readonly string[] Languages = [Portuguese, English];

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = LoadAll();
    private static readonly HashSet<string> Reported = new();
    private static Dictionary<string, string> _current = Tables[Portuguese];
    private static int _version;

    // What made each text handed out: the tables' own strings by reference, formatted ones by the call that
    // made them. Weak, so a text no screen shows any more is forgotten with it.
    private static readonly Dictionary<string, string> KeyOfText = IndexTexts();
    private static readonly ConditionalWeakTable<string, Func<string>> Makers = new();

    /// <summary>Where a missing key is reported; the game sets its log at start.</summary>
    public static Log? Log { get; set; }

    /// <summary>The language in force, "pt" or "en".</summary>
    public static string Language { get; private set; } = Portuguese;

    /// <summary>Raised after the language changes, so screens that stay up can read their texts again.</summary>
    public static event Action? Changed;

    /// <summary>Goes up by one at every change of language; screens poll it from the frame thread.</summary>
    public static int Version => Volatile.Read(ref _version);

    public static void SetLanguage(string language)
    {
        if (!IsLanguage(language)) throw new ArgumentException($"unknown language '{language}' (languages: {string.Join(", ", Languages)})", nameof(language));
        if (language == Language) return;
        _current = Tables[language];
        Language = language;
        Interlocked.Increment(ref _version);
        Changed?.Invoke();
    }

    public static bool IsLanguage(string? language) => language != null && Tables.ContainsKey(language);

    /// <summary>
    /// The language a launch starts in: the one asked for on the command line, else the one the player chose
    /// and kept in the settings, else the system's (<see cref="ForCulture"/>). An unknown stored value is passed over.
    /// </summary>
    public static string Choose(string? commandLine, string? stored, CultureInfo system) =>
        IsLanguage(commandLine) ? commandLine! : IsLanguage(stored) ? stored! : ForCulture(system);

    /// <summary>The language a first launch follows: Portuguese for any Portuguese locale, English otherwise.</summary>
    public static string ForCulture(CultureInfo culture) =>
        culture.TwoLetterISOLanguageName == "pt" ? Portuguese : English;

    /// <summary>The text for a key in the language in force.</summary>
    public static string Get(string key)
    {
        if (_current.TryGetValue(key, out var text)) return text;
        if (Tables[Portuguese].TryGetValue(key, out text))
        {
            ReportOnce(Language + ":" + key, $"lang: no '{Language}' text for '{key}'; showing the Portuguese one");
            return text;
        }
        ReportOnce("*:" + key, $"lang: no text for '{key}' in any language");
        return key;
    }

    /// <summary>The text for a key with its placeholders filled in the culture in force.</summary>
    public static string Format(string key, params object?[] args)
    {
        var text = string.Format(CultureInfo.CurrentCulture, Get(key), args);
        Remember(text, () => Format(key, RefreshAll(args)));
        return text;
    }

    /// <summary>A text in capitals that a change of language makes again from its source.</summary>
    public static string Upper(string text)
    {
        var upper = text.ToUpperInvariant();
        if (!ReferenceEquals(upper, text)) Remember(upper, () => Upper(Refresh(text)));
        return upper;
    }

    /// <summary>Texts put together that a change of language makes again from their parts.</summary>
    public static string Join(string separator, params string[] parts)
    {
        var joined = string.Join(separator, parts);
        Remember(joined, () => Join(separator, Array.ConvertAll(parts, Refresh)));
        return joined;
    }

    /// <summary>The lines of a text, each of which a change of language makes again from the whole.</summary>
    public static string[] Lines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) RememberLine(lines[i], text, i);
        return lines;
    }

    private static void RememberLine(string line, string whole, int n) => Remember(line, () =>
    {
        var again = Refresh(whole);
        var parts = again.Split('\n');
        var made = n < parts.Length ? parts[n] : "";
        RememberLine(made, again, n);
        return made;
    });

    /// <summary>
    /// Notes how a text was made, so <see cref="Refresh"/> can make it again. The tables' own strings are known
    /// already, and the empty string is shared by everything, so neither is noted.
    /// </summary>
    private static void Remember(string text, Func<string> maker)
    {
        if (text.Length == 0 || KeyOfText.ContainsKey(text)) return;
        Makers.AddOrUpdate(text, maker);
    }

    /// <summary>
    /// A text in the language in force: a text that <see cref="Get"/>, <see cref="Format"/> or <see cref="Upper"/>
    /// gave out, in whatever language, is made again; any other text (a name, a number) comes back as it is.
    /// </summary>
    public static string Refresh(string text)
    {
        if (KeyOfText.TryGetValue(text, out var key)) return Get(key);
        return Makers.TryGetValue(text, out var make) ? make() : text;
    }

    private static object?[] RefreshAll(object?[] args)
    {
        var copy = (object?[])args.Clone();
        for (int i = 0; i < copy.Length; i++)
            if (copy[i] is string s) copy[i] = Refresh(s);
        return copy;
    }

    /// <summary>Whether a table has a key of its own (no fall-back), for tests and checks.</summary>
    public static bool Has(string language, string key) => Tables.TryGetValue(language, out var t) && t.ContainsKey(key);

    /// <summary>A key's own text in one language, or null where that table lacks it.</summary>
    public static string? TextIn(string language, string key) =>
        Tables.TryGetValue(language, out var t) && t.TryGetValue(key, out var text) ? text : null;

    /// <summary>The keys of one language's table.</summary>
    public static IReadOnlyCollection<string> Keys(string language) => Tables[language].Keys;

    private static void ReportOnce(string id, string line)
    {
        lock (Reported)
            if (!Reported.Add(id)) return;
        Log?.Line(line);
    }

    private static Dictionary<string, string> IndexTexts()
    {
        var index = new Dictionary<string, string>(ReferenceEqualityComparer.Instance as IEqualityComparer<string>);
        foreach (var table in Tables.Values)
            foreach (var (key, text) in table) index.TryAdd(text, key);
        return index;
    }

    private static Dictionary<string, Dictionary<string, string>> LoadAll()
    {
        var tables = Languages.ToDictionary(l => l, _ => new Dictionary<string, string>(StringComparer.Ordinal));
        var asm = typeof(Texts).Assembly;
        foreach (var name in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            // Resource names are "lang/<language>/<file>.json" (see the project file).
            var parts = name.Split('/');
            if (parts.Length != 3 || parts[0] != "lang" || !tables.TryGetValue(parts[1], out var table)) continue;
            using var s = asm.GetManifestResourceStream(name)!;
            foreach (var (key, text) in Parse(s, name))
                if (!table.TryAdd(key, text)) throw new InvalidDataException($"{name}: the key '{key}' stands in another {parts[1]} file too");
        }
        return tables;
    }

    /// <summary>One table file: a JSON object of key to text; comments and trailing commas are allowed.</summary>
    internal static IEnumerable<(string Key, string Text)> Parse(Stream s, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(s, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{name}: a table is one JSON object of key to text");
            var list = new List<(string, string)>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{name}: '{p.Name}' is not a text");
                list.Add((p.Name, p.Value.GetString()!));
            }
            return list;
        }
    }
}
