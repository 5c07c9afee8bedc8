/*
 * Runs the game as a child process to check what shows only from outside it: who holds the data
 * folder's lock, and what a kill or a signal leaves behind. One test holds the lock itself and
 * starts a game against it. The others start a game, poll its folder until the lock or the saved
 * name shows that it is far enough along, and then end it. What remains is checked last: a lock
 * that can be taken again, or the exit code, the dump and the record.
 */
using System.Diagnostics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;
using Rodovia.Tests.Platform.Storage;

namespace Rodovia.Tests.Game;

/// <summary>The whole game in a process of its own: the data folder's lock and the quit signals.</summary>
public class GameProcessTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private static ProcessStartInfo Game(params string[] args) => ChildProcess.TestMode([TestProgram.GameMode, .. args]);

    /// <summary>
    /// Ordinal order lets two snapshots be compared as sequences. The lock file gets a fixed mark
    /// instead of being read, as it is held while the second snapshot is taken.
    /// </summary>
    private static (string Name, string Text)[] Contents(string dir) =>
        Directory.GetFiles(dir).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), Path.GetFileName(f) == DataFolderLock.FileName ? "(locked)" : File.ReadAllText(f))).ToArray();

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_exits_1_and_touches_nothing()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), """{ "format": 1, "entries": { "Dinheiro": { "type": "float", "value": 1200.0 } } }""");
        // Taken before the lock file exists, so the comparison below has to add that file and sort
        // again.
        var before = Contents(dir.Path);
        using (var held = DataFolderLock.TryAcquire(dir.Path, out _))
        {
            Assert.NotNull(held);
            var (code, stdout, stderr) = ChildProcess.RunToEnd(Game("--headless", "--frames", "5", "--data-dir", dir.Path), Patience);
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(dir.Path, line);
            // The lock file is the first game's; nothing else appeared, nothing changed.
            Assert.Equal(before.Append((DataFolderLock.FileName, "(locked)")).OrderBy(c => c.Item1, StringComparer.Ordinal), Contents(dir.Path));
        }
        // The lock is released by now, so the same command has to succeed; the refusal came from
        // the lock, not from the folder or the arguments.
        var free = ChildProcess.RunToEnd(Game("--headless", "--frames", "5", "--data-dir", dir.Path), Patience);
        Assert.True(free.Code == 0, free.Err);
    }

    [Fact]
    public void The_kernel_lets_the_lock_go_when_the_holder_is_killed()
    {
        using var dir = new TempFolder();
        using var child = Process.Start(Game("--headless", "--data-dir", dir.Path))!;
        try
        {
            // Until the game has the lock, each probe gets it and lets it go again through the
            // using. Null means that the game holds it.
            Assert.True(WaitUntil(() => { using var l = DataFolderLock.TryAcquire(dir.Path, out _); return l == null; }), "the game never took the lock");
        }
        finally
        {
            // Kill gives the game no chance to release anything itself. The wait matters too: the
            // lock may be held until the process is gone.
            child.Kill();
            child.WaitForExit();
        }
        using var after = DataFolderLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(after);
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    [InlineData(1)] // SIGHUP
    public void A_quit_signal_ends_the_game_as_escape_does_with_the_record_saved(int signal)
    {
        using var dir = new TempFolder();
        var script = dir.File("name.txt");
        File.WriteAllText(script, "at 0.3 type Canvas/Nome/Entrada \"Ana\"\nat 0.4 click Canvas/Nome/Confirmar\n");
        var dump = dir.File("dump.json");
        // No --frames: only the signal ends this run.
        using var child = Process.Start(Game("--headless", "--data-dir", dir.Path, "--script", script, "--dump", dump))!;
        // Reading starts at once, so a full pipe cannot block the game.
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            // The lock comes after the handlers are in place; the name in the record comes after the scenario ran.
            Assert.True(WaitUntil(() => File.Exists(dir.File(DataFolderLock.FileName)) && FileHas(dir.File("prefs.json"), "Ana")), "the game did not start");
            Assert.Equal(0, kill(child.Id, signal));
            Assert.True(child.WaitForExit(Patience), "the game did not end on the signal");
            child.WaitForExit();
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
        }
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {stderr.Result}");
        Assert.Contains("rodovia: SIG", stderr.Result);
        // The dump is written after the last flush, on the normal way out.
        Assert.True(File.Exists(dump));
        // Opened after the game has ended, so the name must have come from disk.
        using var store = PreferenceStore.Open(dir.Path, new Log(toStandardError: false));
        Assert.Equal("Ana", store.GetString("NomePlayer"));
    }

    /// <summary>
    /// The game may be writing the file just as it is polled; an IOException counts as not yet, and
    /// WaitUntil asks again.
    /// </summary>
    private static bool FileHas(string path, string text)
    {
        try { return File.Exists(path) && File.ReadAllText(path).Contains(text, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < Patience)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Process.Kill would end the game outright, so the signal goes through the system's kill
    /// command, as kill -15 and the process id for SIGTERM. The result is that command's exit code,
    /// 0 when the signal was sent.
    /// </summary>
    private static int kill(int pid, int signal)
    {
        using var p = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString()]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
