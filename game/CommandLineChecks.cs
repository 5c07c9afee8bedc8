using System.Globalization;
using System.Text;
using Rodovia.Platform.Storage;

namespace Rodovia;

/// <summary>
/// Checks of the paths and numbers the command line is given, made before the game starts, each fault one line;
/// and the form in which an error line shows what it was given.
/// </summary>
internal static class CommandLineChecks
{
    /// <summary>The most of an input an error line quotes.</summary>
    public const int MaxQuoted = 200;

    /// <summary>A scenario is a few hundred lines; a larger file is not one (and /dev/zero never ends).</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    public const float MinFixedDelta = 1e-4f;
    public const float MaxFixedDelta = 1f / 3f;

    /// <summary>An input as an error line quotes it: at most 200 characters, control and direction characters escaped.</summary>
    public static string Quote(string? input) => "'" + Escape(input ?? "", MaxQuoted) + "'";

    /// <summary>A whole message made safe to print as one line (for messages of the parser, which quote input).</summary>
    public static string OneLine(string message) => Escape(message, MaxQuoted + 80);

    private static string Escape(string s, int max)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max) + 8);
        int taken = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (taken == max)
            {
                sb.Append("...");
                break;
            }
            char c = s[i];
            taken++;
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || IsDirectionMark(c) || (char.IsSurrogate(c) && !IsPair(s, i)))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else if (char.IsHighSurrogate(c))
            {
                sb.Append(c).Append(s[++i]);
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool IsPair(string s, int i) => char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);

    /// <summary>Characters that turn the direction of the text after them: a line showing them could read as another.</summary>
    private static bool IsDirectionMark(char c) => Platform.Web.WebAddress.IsDirectionControl(c) || c is '\u200E' or '\u200F' or '\u061C';

    /// <summary>A file the game writes at the end (--dump, --screenshot): its folder exists and takes new files.</summary>
    public static string? OutputFile(string option, string path)
    {
        if (path.Length == 0) return $"{option} needs a file name";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"{option} {Quote(path)} is not a usable path"; }
        if (Directory.Exists(full)) return $"{option} {Quote(path)} is a folder; give a file name";
        var dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return $"{option} {Quote(path)}: the folder {Quote(dir)} does not exist";
        if (!Folders.CanWriteIn(dir, out var why)) return $"{option} {Quote(path)}: the folder cannot be written ({why})";
        return null;
    }

    public static string? DataDir(string path)
    {
        if (path.Length == 0) return "--data-dir needs a folder";
        try { path = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--data-dir {Quote(path)} is not a usable path"; }
        if (File.Exists(path)) return $"--data-dir {Quote(path)} is a file, not a folder";
        return null;
    }

    /// <summary>The scenario's text, read once: a regular file of at most <see cref="MaxScriptBytes"/>.</summary>
    public static string? Script(string path, out string text)
    {
        text = "";
        var bytes = RegularFile.TryRead(path, MaxScriptBytes, out var problem, out _);
        if (bytes == null) return $"cannot read scenario {Quote(path)}: {problem}";
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { return $"scenario {Quote(path)} is not UTF-8 text"; }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return null;
    }

    public static string? FixedDelta(float? seconds)
    {
        if (seconds is not { } s) return null;
        if (float.IsFinite(s) && s >= MinFixedDelta && s <= MaxFixedDelta) return null;
        return $"--fixed-delta must be between {MinFixedDelta.ToString(CultureInfo.InvariantCulture)} and {MaxFixedDelta.ToString("0.####", CultureInfo.InvariantCulture)} seconds";
    }
}
