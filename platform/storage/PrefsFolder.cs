using System.Globalization;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// prefs.json and its backup in the data folder: loading (with bad files set aside, never overwritten) and the
/// atomic replace. The live file is only ever replaced by a rename, never truncated or written in place.
/// Not thread-safe: the store runs one flush at a time.
/// </summary>
internal sealed class PrefsFolder
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file the store reads, and so the largest it writes.</summary>
    public const long DefaultMaxFileBytes = 16 * 1024 * 1024;

    private readonly string _dir;
    private readonly string _path;
    private readonly string _bak;
    private readonly Log _log;
    private readonly long _maxFileBytes;

    // The live file's bytes as last loaded or written: what the backup must hold after the next replace.
    private byte[]? _lastGood;
    private bool _liveIsLastGood;
    private bool _bakIsLastGood;
    private bool _frozen;
    private bool _saidUnwritable;
    private bool _saidTooLarge;

    // The bytes the record was loaded from, and the name a copy of them takes before the next replace, when a
    // value in them could not be read as its key's type.
    private byte[]? _loaded;
    private volatile string? _copyAsideName;
    private bool _copiedAside;

    public PrefsFolder(string dir, Log log, long maxFileBytes = DefaultMaxFileBytes)
    {
        _dir = Path.GetFullPath(dir);
        _path = Path.Combine(_dir, FileName);
        _bak = _path + ".bak";
        _log = log;
        _maxFileBytes = maxFileBytes;
    }

    public string FilePath => _path;

    /// <summary>False when the file must be left alone (a newer format, or a bad file that could not be set aside).</summary>
    public bool WritesFile => !_frozen;

    public void Load(List<PrefEntry> into)
    {
        into.Clear();
        try
        {
            Directory.CreateDirectory(_dir);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            _saidUnwritable = true;
            _log.Info("prefs", $"cannot create the data folder {_dir} ({e.Message}); keeping the record in memory");
            return;
        }

        RemoveStaleTemporaries();
        switch (TryRead(_path, into, out var problem, out var bytes, out int format))
        {
            case PrefsReadOutcome.Missing:
                // Only a backup: nothing the game wrote goes missing, so take it.
                if (Exists(_bak)) LoadBackup(into, $"{FileName} is missing");
                return;
            case PrefsReadOutcome.Ok:
                _lastGood = _loaded = bytes;
                _liveIsLastGood = true;
                return;
            case PrefsReadOutcome.Newer:
                _frozen = true;
                _log.Info("prefs", $"{FileName} has format {format}, newer than this game knows ({PrefsFormat.Version}); running on defaults in memory and leaving the file as it is");
                return;
        }

        var aside = SetAside(_path, out var whyNot);
        if (aside == null)
        {
            _frozen = true;
            _log.Info("prefs", $"{FileName} cannot be read ({problem}) nor set aside ({whyNot}); running on defaults in memory and leaving the file as it is");
            return;
        }
        LoadBackup(into, $"{FileName} cannot be read ({problem}); set aside as {aside}");
    }

    /// <summary>Loads prefs.json.bak after a problem with the live file; writes the one log line about both.</summary>
    private void LoadBackup(List<PrefEntry> into, string what)
    {
        const string bakName = FileName + ".bak";
        switch (TryRead(_bak, into, out var problem, out var bytes, out int format))
        {
            case PrefsReadOutcome.Missing:
                _log.Info("prefs", $"{what}; no {bakName} either, starting from defaults");
                return;
            case PrefsReadOutcome.Ok:
                _lastGood = _loaded = bytes;
                _bakIsLastGood = true;
                _log.Info("prefs", $"{what}; loaded {bakName}");
                return;
            case PrefsReadOutcome.Newer:
                _frozen = true;
                _log.Info("prefs", $"{what}; {bakName} has format {format}, newer than this game knows; running on defaults in memory");
                return;
        }
        var aside = SetAside(_bak, out var whyNot);
        if (aside == null)
        {
            _frozen = true;
            _log.Info("prefs", $"{what}; {bakName} cannot be read either ({problem}) nor set aside ({whyNot}); running on defaults in memory");
            return;
        }
        _log.Info("prefs", $"{what}; {bakName} cannot be read either ({problem}), set aside as {aside}; starting from defaults");
    }

    private PrefsReadOutcome TryRead(string path, List<PrefEntry> into, out string problem, out byte[] bytes, out int format)
    {
        format = 0;
        // Only a regular file is opened, and without blocking: a named pipe in its place must not hang the start.
        var read = RegularFile.TryRead(path, _maxFileBytes, out problem, out bool missing);
        bytes = read ?? Array.Empty<byte>();
        if (read == null) return missing ? PrefsReadOutcome.Missing : PrefsReadOutcome.Bad;
        return PrefsFormat.Read(bytes, into, out problem, out format);
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static string AsideName(string path, string stamp, int n) => n < 2 ? $"{path}.bad-{stamp}" : $"{path}.bad-{stamp}-{n}";

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Renames a bad file (or whatever stands at its path) to NAME.bad-TIMESTAMP; returns the new name, or null with the reason.</summary>
    private static string? SetAside(string path, out string whyNot)
    {
        whyNot = "";
        var stamp = Stamp();
        var target = AsideName(path, stamp, 1);
        for (int n = 2; Exists(target); n++) target = AsideName(path, stamp, n);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            whyNot = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Replaces prefs.json with <paramref name="bytes"/>: the previous good file goes to prefs.json.bak, the new one
    /// is written to a temporary file, flushed to disk and renamed over the live file, then the folder is flushed.
    /// False when the folder cannot be written (said once; the caller keeps the record in memory and tries again).
    /// </summary>
    public bool Write(byte[] bytes)
    {
        if (_frozen) return true;
        // A file the next start could not read would be set aside there, with everything played since.
        if (bytes.Length > _maxFileBytes)
        {
            if (!_saidTooLarge)
            {
                _saidTooLarge = true;
                _log.Info("prefs", $"not saving: the record would take {bytes.Length} bytes, over the limit of {_maxFileBytes}; {FileName} keeps the last record that fits");
            }
            return true;
        }
        _saidTooLarge = false;
        // The same record again: the live file already holds it.
        if (_liveIsLastGood && _lastGood is { } live && bytes.AsSpan().SequenceEqual(live)) return true;
        try
        {
            Directory.CreateDirectory(_dir);
            CopyAsideIfAsked();
            if (_lastGood != null && !_bakIsLastGood)
            {
                WriteThenReplace(_bak, _lastGood);
                _bakIsLastGood = true;
            }
            WriteThenReplace(_path, bytes);
            _lastGood = bytes;
            _liveIsLastGood = true;
            _bakIsLastGood = false;
            DurableFile.SyncFolder(_dir);
        }
        // Whatever goes wrong (a full disk above all), the record stays in memory and the game goes on.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_saidUnwritable)
            {
                _saidUnwritable = true;
                _log.Info("prefs", $"cannot write {_path} ({e.Message}); keeping the record in memory");
            }
            return false;
        }
        if (_saidUnwritable)
        {
            _saidUnwritable = false;
            _log.Info("prefs", $"{_path} written again");
        }
        return true;
    }

    /// <summary>Writes a new temporary file beside <paramref name="target"/> and renames it over the target.</summary>
    private static void WriteThenReplace(string target, byte[] bytes)
    {
        var tmp = DurableFile.TempName(target);
        try
        {
            DurableFile.WriteNewAndSync(tmp, bytes);
            DurableFile.Replace(tmp, target);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (IsIoFailure(e)) { }
            throw;
        }
    }

    /// <summary>Temporary files left by a game that stopped mid-write; whatever they are (links too), they go.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(_dir, FileName + "*"))
            {
                var name = Path.GetFileName(entry);
                if (!DurableFile.IsTempOf(name, FileName) && !DurableFile.IsTempOf(name, FileName + ".bak")) continue;
                if (Directory.Exists(entry) && !File.GetAttributes(entry).HasFlag(FileAttributes.ReparsePoint)) continue;
                File.Delete(entry);
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            _log.Info("prefs", $"cannot remove stale temporary files in {_dir} ({e.Message})");
        }
    }

    /// <summary>
    /// Asks for a copy of the file the record was loaded from to be kept before the next save replaces it: a
    /// value in it could not be read as its key's type. Returns the copy's name; null when there is nothing to keep.
    /// </summary>
    public string? KeepLoadedCopy()
    {
        if (_loaded == null || _frozen) return null;
        return Path.GetFileName(_copyAsideName ??= AsideName(_path, Stamp(), 1));
    }

    private void CopyAsideIfAsked()
    {
        if (_copyAsideName == null || _copiedAside || _loaded == null) return;
        var name = _copyAsideName;
        for (int n = 2; Exists(name); n++) name = AsideName(_path, Stamp(), n);
        DurableFile.WriteNewAndSync(name, _loaded);
        _copiedAside = true;
    }

    private static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
