using System.ComponentModel;
using System.Diagnostics;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Device;

/// <summary>Starts a process; replaceable in tests so nothing is really launched.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

/// <summary>
/// Opens a checked address with the desktop's own opener program (xdg-open on Linux), the address as its one
/// argument. No shell is involved, so nothing in the address is ever read as a command.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    private sealed class RealStarter : IProcessStarter
    {
        public void Start(ProcessStartInfo info)
        {
            // Not waited for: the opener hands over to the browser and exits; the runtime reaps it.
            using var p = Process.Start(info);
        }
    }

    private readonly Log _log;
    private readonly IProcessStarter _starter;

    public SystemAddressOpener(Log log, IProcessStarter? starter = null)
    {
        _log = log;
        _starter = starter ?? new RealStarter();
    }

    /// <summary>The program that hands an address to the user's browser or store.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsWindows() ? "explorer.exe"
        : "xdg-open";

    public void Open(string address)
    {
        var info = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            _starter.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Info("device", $"cannot start {OpenerProgram} to open an address ({e.Message})");
        }
    }
}
