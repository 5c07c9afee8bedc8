/*
 * Turns player settings into indented JSON bytes and back, checking each known field on the way
 * in. Write emits the format number first, then the fields and one bindings object per action.
 * Read checks the format number before anything else, then passes each property to ReadField,
 * which hands it to a typed checker or to ReadBindings. A checker that refuses a value builds its
 * message through Bad and returns false, and that one failure makes Read return null instead of
 * half-loaded settings.
 */
using System.Globalization;
using System.Text.Json;
using Rodovia.Platform.Input;

namespace Rodovia.Platform.Storage;

/// <summary>settings.json: one JSON object with a format number; every field optional, each one checked.</summary>
internal static class SettingsFormat
{
    /// <summary>
    /// Write stamps this number and Read accepts 1 up to it. A new optional field can keep the
    /// number, since unknown names are skipped; raising it makes games with a lower number refuse
    /// the file.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(PlayerSettings s)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer into the stream;
        // ToArray before that could return cut-off JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteNumber("quality", s.Quality);
            w.WriteNumber("masterVolume", s.MasterVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteNumber("engineVolume", s.EngineVolume);
            w.WriteBoolean("fullScreen", s.FullScreen);
            w.WriteBoolean("vsync", s.VSync);
            w.WriteBoolean("attractMode", s.AttractMode);
            w.WriteNumber("windowWidth", s.WindowWidth);
            w.WriteNumber("windowHeight", s.WindowHeight);
            // A null language or frame limit is left out, so reading the file back leaves that
            // field at its PlayerSettings default.
            if (s.Language != null) w.WriteString("language", s.Language);
            w.WriteString("onScreenControls", s.OnScreenControls.ToString());
            if (s.MaxFps is { } fps) w.WriteNumber("max-fps", fps);
            w.WriteStartObject("bindings");
            foreach (var a in Enum.GetValues<GameAction>())
            {
                var b = s.Bindings[a];
                w.WriteStartObject(a.ToString());
                w.WriteString("key", b.Key.ToString());
                w.WriteString("altKey", b.AltKey.ToString());
                w.WriteString("pad", b.Pad.ToString());
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads the file; <paramref name="format"/> is set when one was found, a problem says what is wrong.</summary>
    public static PlayerSettings? Read(byte[] bytes, out int format, out string problem)
    {
        // The caller compares this number with Version even when null is returned, so it stays 0
        // if parsing fails before a format is found.
        format = 0;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out format) || format < 1)
            {
                problem = "no format number";
                return null;
            }
            // Checked before any field, so a newer file is reported as newer even if its fields
            // would fail the checks below.
            if (format > Version) { problem = $"format {format}, newer than this game knows ({Version})"; return null; }
            var s = new PlayerSettings();
            foreach (var p in root.EnumerateObject())
                if (!ReadField(s, p, out problem)) return null;
            problem = "";
            return s;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static bool ReadField(PlayerSettings s, JsonProperty p, out string problem)
    {
        problem = "";
        var v = p.Value;
        switch (p.Name)
        {
            case "format": return true;
            case "quality": return Int(v, 0, 5, ref s.Quality, p.Name, out problem);
            case "masterVolume": return Volume(v, ref s.MasterVolume, p.Name, out problem);
            case "effectsVolume": return Volume(v, ref s.EffectsVolume, p.Name, out problem);
            case "engineVolume": return Volume(v, ref s.EngineVolume, p.Name, out problem);
            case "fullScreen": return Bool(v, ref s.FullScreen, p.Name, out problem);
            case "vsync": return Bool(v, ref s.VSync, p.Name, out problem);
            case "attractMode": return Bool(v, ref s.AttractMode, p.Name, out problem);
            case "windowWidth": return Int(v, 320, 16384, ref s.WindowWidth, p.Name, out problem);
            case "windowHeight": return Int(v, 180, 16384, ref s.WindowHeight, p.Name, out problem);
            case "language":
                if (v.ValueKind != JsonValueKind.String || v.GetString() is not ("pt" or "en")) return Bad(p.Name, "is not \"pt\" or \"en\"", out problem);
                s.Language = v.GetString();
                return true;
            case "onScreenControls":
                // Enum.TryParse also takes numbers in text, so "1" would pass as a member; the
                // int.TryParse test refuses it, leaving names only.
                if (v.ValueKind != JsonValueKind.String || !Enum.TryParse(v.GetString(), out s.OnScreenControls) || !Enum.IsDefined(s.OnScreenControls) || int.TryParse(v.GetString(), out _))
                    return Bad(p.Name, "is not Automatic, Always or Never", out problem);
                return true;
            case "max-fps":
                // MaxFps is nullable and cannot be passed by ref as an int, hence the local. A
                // written 0 is stored as 0, distinct from the null of an absent field.
                int fps = 0;
                if (!Int(v, 0, 1000, ref fps, p.Name, out problem)) return false;
                s.MaxFps = fps;
                return true;
            case "bindings": return ReadBindings(s, v, out problem);
            default: return true; // a field of a later version of the same format, or a note: left alone
        }
    }

    private static bool ReadBindings(PlayerSettings s, JsonElement v, out string problem)
    {
        if (v.ValueKind != JsonValueKind.Object) return Bad("bindings", "is not an object", out problem);
        // Bindings are gathered here first and applied together at the end. If an action's name
        // occurs twice, the later entry replaces the earlier.
        var map = new Dictionary<GameAction, ActionBinding>();
        foreach (var p in v.EnumerateObject())
        {
            if (!Bindings.TryParseAction(p.Name, out var action)) return Bad("bindings", $"has an unknown action '{p.Name}'", out problem);
            if (p.Value.ValueKind != JsonValueKind.Object) return Bad("bindings." + p.Name, "is not an object", out problem);
            // Each entry starts unbound, so a slot left out becomes None and not its default: with
            // only "key" given, altKey and pad are None.
            var b = new ActionBinding(Key.None, Key.None, PadButton.None);
            foreach (var q in p.Value.EnumerateObject())
            {
                string text = q.Value.ValueKind == JsonValueKind.String ? q.Value.GetString()! : "";
                string where = $"bindings.{p.Name}.{q.Name}";
                switch (q.Name)
                {
                    case "key":
                    case "altKey":
                        Key k = Key.None;
                        // "None" is what Write puts for an empty key slot, so it is let through
                        // without the key parser and k keeps Key.None.
                        if (text != "None" && !InputState.TryParseKey(text, out k)) return Bad(where, $"'{text}' is not a key", out problem);
                        if (q.Name == "key") b.Key = k; else b.AltKey = k;
                        break;
                    case "pad":
                        if (!Bindings.TryParsePad(text, out var pad)) return Bad(where, $"'{text}' is not a gamepad button", out problem);
                        b.Pad = pad;
                        break;
                }
            }
            map[action] = b;
        }
        // The set is judged as a whole here, and a refusal rejects the file with the reason given.
        if (!s.Bindings.TrySetAll(map, out var why)) return Bad("bindings", why, out problem);
        problem = "";
        return true;
    }

    private static bool Int(JsonElement v, int lo, int hi, ref int into, string name, out string problem)
    {
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on a
        // non-number, which Read does not catch. Both bounds are allowed: for 0 to 5, 5 passes
        // while 6 and 2.5 fail, leaving the target untouched.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i) || i < lo || i > hi)
            return Bad(name, $"is not a whole number from {lo} to {hi}", out problem);
        into = i;
        problem = "";
        return true;
    }

    private static bool Volume(JsonElement v, ref float into, string name, out string problem)
    {
        // The range is tested as a double before narrowing; 0 and 1 pass, 1.5 fails.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !(d >= 0 && d <= 1))
            return Bad(name, "is not a number from 0 to 1", out problem);
        into = (float)d;
        problem = "";
        return true;
    }

    private static bool Bool(JsonElement v, ref bool into, string name, out string problem)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Bad(name, "is not true or false", out problem);
        into = v.GetBoolean();
        problem = "";
        return true;
    }

    /// <summary>
    /// Returns false in every case, so a checker can set the message and fail in one return
    /// statement.
    /// </summary>
    private static bool Bad(string name, string what, out string problem)
    {
        problem = string.Create(CultureInfo.InvariantCulture, $"'{name}' {what}");
        return false;
    }
}
