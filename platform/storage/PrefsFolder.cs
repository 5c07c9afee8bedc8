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
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly string _dir;
    private readonly string _path;
    private readonly string _bak;
    private readonly string _tmp;
    private readonly string _bakTmp;
    private readonly Log _log;

    // The live file's bytes as last loaded or written: what the backup must hold after the next replace.
    private byte[]? _lastGood;
    private bool _liveIsLastGood;
    private bool _bakIsLastGood;
    private bool _frozen;
    private bool _saidUnwritable;

    public PrefsFolder(string dir, Log log)
    {
        _dir = Path.GetFullPath(dir);
        _path = Path.Combine(_dir, FileName);
        _bak = _path + ".bak";
        _tmp = _path + ".tmp";
        _bakTmp = _bak + ".tmp";
        _log = log;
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

        if (!File.Exists(_path))
        {
            // Only a backup: nothing the game wrote goes missing, so take it.
            if (File.Exists(_bak)) LoadBackup(into, $"{FileName} is missing");
            return;
        }

        switch (TryRead(_path, into, out var problem, out var bytes, out int format))
        {
            case PrefsReadOutcome.Ok:
                _lastGood = bytes;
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
        if (!File.Exists(_bak))
        {
            _log.Info("prefs", $"{what}; no {bakName} either, starting from defaults");
            return;
        }
        switch (TryRead(_bak, into, out var problem, out var bytes, out int format))
        {
            case PrefsReadOutcome.Ok:
                _lastGood = bytes;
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

    private static PrefsReadOutcome TryRead(string path, List<PrefEntry> into, out string problem, out byte[] bytes, out int format)
    {
        format = 0;
        bytes = Array.Empty<byte>();
        try
        {
            var len = new FileInfo(path).Length;
            if (len > MaxFileBytes)
            {
                problem = $"{len} bytes, too large";
                return PrefsReadOutcome.Bad;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            problem = e.Message;
            return PrefsReadOutcome.Bad;
        }
        return PrefsFormat.Read(bytes, into, out problem, out format);
    }

    /// <summary>Renames a bad file to NAME.bad-TIMESTAMP; returns the new name, or null with the reason.</summary>
    private static string? SetAside(string path, out string whyNot)
    {
        whyNot = "";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.bad-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, target);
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
        // The same record again: the live file already holds it.
        if (_liveIsLastGood && _lastGood is { } live && bytes.AsSpan().SequenceEqual(live)) return true;
        try
        {
            Directory.CreateDirectory(_dir);
            if (_lastGood != null && !_bakIsLastGood)
            {
                DurableFile.WriteAndSync(_bakTmp, _lastGood);
                DurableFile.Replace(_bakTmp, _bak);
                _bakIsLastGood = true;
            }
            DurableFile.WriteAndSync(_tmp, bytes);
            DurableFile.Replace(_tmp, _path);
            _lastGood = bytes;
            _liveIsLastGood = true;
            _bakIsLastGood = false;
            DurableFile.SyncFolder(_dir);
        }
        catch (Exception e) when (IsIoFailure(e))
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

    private static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
