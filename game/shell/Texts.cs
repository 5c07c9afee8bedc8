using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Rodovia.Platform.Core;

namespace Rodovia.Shell;

/// <summary>
/// Every text a player reads, looked up by what it means in one table per language. The tables are the
/// JSON files under lang/pt and lang/en, embedded in the executable; each file holds one room's texts, and a
/// key may stand in one file of a language only. A key the chosen language lacks shows the Portuguese text
/// and is logged once; a key no table has shows the key itself.
/// </summary>
public static class Texts
{
    public const string Portuguese = "pt";
    public const string English = "en";
    public static readonly string[] Languages = [Portuguese, English];

    private static readonly Dictionary<string, Dictionary<string, string>> Tables = LoadAll();
    private static readonly HashSet<string> Reported = new();
    private static Dictionary<string, string> _current = Tables[Portuguese];

    /// <summary>Where a missing key is reported; the game sets its log at start.</summary>
    public static Log? Log { get; set; }

    /// <summary>The language in force, "pt" or "en".</summary>
    public static string Language { get; private set; } = Portuguese;

    /// <summary>Raised after the language changes, so screens that stay up can read their texts again.</summary>
    public static event Action? Changed;

    public static void SetLanguage(string language)
    {
        if (!Tables.TryGetValue(language, out var table)) throw new ArgumentException($"unknown language '{language}' (languages: {string.Join(", ", Languages)})", nameof(language));
        if (language == Language) return;
        Language = language;
        _current = table;
        Changed?.Invoke();
    }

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
    public static string Format(string key, params object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, Get(key), args);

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
