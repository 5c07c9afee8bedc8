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
    void Open(string address);
}

/// <summary>The device: network reachability, opening an address, quitting, the culture for numbers.</summary>
public sealed class DeviceServices
{
    private readonly Log _log;

    public DeviceServices(Log log) => _log = log;

    /// <summary>Forces the reachability report (tests, --offline); null asks the machine.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability Reachability => ReachabilityOverride ?? NetworkReachability.ViaLocalNetwork;

    public bool IsReachable => Reachability != NetworkReachability.NotReachable;

    public CultureInfo Culture { get; set; } = CultureInfo.CurrentCulture;

    /// <summary>Where checked addresses go.</summary>
    public IAddressOpener? Opener { get; set; }

    /// <summary>Set by the engine: asks for a quit at the end of the frame.</summary>
    public Action? QuitHandler { get; set; }

    public void Quit() => QuitHandler?.Invoke();

    /// <summary>Opens an address in the system's browser or store.</summary>
    public void OpenAddress(string address)
    {
        if (Opener == null) { _log.Info("device", "no way to open addresses on this system"); return; }
        Opener.Open(address);
    }
}
