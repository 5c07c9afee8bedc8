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
/// argument. No shell is involved, so nothing in the address is ever read as a command. The program is found once
/// on PATH, in its absolute folders only, and started by its full path: started by bare name, a program in the
/// current folder would be found first.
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
    private readonly Lazy<string?> _program;
    private bool _saidMissing;

    /// <param name="searchPath">The PATH to look in; null: the process's own.</param>
    public SystemAddressOpener(Log log, IProcessStarter? starter = null, string? searchPath = null)
    {
        _log = log;
        _starter = starter ?? new RealStarter();
        _program = new Lazy<string?>(() => OperatingSystem.IsWindows() ? OpenerProgram : Find(OpenerProgram, searchPath ?? Environment.GetEnvironmentVariable("PATH")));
    }

    /// <summary>The program that hands an address to the user's browser or store.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsWindows() ? "explorer.exe"
        : "xdg-open";

    /// <summary>The full path the opener is started by; null when PATH has none.</summary>
    public string? ProgramPath => _program.Value;

    /// <summary>The first executable file of that name in the absolute folders of a PATH; relative and empty entries are skipped.</summary>
    public static string? Find(string program, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;

    public bool Open(string address)
    {
        var program = _program.Value;
        if (program == null)
        {
            if (_saidMissing) return false;
            _saidMissing = true;
            _log.Info("device", $"no {OpenerProgram} in the folders of PATH; addresses cannot be opened");
            return false;
        }
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            _starter.Start(info);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Info("device", $"cannot start {program} to open an address ({e.Message})");
            return false;
        }
    }
}
