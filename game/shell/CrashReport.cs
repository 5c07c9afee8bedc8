using System.Globalization;
using System.Reflection;
using System.Text;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Shell;

/// <summary>
/// What happens when an exception gets past everything: its stack goes to the log (and so to rodovia.log) and to
/// a crash file of its own in the data folder, the store is written, and the player reads one line that says
/// where the file is. Covers the frame thread (the game hands it over), any other thread (the store's flush,
/// a download) and faulted tasks nobody waited for.
/// </summary>
public sealed class CrashReport : IDisposable
{
    /// <summary>How long the last write of the store may take before the report goes on without it.</summary>
    public static TimeSpan FlushWait = TimeSpan.FromSeconds(5);

    private readonly Log _log;
    private readonly string _dataDir;
    private readonly PreferenceStore? _store;
    private readonly TextWriter _player;
    private readonly UnhandledExceptionEventHandler _onThread;
    private readonly EventHandler<UnobservedTaskExceptionEventArgs> _onTask;
    private int _reports;

    private CrashReport(Log log, string dataDir, PreferenceStore? store, TextWriter player)
    {
        _log = log;
        _dataDir = dataDir;
        _store = store;
        _player = player;
        _onThread = (_, a) => OnThread(a);
        _onTask = (_, a) => OnTask(a);
    }

    /// <summary>Starts watching the whole process; disposing stops it.</summary>
    public static CrashReport Install(Log log, string dataDir, PreferenceStore? store, TextWriter? player = null)
    {
        var r = new CrashReport(log, dataDir, store, player ?? Console.Error);
        AppDomain.CurrentDomain.UnhandledException += r._onThread;
        TaskScheduler.UnobservedTaskException += r._onTask;
        return r;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= _onThread;
        TaskScheduler.UnobservedTaskException -= _onTask;
    }

    /// <summary>The game stopped on <paramref name="e"/>: reports it and gives the line the player was told (null when reported already).</summary>
    public string? GameStopped(Exception e, string where) => Report(e, where, "crash.stopped");

    private void OnThread(UnhandledExceptionEventArgs a)
    {
        var e = a.ExceptionObject as Exception ?? new Exception(a.ExceptionObject?.ToString());
        Report(e, "thread '" + (Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId) + "'", "crash.stopped");
        // The runtime ends the process after this handler; ending it here gives the game's own exit code
        // instead of an abort and a core file.
        if (a.IsTerminating) Environment.Exit(1);
    }

    private void OnTask(UnobservedTaskExceptionEventArgs a)
    {
        // A task that failed with nobody waiting on it stops nothing, so the game goes on; the report still goes out.
        a.SetObserved();
        Report(a.Exception, "a background task", "crash.background");
    }

    private string? Report(Exception e, string where, string lineKey)
    {
        // One report per process: a failure while reporting, or a second thread failing with the first, adds nothing.
        if (Interlocked.Increment(ref _reports) > 1) return null;
        var time = DateTime.UtcNow;
        var text = Describe(e, where, time);
        Quietly(() => _log.Error("crash: " + text));
        var path = WriteFile(text, time);
        Flush();
        var told = Texts.Format(lineKey, path ?? Path.Combine(_dataDir, LogFile.FileName));
        try
        {
            _player.WriteLine(told);
            _player.Flush();
        }
        catch (IOException) { }
        return told;
    }

    internal static string Describe(Exception e, string where, DateTime time)
    {
        var b = new StringBuilder();
        b.Append("rodovia ").Append(Version).Append(": an unhandled exception in ").Append(where)
         .Append(" at ").Append(time.ToString("u", CultureInfo.InvariantCulture)).Append('\n');
        b.Append(RuntimeInfo()).Append('\n');
        b.Append(e);
        return b.ToString();
    }

    /// <summary>The build's version, as --version prints it.</summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "?";

    private static string RuntimeInfo() =>
        $".NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}";

    private string? WriteFile(string text, DateTime time)
    {
        try
        {
            Directory.CreateDirectory(_dataDir);
            var name = "crash-" + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(_dataDir, name + ".txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(_dataDir, $"{name}-{n}.txt");
            File.WriteAllText(path, text + "\n");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Quietly(() => _log.Line("crash: cannot write the crash file in " + _dataDir + ": " + io.Message));
            return null;
        }
    }

    private void Flush()
    {
        if (_store == null) return;
        // The failing thread may be the one that holds the store (the flush itself): the write runs aside and
        // is given a few seconds, so a report never hangs the end of the game.
        var writer = new Thread(() =>
        {
            try { _store.FlushNow(); }
            catch (Exception e) { Quietly(() => _log.Line("crash: the last write of the store failed: " + e.Message)); }
        }) { IsBackground = true, Name = "crash flush" };
        writer.Start();
        if (!writer.Join(FlushWait)) Quietly(() => _log.Line("crash: the last write of the store did not finish in time"));
    }

    /// <summary>Logs to the files only: the player's terminal gets the one line the report ends with.</summary>
    private void Quietly(Action write)
    {
        lock (_log)
        {
            bool toTerminal = _log.ToStandardError;
            _log.ToStandardError = false;
            try { write(); }
            finally { _log.ToStandardError = toTerminal; }
        }
    }
}
