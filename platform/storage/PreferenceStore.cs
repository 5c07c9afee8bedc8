using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

public enum PrefType : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// The typed preference store (int, float, string). Writes are in-memory changes. A stored number read as the
/// other numeric type reads as that number; any other value read with a type it cannot give reads as the default,
/// is logged once with its key, and the file it came from is kept aside before the next save replaces it.
/// A store opened on a data folder keeps prefs.json there: a background thread writes it when dirty, at most
/// once a second, and at once when asked (scene changes); <see cref="FlushNow"/> writes and waits (quitting).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private sealed class Entry
    {
        public PrefType Type;
        public int Int;
        public float Float;
        public string String = "";

        // Loaded from the file and not written since: a value of the wrong type is the player's, not this run's.
        public bool FromFile;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Log _log;
    private readonly PrefsFolder? _folder;
    private readonly PrefsFlusher? _flusher;

    // One flush at a time, whoever asks; held across the whole write.
    private readonly Lock _flushGate = new();

    // Held by the frame thread while a frame runs; a snapshot is taken only between batches. Lock order:
    // flush gate, then batch gate, then data gate.
    private readonly Lock _batchGate = new();
    private bool _flushAfterBatch;
    private readonly List<PrefEntry> _snapshot = new();
    private readonly HashSet<string> _saidMismatch = new(StringComparer.Ordinal);

    private PreferenceStore(Log log, PrefsFolder? folder)
    {
        _log = log;
        _folder = folder;
        if (folder == null) return;
        folder.Load(_snapshot);
        foreach (var e in _snapshot) _entries[e.Key] = new Entry { Type = e.Type, Int = e.Int, Float = e.Float, String = e.String, FromFile = true };
        _snapshot.Clear();
        if (folder.WritesFile) _flusher = new PrefsFlusher(this);
    }

    /// <summary>A store that lives only as long as the process (tests, tools).</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null);

    /// <summary>
    /// The store kept in <c>prefs.json</c> in <paramref name="dataDir"/> (created when absent). Problems with the
    /// folder or the file are logged with the "prefs:" prefix and leave a working store in memory.
    /// </summary>
    public static PreferenceStore Open(string dataDir, Log log) => new(log, new PrefsFolder(dataDir, log));

    /// <summary>A store whose file may be at most <paramref name="maxFileBytes"/> (tests of the limit).</summary>
    internal static PreferenceStore Open(string dataDir, Log log, long maxFileBytes) => new(log, new PrefsFolder(dataDir, log, maxFileBytes));

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath => _folder?.FilePath;

    /// <summary>Set by every write; cleared when a flush has taken a snapshot.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>The type a key is stored with; null when it is not stored.</summary>
    public PrefType? TypeOf(string key)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) ? e.Type : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            if (e.Type == PrefType.Int) return e.Int;
            // A whole float in the int range is that number; a fraction would be a different one.
            if (e.Type == PrefType.Float && e.Float == MathF.Floor(e.Float) && e.Float >= int.MinValue && e.Float < 2147483648f) return (int)e.Float;
            return Mismatch(key, e, PrefType.Int, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            if (e.Type == PrefType.Float) return e.Float;
            if (e.Type == PrefType.Int) return e.Int;
            return Mismatch(key, e, PrefType.Float, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var e)) return defaultValue;
            return e.Type == PrefType.String ? e.String : Mismatch(key, e, PrefType.String, defaultValue);
        }
    }

    /// <summary>
    /// A value that cannot be read as the asked type: the default, one line naming the key, and (for a value from
    /// the file) a copy of the file kept aside, since the next save may write over the value. Called under the data lock.
    /// </summary>
    private T Mismatch<T>(string key, Entry e, PrefType wanted, T defaultValue)
    {
        if (!_saidMismatch.Add(key)) return defaultValue;
        var kept = e.FromFile ? _folder?.KeepLoadedCopy() : null;
        var stored = e.Type == PrefType.String ? "a string" : "a " + PrefsFormat.TypeName(e.Type);
        var tail = kept != null ? $"; the file is kept as {kept} before it is next saved" : "";
        _log.Info("prefs", $"\"{key}\" holds {stored}, which cannot be read as {(wanted == PrefType.Int ? "an" : "a")} {PrefsFormat.TypeName(wanted)}; using the default{tail}");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            var e = Slot(key);
            if (e.Type == PrefType.Int && e.Int == value) return;
            e.Type = PrefType.Int;
            e.FromFile = false;
            e.Int = value;
            IsDirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            var e = Slot(key);
            if (e.Type == PrefType.Float && BitConverter.SingleToInt32Bits(e.Float) == BitConverter.SingleToInt32Bits(value)) return;
            e.Type = PrefType.Float;
            e.FromFile = false;
            e.Float = value;
            IsDirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        lock (_gate)
        {
            var e = Slot(key);
            if (e.Type == PrefType.String && e.String == value) return;
            e.Type = PrefType.String;
            e.FromFile = false;
            e.String = value;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_entries.Remove(key)) IsDirty = true;
        }
    }

    private Entry Slot(string key)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry();
            _entries.Add(key, e);
            // A new key is a change even when its value equals the blank entry's (an int 0 seeded on a fresh install).
            IsDirty = true;
        }
        return e;
    }

    /// <summary>Asks for a flush soon (off the frame thread); <paramref name="immediate"/> skips the once-a-second pacing.</summary>
    public void RequestFlush(bool immediate = false) => _flusher?.Request(immediate);

    /// <summary>
    /// Writes the store now and waits for it (quitting); waits for a flush already under way first. Asked inside
    /// a batch by the thread that holds it, the flush runs as soon as the batch ends.
    /// </summary>
    public void FlushNow()
    {
        if (_batchGate.IsHeldByCurrentThread)
        {
            _flushAfterBatch = true;
            return;
        }
        Flush();
    }

    /// <summary>
    /// Starts a batch: writes made until <see cref="EndBatch"/> reach the file together or not at all, since a
    /// flush takes its snapshot only between batches. The engine makes each frame one batch, so the file always
    /// holds the record as it stood at the end of a frame (a purchase never lands without its payment).
    /// </summary>
    public void BeginBatch() => _batchGate.Enter();

    public void EndBatch()
    {
        _batchGate.Exit();
        if (_flushAfterBatch && !_batchGate.IsHeldByCurrentThread)
        {
            _flushAfterBatch = false;
            Flush();
        }
    }

    /// <summary>Stops the background flushing after a last flush.</summary>
    public void Dispose()
    {
        _flusher?.Stop();
        Flush();
    }

    /// <summary>Writes the file if anything changed since the last snapshot; false when the write failed.</summary>
    internal bool Flush()
    {
        if (_folder == null) return true;
        lock (_flushGate)
        {
            lock (_batchGate)
            lock (_gate)
            {
                if (!IsDirty) return true;
                _snapshot.Clear();
                foreach (var (key, e) in _entries) _snapshot.Add(new PrefEntry(key, e.Type, e.Int, e.Float, e.String));
                IsDirty = false;
            }
            // Serialising and writing happen outside the data lock, so frame-thread writes never wait on the disk.
            var bytes = PrefsFormat.Write(_snapshot);
            if (_folder.Write(bytes)) return true;
            lock (_gate) IsDirty = true;
            return false;
        }
    }

    internal Log Log => _log;
}
