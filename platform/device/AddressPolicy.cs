namespace Rodovia.Platform.Device;

/// <summary>
/// Which addresses the game may hand to the system: absolute http and https addresses with a host, or an
/// address of an app-store scheme that the build configuration lists. No credentials, no whitespace or control
/// characters, no text-direction marks (the address goes out unchanged), and never a scheme that runs or reads something locally.
/// </summary>
internal sealed class AddressPolicy
{
    public const int MaxLength = 4096;

    // Listing one of these by mistake must not open local files or run script.
    private static readonly HashSet<string> NeverAllowed = new(StringComparer.OrdinalIgnoreCase)
    {
        "file", "javascript", "vbscript", "data", "blob", "about", "ftp", "smb", "ssh", "telnet",
    };

    private readonly HashSet<string> _storeSchemes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Builds the policy; <paramref name="rejected"/> collects configured schemes that were not taken, with why.</summary>
    public AddressPolicy(IEnumerable<string> storeSchemes, List<string> rejected)
    {
        foreach (var s in storeSchemes)
        {
            if (!IsSchemeName(s)) rejected.Add($"'{s}' is not a scheme name");
            else if (NeverAllowed.Contains(s)) rejected.Add($"'{s}' may not be opened");
            else if (s.Equals("http", StringComparison.OrdinalIgnoreCase) || s.Equals("https", StringComparison.OrdinalIgnoreCase)) continue;
            else _storeSchemes.Add(s);
        }
    }

    public IReadOnlyCollection<string> StoreSchemes => _storeSchemes;

    /// <summary>
    /// True when the address may be opened. Otherwise <paramref name="shown"/> is a description of the address safe
    /// to log (scheme, host and path, never the query or user info) and <paramref name="reason"/> says why not.
    /// </summary>
    public bool Check(string? address, out string shown, out string reason)
    {
        shown = "an address";
        reason = "";
        if (string.IsNullOrEmpty(address)) { shown = "an empty address"; reason = "nothing to open"; return false; }
        if (address.Length > MaxLength) { reason = $"longer than {MaxLength} characters"; return false; }
        for (int i = 0; i < address.Length; i++)
        {
            if (char.IsWhiteSpace(address[i]) || char.IsControl(address[i]) || Web.WebAddress.IsDirectionControl(address[i]))
            {
                reason = "it contains spaces, control or text-direction characters";
                return false;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !HasExplicitScheme(address, uri.Scheme))
        {
            reason = "not an absolute address";
            return false;
        }
        var scheme = uri.Scheme;
        bool web = scheme is "http" or "https";
        shown = uri.Host.Length > 0 ? $"{scheme}://{uri.Host}{uri.AbsolutePath}" : $"a {scheme}: address";
        if (!web && !_storeSchemes.Contains(scheme))
        {
            shown = $"a {scheme}: address";
            reason = "only http, https and the configured store schemes are opened";
            return false;
        }
        if (uri.UserInfo.Length > 0) { reason = "it carries user credentials"; return false; }
        if (web && uri.Host.Length == 0) { reason = "no host"; return false; }
        return true;
    }

    // Uri also takes a bare Unix path ("/etc/passwd") as a file address; the scheme must be written out.
    private static bool HasExplicitScheme(string address, string scheme) =>
        address.Length > scheme.Length && address[scheme.Length] == ':' && address.StartsWith(scheme, StringComparison.OrdinalIgnoreCase);

    private static bool IsSchemeName(string s)
    {
        if (s.Length == 0 || !char.IsAsciiLetter(s[0])) return false;
        for (int i = 1; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.')) return false;
        }
        return true;
    }
}
