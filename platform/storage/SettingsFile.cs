using System.Globalization;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// settings.json in the data folder, beside prefs.json and apart from the game record. A missing, damaged or
/// newer file gives the defaults with one log line; a damaged one is set aside, and a newer one is never
/// overwritten by this game. Saving takes a copy on the caller's thread and writes it off the frame thread,
/// with the same durable replace as the record (temporary file flushed to disk, renamed over, folder flushed).
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";
    private const long MaxFileBytes = 1024 * 1024;

    private readonly string _dir;
    private readonly string _path;
    private readonly Log _log;
    private readonly BackgroundFile _file;

    private SettingsFile(string dir, Log log)
    {
        _dir = Path.GetFullPath(dir);
        _path = Path.Combine(_dir, FileName);
        _log = log;
        _file = new BackgroundFile(_path, log, "settings", "the settings hold until the game ends");
    }

    /// <summary>The settings as loaded (or the defaults); the game changes this instance and saves it.</summary>
    public PlayerSettings Current { get; private set; } = new();

    public string FilePath => _path;

    /// <summary>False while the file is of a newer format: it is left as it is.</summary>
    public bool WritesFile { get; private set; } = true;

    /// <summary>Whether a file was read (false on a first launch or after a problem).</summary>
    public bool Loaded { get; private set; }

    /// <summary>Settings that live only as long as the process (tests, tools).</summary>
    public static SettingsFile InMemory(Log log) => new(Path.GetTempPath(), log) { WritesFile = false };

    public static SettingsFile Open(string dataDir, Log log)
    {
        var f = new SettingsFile(dataDir, log);
        f.Load();
        return f;
    }

    private void Load()
    {
        var bytes = RegularFile.TryRead(_path, MaxFileBytes, out var why, out bool missing);
        if (missing)
        {
            _log.Info("settings", $"no {FileName} yet; using the defaults");
            return;
        }
        if (bytes == null)
        {
            // Not a file this game can read (too large, a folder, no rights): leave it where it stands.
            WritesFile = false;
            _log.Info("settings", $"{FileName} cannot be read ({why}); using the defaults and leaving it as it is");
            return;
        }
        var s = SettingsFormat.Read(bytes, out int format, out var problem);
        if (s != null)
        {
            Current = s;
            Loaded = true;
            _file.Holds(bytes);
            return;
        }
        if (format > SettingsFormat.Version)
        {
            WritesFile = false;
            _log.Info("settings", $"{FileName} has format {format}, newer than this game knows ({SettingsFormat.Version}); using the defaults and leaving the file as it is");
            return;
        }
        SetAside(problem);
    }

    private void SetAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{_path}.bad-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{_path}.bad-{stamp}-{n}";
        try
        {
            File.Move(_path, target);
            _log.Info("settings", $"{FileName} cannot be read ({problem}); set aside as {Path.GetFileName(target)}, using the defaults");
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            WritesFile = false;
            _log.Info("settings", $"{FileName} cannot be read ({problem}) nor set aside ({e.Message}); using the defaults and leaving the file as it is");
        }
    }

    /// <summary>Saves <see cref="Current"/> in the background; the latest save wins.</summary>
    public void Save()
    {
        if (!WritesFile) return;
        _file.Save(SettingsFormat.Write(Current));
    }

    /// <summary>Waits until what was saved is on disk (quitting).</summary>
    public void Flush() => _file.Flush();

    /// <summary>Saves and waits (quitting, tests).</summary>
    public void SaveNow()
    {
        Save();
        Flush();
    }

    private static bool IsIoFailure(Exception e) => BackgroundFile.IsIoFailure(e);
}
