using System.Globalization;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Device;

/// <summary>How the device reaches a network, as the platform reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalNetwork,
}

/// <summary>Hands an address to the system (a browser, an app store); replaceable in tests.</summary>
public interface IAddressOpener
{
    /// <summary>Hands the address over; false when there was nothing to hand it to or it could not be started.</summary>
    bool Open(string address);
}

/// <summary>The device: network reachability, opening an address, quitting, the culture for numbers.</summary>
public sealed class DeviceServices
{
    /// <summary>Build configuration key: app-store schemes that may be opened besides http and https.</summary>
    public const string StoreSchemesKey = "device.storeSchemes";

    private readonly Log _log;
    private readonly NetworkProbe _probe;
    private readonly AddressPolicy _policy;

    public DeviceServices(Log log, BuildConfig? config = null) : this(log, config, new NetworkProbe()) { }

    internal DeviceServices(Log log, BuildConfig? config, NetworkProbe probe)
    {
        _log = log;
        _probe = probe;
        var rejected = new List<string>();
        _policy = new AddressPolicy(config?.GetStrings(StoreSchemesKey) ?? Array.Empty<string>(), rejected);
        foreach (var r in rejected) _log.Info("device", $"{StoreSchemesKey}: {r}; ignored");
    }

    /// <summary>Forces the reachability report (tests, --offline); null asks the machine.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Cheap enough to ask every frame: the machine's answer is cached and refreshed in the background.</summary>
    public NetworkReachability Reachability => ReachabilityOverride ?? _probe.Current;

    public bool IsReachable => Reachability != NetworkReachability.NotReachable;

    public CultureInfo Culture { get; set; } = CultureInfo.CurrentCulture;

    /// <summary>Where checked addresses go.</summary>
    public IAddressOpener? Opener { get; set; }

    /// <summary>Set by the engine: asks for a quit at the end of the frame.</summary>
    public Action? QuitHandler { get; set; }

    public void Quit() => QuitHandler?.Invoke();

    /// <summary>
    /// An address was not opened (refused, or nothing on the system could open it), with the page as it may be
    /// shown: scheme, host and path, never the query or user info; empty for an address with no such page to name.
    /// </summary>
    public event Action<string>? NotOpened;

    /// <summary>
    /// Opens an address in the system's browser or store: http and https, or a store scheme of the build
    /// configuration. Anything else is refused with one "device:" line that leaves out the query and user info.
    /// False, and <see cref="NotOpened"/> raised, when the address was not handed to the system.
    /// </summary>
    public bool OpenAddress(string address)
    {
        if (!_policy.Check(address, out var shown, out var reason))
        {
            _log.Info("device", $"refused to open {shown}: {reason}");
            NotOpened?.Invoke(Page(shown));
            return false;
        }
        bool opened;
        if (Opener == null)
        {
            _log.Info("device", "no way to open addresses on this system");
            opened = false;
        }
        else opened = Opener.Open(address);
        if (!opened) NotOpened?.Invoke(Page(shown));
        return opened;
    }

    // The policy describes an address without a host in words for the log ("a loja: address"): no page to name.
    private static string Page(string shown) => shown.Contains("://", StringComparison.Ordinal) ? shown : "";
}
