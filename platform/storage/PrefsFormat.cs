using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rodovia.Platform.Storage;

/// <summary>One stored value, as the file holds it.</summary>
internal readonly record struct PrefEntry(string Key, PrefType Type, int Int, float Float, string String);

/// <summary>What reading a prefs.json gave.</summary>
internal enum PrefsReadOutcome
{
    Ok,
    /// <summary>No file at the path.</summary>
    Missing,
    /// <summary>Written by a newer game: left untouched.</summary>
    Newer,
    Bad,
}

/// <summary>
/// The prefs.json layout: <c>{ "format": 1, "entries": { KEY: { "type": "int"|"float"|"string", "value": V } } }</c>.
/// Floats are written in their shortest round-trip form, so a 32-bit value reads back bit for bit.
/// </summary>
internal static class PrefsFormat
{
    public const int Version = 1;

    public static byte[] Write(List<PrefEntry> entries)
    {
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sb = new StringBuilder(64 + entries.Count * 48);
        sb.Append("{ \"format\": ").Append(Version).Append(",\n  \"entries\": {");
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            AppendString(sb, e.Key);
            sb.Append(": { \"type\": \"").Append(TypeName(e.Type)).Append("\", \"value\": ");
            switch (e.Type)
            {
                case PrefType.Int: sb.Append(e.Int.ToString(CultureInfo.InvariantCulture)); break;
                case PrefType.Float: AppendFloat(sb, e.Float); break;
                default: AppendString(sb, e.String); break;
            }
            sb.Append(" }");
        }
        sb.Append(entries.Count == 0 ? "} }\n" : "\n  } }\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public static string TypeName(PrefType t) => t switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    private static void AppendFloat(StringBuilder sb, float f)
    {
        // JSON has no NaN or infinities; they are kept as text so one odd value cannot stop the whole record being written.
        if (float.IsNaN(f)) { sb.Append("\"NaN\""); return; }
        if (float.IsPositiveInfinity(f)) { sb.Append("\"Infinity\""); return; }
        if (float.IsNegativeInfinity(f)) { sb.Append("\"-Infinity\""); return; }
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        sb.Append(s);
        if (s.IndexOfAny(FloatMarks) < 0) sb.Append(".0");
    }

    private static readonly char[] FloatMarks = { '.', 'E', 'e' };

    private static void AppendString(StringBuilder sb, string s)
    {
        // The encoder refuses lone surrogates; those become U+FFFD in the file rather than failing the flush.
        if (HasLoneSurrogate(s)) s = ReplaceLoneSurrogates(s);
        sb.Append('"').Append(JsonEncodedText.Encode(s).ToString()).Append('"');
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    private static string ReplaceLoneSurrogates(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>Reads a whole file. On <see cref="PrefsReadOutcome.Bad"/>, <paramref name="problem"/> says why in a few words.</summary>
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static PrefsReadOutcome Read(byte[] bytes, List<PrefEntry> into, out string problem, out int format)
    {
        into.Clear();
        format = 0;
        problem = "";
        JsonDocument doc;
        // A byte-order mark is no part of JSON, but editors add one; the text after it is what counts.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            problem = "not valid JSON (" + FirstLine(e.Message) + ")";
            return PrefsReadOutcome.Bad;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return PrefsReadOutcome.Bad; }
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out format) || format < 1)
            {
                problem = "no valid \"format\"";
                return PrefsReadOutcome.Bad;
            }
            if (format > Version) return PrefsReadOutcome.Newer;
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                problem = "no \"entries\" object";
                return PrefsReadOutcome.Bad;
            }
            foreach (var p in entries.EnumerateObject())
            {
                if (!TryEntry(p.Name, p.Value, out var entry, out problem)) { into.Clear(); return PrefsReadOutcome.Bad; }
                into.Add(entry);
            }
        }
        return PrefsReadOutcome.Ok;
    }

    private static bool TryEntry(string key, JsonElement e, out PrefEntry entry, out string problem)
    {
        entry = default;
        problem = "";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var v))
        {
            problem = $"entry \"{key}\" is not {{ \"type\", \"value\" }}";
            return false;
        }
        switch (t.GetString())
        {
            case "int":
                if (TryInt(v, out int i)) { entry = new PrefEntry(key, PrefType.Int, i, 0f, ""); return true; }
                break;
            case "float":
                if (TryFloat(v, out float fl)) { entry = new PrefEntry(key, PrefType.Float, 0, fl, ""); return true; }
                break;
            case "string":
                if (v.ValueKind == JsonValueKind.String) { entry = new PrefEntry(key, PrefType.String, 0, 0f, v.GetString()!); return true; }
                break;
            default:
                problem = $"entry \"{key}\" has an unknown type";
                return false;
        }
        problem = $"entry \"{key}\" does not hold a valid {t.GetString()}";
        return false;
    }

    /// <summary>An int, also when written with a fraction of zero (1200.0), as another writer may store it.</summary>
    private static bool TryInt(JsonElement v, out int i)
    {
        i = 0;
        if (v.ValueKind != JsonValueKind.Number) return false;
        if (v.TryGetInt32(out i)) return true;
        if (!v.TryGetDouble(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        i = (int)d;
        return true;
    }

    private static bool TryFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
                default: return false;
            }
        }
        // A number beyond the float range would read as an infinity; that is not what was written.
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n].TrimEnd('\r');
    }
}
