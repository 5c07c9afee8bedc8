namespace Rodovia.Platform.Storage;

/// <summary>
/// The background thread that writes a dirty store at most once a second, and at once on request, so the frame
/// thread never touches the disk.
/// </summary>
internal sealed class PrefsFlusher
{
    private const int PeriodMs = 1000;

    private readonly PreferenceStore _store;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private int _immediate;

    public PrefsFlusher(PreferenceStore store)
    {
        _store = store;
        _thread = new Thread(Loop) { IsBackground = true, Name = "prefs flush" };
        _thread.Start();
    }

    public void Request(bool immediate)
    {
        // A plain request is already covered by the once-a-second check.
        if (!immediate || _stopping) return;
        Volatile.Write(ref _immediate, 1);
        _wake.Set();
    }

    public void Stop()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        _thread.Join();
    }

    private void Loop()
    {
        long last = Environment.TickCount64 - PeriodMs;
        while (true)
        {
            long wait = Math.Clamp(last + PeriodMs - Environment.TickCount64, 10, PeriodMs);
            _wake.WaitOne((int)wait);
            if (_stopping) return;
            bool immediate = Interlocked.Exchange(ref _immediate, 0) != 0;
            long now = Environment.TickCount64;
            if (!immediate && now - last < PeriodMs) continue;
            if (!_store.IsDirty) continue;
            try { _store.Flush(); }
            catch (Exception e) { _store.Log.Error($"prefs: flush failed: {e.GetType().Name}: {e.Message}"); }
            last = now;
        }
    }
}
