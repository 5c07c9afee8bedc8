using System.Globalization;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Device;

/// <summary>The device: network reachability, opening an address, quitting, the culture for numbers.</summary>
public sealed class DeviceServices
{
    private readonly Log _log;

    public DeviceServices(Log log) => _log = log;

    /// <summary>Forces the reachability report (tests, --offline); null asks the machine.</summary>
    public bool? ReachabilityOverride { get; set; }

    public bool IsReachable => ReachabilityOverride ?? true;

    public CultureInfo Culture { get; set; } = CultureInfo.CurrentCulture;

    /// <summary>Set by the engine: asks for a quit at the end of the frame.</summary>
    public Action? QuitHandler { get; set; }

    public void Quit() => QuitHandler?.Invoke();

    /// <summary>Opens an address in the system's browser.</summary>
    public void OpenAddress(string address)
    {
        _log.Info("device", "open refused: not available");
    }
}
