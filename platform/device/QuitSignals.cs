using System.Runtime.InteropServices;

namespace Rodovia.Platform.Device;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP quit the game as Escape does: the quit is asked for, the frame ends, the store is
/// flushed and the process exits normally. Without this the runtime ends the process on the spot and everything
/// since the last once-a-second flush is lost. SIGQUIT stays the runtime's.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Lock _gate = new();
    private Action<string>? _quit;
    private string _received = "";

    private QuitSignals() { }

    /// <summary>Starts listening; a signal that comes before <see cref="OnQuit"/> is set is kept for it.</summary>
    public static QuitSignals Register()
    {
        var s = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(signal, s.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return s;
    }

    /// <summary>Whether a quit signal came.</summary>
    public bool Received { get; private set; }

    /// <summary>What a quit signal does, given the signal's name (the engine's quit request); set once the engine exists.</summary>
    public Action<string>? OnQuit
    {
        set
        {
            lock (_gate)
            {
                _quit = value;
                if (Received) value?.Invoke(_received);
            }
        }
    }

    private void Handle(PosixSignalContext context)
    {
        // A second signal is left to the runtime, which ends the process at once: a way out of a game that hangs.
        if (Received) return;
        // The runtime's own ending is cancelled: the game ends at the end of its frame instead.
        context.Cancel = true;
        lock (_gate)
        {
            Received = true;
            _received = context.Signal.ToString();
            _quit?.Invoke(_received);
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
