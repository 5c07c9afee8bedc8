using System.Text.Json;

namespace Rodovia.Platform.Core;

/// <summary>
/// The values that belong to a build (link addresses, advertising identifiers, download limits), read from
/// build.json beside the executable. Keys are dotted paths into the JSON ("links.tutorial").
/// </summary>
public sealed class BuildConfig
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    public BuildConfig() { }

    public static BuildConfig Parse(string json)
    {
        var cfg = new BuildConfig();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        cfg.Flatten("", doc.RootElement);
        return cfg;
    }

    public static BuildConfig Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"build configuration '{path}': {e.Message}", e);
        }
    }

    private void Flatten(string prefix, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject()) Flatten(prefix.Length == 0 ? p.Name : prefix + "." + p.Name, p.Value);
            return;
        }
        _values[prefix] = e.Clone();
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>A text value; a missing key is a build error, named in the exception.</summary>
    public string GetString(string key) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new KeyNotFoundException($"build configuration has no text value '{key}'");

    public string GetString(string key, string fallback) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public double GetNumber(string key, double fallback) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : fallback;

    public string[] GetStrings(string key) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray()
            : Array.Empty<string>();

    /// <summary>Sets a value in memory (tests and tools).</summary>
    public void Set(string key, string value) => _values[key] = JsonDocument.Parse(JsonSerializer.Serialize(value)).RootElement.Clone();
}
