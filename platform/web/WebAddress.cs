namespace Rodovia.Platform.Web;

/// <summary>Checks addresses before they are fetched, and writes them for the log without secrets.</summary>
public static class WebAddress
{
    /// <summary>
    /// An absolute http or https address, without user information (never sent); false with the reason
    /// otherwise.
    /// </summary>
    public static bool TryParse(string? text, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(text)) { reason = "no address"; return false; }
        if (HasHiddenCharacters(text)) { reason = "an address with control or text-direction characters"; return false; }
        if (!HasScheme(text) || !Uri.TryCreate(text, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute web address";
            return false;
        }
        return TryCheck(parsed, out uri, out reason);
    }

    /// <summary>The target of a redirect, resolved against the address that answered with it.</summary>
    public static bool TryResolveRedirect(Uri from, string? location, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(location)) { reason = "a redirect without a target"; return false; }
        location = location.Trim();
        if (HasHiddenCharacters(location)) { reason = "a redirect to an address with control or text-direction characters"; return false; }
        Uri? target;
        // Decided by hand: on Unix a bare "/path" would otherwise parse as an absolute file address.
        if (HasScheme(location)) Uri.TryCreate(location, UriKind.Absolute, out target);
        else if (Uri.TryCreate(location, UriKind.Relative, out var relative)) Uri.TryCreate(from, relative, out target);
        else target = null;
        if (target == null) { reason = "a redirect to an unreadable address"; return false; }
        if (!TryCheck(target, out uri, out var why)) { reason = "a redirect to " + why; return false; }
        reason = "";
        return true;
    }

    private static bool TryCheck(Uri parsed, out Uri uri, out string reason)
    {
        uri = null!;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"a {parsed.Scheme}: address (only http and https are fetched)";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "an address without a host"; return false; }
        if (parsed.UserInfo.Length > 0) parsed = new UriBuilder(parsed) { UserName = "", Password = "" }.Uri;
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>
    /// Characters that change how an address reads without being seen: control characters, and the marks that turn
    /// the direction of the text after them (U+202A to U+202E, U+2066 to U+2069), with which an address can show
    /// one host and mean another.
    /// </summary>
    public static bool HasHiddenCharacters(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c) || IsDirectionControl(c)) return true;
        return false;
    }

    public static bool IsDirectionControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    private static bool HasScheme(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        int stop = text.AsSpan(0, colon).IndexOfAny("/?#");
        return stop < 0 && char.IsAsciiLetter(text[0]);
    }

    /// <summary>The address as the log shows it: scheme, host, port and path; no user information, query or fragment.</summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "(no address)";
        if (HasScheme(text) && Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
        {
            var shown = u.IsDefaultPort || u.Port < 0 ? $"{u.Scheme}://{u.Host}{u.AbsolutePath}" : $"{u.Scheme}://{u.Host}:{u.Port}{u.AbsolutePath}";
            return Clip(shown);
        }
        // Not an address we can take apart: cut what could carry a secret the same way.
        var s = text;
        int cut = s.IndexOfAny(['?', '#']);
        if (cut >= 0) s = s[..cut];
        int at = s.LastIndexOf('@');
        if (at >= 0) s = s[(at + 1)..];
        return Clip(s);
    }

    private static string Clip(string s)
    {
        var chars = s.Where(c => !char.IsControl(c)).Take(200).ToArray();
        return "'" + new string(chars) + (s.Length > 200 ? "...'" : "'");
    }

}
