/*
 * Parses content text in two passes over one JsonDocument, so that misspelt fields are caught as
 * well as bad values. Read first walks the tree with CheckFields, which compares property names
 * with the target classes by reflection, and deserializes only if that walk added no fault.
 * Problems with the text are recorded in the caller's FaultList and answered with null.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Rodovia.Content;

/// <summary>
/// Reads a content file (JSON with comments and trailing commas) into its format's classes. Every field the
/// format does not know is reported, not only the first, with the object it stands in; a value of the wrong
/// kind is reported with its field and line.
/// </summary>
public static class ContentReader
{
    /// <summary>
    /// CheckFields applies the same camel-case policy by itself, so a change of naming here must be
    /// made there too.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        IncludeFields = false,
    };

    public static T? Read<T>(string text, FaultList faults) where T : class
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added.
            faults.Add("", $"not readable JSON (line {e.LineNumber + 1}): {FirstSentence(e.Message)}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                faults.Add("", "the file must hold one JSON object");
                return null;
            }
            int before = faults.All.Count;
            CheckFields(doc.RootElement, typeof(T), "", faults);
            // The deserializer would silently ignore unknown fields, so they must stop the read
            // here. Only faults added since the count was taken matter, not earlier ones in the
            // list.
            if (faults.All.Count > before) return null;
            try { return doc.RootElement.Deserialize<T>(Options); }
            catch (JsonException e)
            {
                // Deserializing stops at the first bad value, so a read reports one of these at
                // most.
                faults.Add(Where(e.Path), $"the value is not of the right kind{(e.LineNumber is { } l ? $" (line {l + 1})" : "")}");
                return null;
            }
        }
    }

    /// <summary>
    /// Turns the serializer's path into the form used by the other faults: "$.buses[0].seats"
    /// becomes "buses[0].seats", and "$" becomes empty.
    /// </summary>
    private static string Where(string? path) => path == null ? "" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');

    /// <summary>
    /// Cuts off the position details that the parser appends to its message, as the line is already
    /// given.
    /// </summary>
    private static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }

    private static void CheckFields(JsonElement e, Type type, string where, FaultList faults)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Dictionary keys are free names, so only their values are checked.
        if (e.ValueKind == JsonValueKind.Object && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var valueType = type.GetGenericArguments()[1];
            foreach (var p in e.EnumerateObject()) CheckFields(p.Value, valueType, Join(where, p.Name), faults);
            return;
        }
        if (e.ValueKind == JsonValueKind.Array && ElementType(type) is { } item)
        {
            int i = 0;
            foreach (var x in e.EnumerateArray()) CheckFields(x, item, $"{where}[{i++}]", faults);
            return;
        }
        // Plain values, nulls and mismatched kinds pass silently; wrong kinds are left to the
        // deserializer.
        if (e.ValueKind != JsonValueKind.Object || !IsFormatClass(type)) return;
        foreach (var p in e.EnumerateObject())
        {
            var prop = type.GetProperty(ToPascal(p.Name), BindingFlags.Public | BindingFlags.Instance);
            // Converting back enforces the exact case: "Slot" finds the property Slot, but its
            // JSON name is "slot", so it is reported as unknown.
            if (prop == null || JsonNamingPolicy.CamelCase.ConvertName(prop.Name) != p.Name)
            {
                faults.Add(where, $"unknown field '{p.Name}'{Suggest(type, p.Name)}");
                continue;
            }
            CheckFields(p.Value, prop.PropertyType, Join(where, p.Name), faults);
        }
    }

    private static string Suggest(Type type, string name)
    {
        var known = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name));
        return $" (fields: {string.Join(", ", known)})";
    }

    private static string Join(string where, string name) => where.Length == 0 ? name : where + "." + name;

    private static string ToPascal(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];

    /// <summary>
    /// Only classes in RouteFile's namespace have their fields checked; a format class placed
    /// elsewhere would be passed over.
    /// </summary>
    private static bool IsFormatClass(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(RouteFile).Namespace;

    /// <summary>
    /// Gives BusFile for List&lt;BusFile&gt;, and null for a type that is not a collection.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) && t.GetGenericArguments().Length == 1) return t.GetGenericArguments()[0];
        return null;
    }
}
