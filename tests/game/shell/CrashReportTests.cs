using System.Text.Json;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game.Shell;

/// <summary>
/// A failure that gets past everything, on the frame thread, on a thread of its own or in a task nobody waits for,
/// leaves its stack in rodovia.log and in a crash file, the record written, and one line for the player.
/// </summary>
public class CrashReportTests
{
    [Theory]
    [InlineData("frame", 1, "the game stopped on an error")]
    [InlineData("thread", 1, "the game stopped on an error")]
    [InlineData("task", 0, "an error happened in the background")]
    public void An_unhandled_failure_is_reported_in_files_and_in_one_line(string where, int exitCode, string told)
    {
        using var dir = new TempFolder();
        var (code, stdout, stderr) = ChildProcess.RunToEnd(
            ChildProcess.TestMode(CrashChild.Mode, where, "--headless", "--offline", "--lang", "en", "--data-dir", dir.Path), TimeSpan.FromSeconds(90));
        Assert.True(code == exitCode, $"exit {code}: {stderr}{stdout}");
        var errLines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        var crashFiles = Directory.GetFiles(dir.Path, "crash-*.txt");
        var crash = File.ReadAllText(Assert.Single(crashFiles));
        Assert.Contains(CrashChild.Message, crash);
        Assert.Contains(" at Rodovia.Tests.Game.Shell.CrashChild", crash);

        var log = File.ReadAllText(Path.Combine(dir.Path, "rodovia.log"));
        Assert.Contains("crash: rodovia", log);
        Assert.Contains(CrashChild.Message, log);

        // The player's terminal gets the one line that says where the report is, not the stack.
        var line = Assert.Single(errLines, l => l.Contains(told, StringComparison.Ordinal));
        Assert.EndsWith(crashFiles[0], line);
        Assert.DoesNotContain(errLines, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains(CrashChild.Message, StringComparison.Ordinal));

        // The money written in the frame before the failure is in the store's file.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, "prefs.json")));
        Assert.Equal(CrashChild.Money, prefs.RootElement.GetProperty("entries").GetProperty("Dinheiro").GetProperty("value").GetSingle());
    }
}
