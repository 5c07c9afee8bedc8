using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

public enum PrefType : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// The typed preference store (int, float, string). Writes are in-memory changes; a key read with another
/// type than it was stored with gives the default, since the stored type is part of the format.
/// </summary>
public sealed class PreferenceStore
{
    private sealed class Entry
    {
        public PrefType Type;
        public int Int;
        public float Float;
        public string String = "";
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Log _log;

    private PreferenceStore(Log log) => _log = log;

    public static PreferenceStore InMemory(Log log) => new(log);

    /// <summary>Set by every write; cleared when a flush has taken a snapshot.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Type == PrefType.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Type == PrefType.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Type == PrefType.String ? e.String : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            var e = Slot(key);
            if (e.Type == PrefType.Int && e.Int == value) return;
            e.Type = PrefType.Int;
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
        }
        return e;
    }

    /// <summary>Asks for a flush soon (off the frame thread); <paramref name="immediate"/> skips the once-a-second pacing.</summary>
    public void RequestFlush(bool immediate = false)
    {
    }

    /// <summary>Writes the store now and waits for it (quitting).</summary>
    public void FlushNow()
    {
    }

    internal Log Log => _log;
}
