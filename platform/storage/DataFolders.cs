using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// Where the game keeps its files when no folder is given: the record where the XDG rules put data
/// ($XDG_DATA_HOME/rodovia, else ~/.local/share/rodovia), the log where they put state ($XDG_STATE_HOME/rodovia,
/// else ~/.local/state/rodovia). A relative XDG variable is ignored, as the rules ask.
/// </summary>
public static class DataFolders
{
    public const string AppName = "rodovia";

    public static string Data(Func<string, string?>? env = null) => Under(env, "XDG_DATA_HOME", ".local", "share");

    public static string State(Func<string, string?>? env = null) => Under(env, "XDG_STATE_HOME", ".local", "state");

    /// <summary>Where earlier versions kept the record ($XDG_CONFIG_HOME/rodovia, else ~/.config/rodovia).</summary>
    public static string OldData(Func<string, string?>? env = null) => Under(env, "XDG_CONFIG_HOME", ".config");

    private static string Under(Func<string, string?>? env, string variable, params string[] fallback)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppName);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine([home, .. fallback, AppName]);
    }

    /// <summary>
    /// Moves the record from the old folder into the new one, once: only when the new folder holds no live record
    /// yet and the old one does. The log and lock files stay behind. One line says what moved; false when nothing did.
    /// </summary>
    public static bool MoveOldRecord(string oldDir, string newDir, Log log)
    {
        var oldRecord = Path.Combine(oldDir, PrefsFolder.FileName);
        var newRecord = Path.Combine(newDir, PrefsFolder.FileName);
        if (Path.GetFullPath(oldDir) == Path.GetFullPath(newDir)) return false;
        if (!File.Exists(oldRecord) && !File.Exists(oldRecord + ".bak")) return false;
        if (File.Exists(newRecord)) return false;
        try
        {
            Directory.CreateDirectory(newDir);
            // The backup first and the live file last: a stop half-way leaves the live file in the old place, so
            // the next start moves again rather than starting from the backup.
            var names = Directory.GetFiles(oldDir).Select(Path.GetFileName).Where(n => n != null && Moves(n)).Cast<string>()
                .OrderBy(n => n == PrefsFolder.FileName ? 1 : 0).ToArray();
            foreach (var name in names) File.Move(Path.Combine(oldDir, name), Path.Combine(newDir, name), overwrite: true);
            log.Info("prefs", $"moved the record from {oldDir} to {newDir}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info("prefs", $"cannot move the record from {oldDir} to {newDir} ({e.Message}); it stays there");
            return false;
        }
    }

    private static bool Moves(string name) =>
        name != DataFolderLock.FileName && !name.StartsWith(LogFile.FileName, StringComparison.Ordinal)
        && !DurableFile.IsTempOf(name, PrefsFolder.FileName) && !DurableFile.IsTempOf(name, PrefsFolder.FileName + ".bak");
}
