/*
 * Kills a child process again and again while it saves preferences, and checks that the folder it
 * leaves behind still holds one complete, recent state. The test runs several threads side by
 * side, each with its own folder and random generator, and each calls KillOnce round after round.
 * A lane's folder is kept between rounds, so each new child opens what the last kill left and
 * counts on from there. Failures are gathered under a lock and asserted only after every thread
 * has been joined.
 */
using System.Diagnostics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

/// <summary>A process killed in the middle of a flush loses nothing it had flushed before.</summary>
public class CrashTests
{
    private const int Kills = 100;
    private const int Lanes = 5;

    [Fact]
    public void A_kill_during_flushing_leaves_the_last_or_the_one_before_last_state()
    {
        var seed = Environment.TickCount;
        var failures = new List<string>();
        var lanes = new Thread[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
        {
            // The lambda captures variables, not values, and the loop's counter is shared by its
            // passes; without this copy a thread could see a later lane's number.
            int l = lane;
            lanes[lane] = new Thread(() =>
            {
                var rng = new Random(seed + l);
                using var dir = new TempFolder();
                // 100 kills over 5 lanes make 20 rounds in each.
                for (int round = 0; round < Kills / Lanes; round++)
                {
                    string? problem;
                    // A raw thread's exception would take the whole test run down; it becomes a failure instead.
                    try { problem = KillOnce(dir.Path, rng); }
                    catch (Exception e) { problem = e.ToString(); }
                    if (problem != null)
                    {
                        lock (failures) failures.Add($"lane {l} round {round}: {problem}");
                        // The lane stops here, since later rounds would start from a folder
                        // already found wrong.
                        return;
                    }
                }
            });
            lanes[lane].Start();
        }
        foreach (var t in lanes) t.Join();
        Assert.True(failures.Count == 0, $"seed {seed}: " + string.Join("; ", failures));
    }

    /// <summary>Starts the child, kills it at a random moment once it has flushed, and checks the folder; null when all is well.</summary>
    private static string? KillOnce(string dir, Random rng)
    {
        var info = new ProcessStartInfo(ChildProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(CrashChild).Assembly.Location);
        info.ArgumentList.Add(CrashChild.Mode);
        info.ArgumentList.Add(dir);
        using var child = Process.Start(info)!;
        // Read in the background, so that a child filling the error pipe cannot block while this
        // side waits on its standard output.
        var stderr = child.StandardError.ReadToEndAsync();
        // The child prints a number only after its flush has returned, so this waits until one
        // state is on disk.
        var first = child.StandardOutput.ReadLine();
        if (first == null)
        {
            child.WaitForExit();
            return "the child stopped before its first flush: " + stderr.Result;
        }
        Thread.Sleep(rng.Next(0, 25));
        // SIGKILL: no handler, no finally block, no flush runs in the child.
        child.Kill();
        var rest = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var reported = (first + "\n" + rest).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int last = int.Parse(reported[^1]);

        var log = new Log(toStandardError: false);
        var lines = new LogCapture(log);
        var bytes = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));
        var entries = new List<PrefEntry>();
        // The live file is parsed before the store opens, because the store can fall back on the
        // backup and so hide a damaged file.
        if (PrefsFormat.Read(bytes, entries, out var problem, out _) != PrefsReadOutcome.Ok) return "prefs.json does not parse: " + problem;

        using var store = PreferenceStore.Open(dir, log);
        int n = store.GetInt("n", -1);
        // If the child last reported 41, the file may hold 41, or 42 when the kill fell between
        // the flush and the printing.
        if (n != last && n != last + 1) return $"the file holds {n}, the child last reported {last}";
        // For n = 42 these must be 10.5, "estado 42" and 69; the last key is written at the end of
        // the batch, so a partial batch would show.
        if (store.GetFloat("f") != n * 0.25f || store.GetString("s") != "estado " + n || store.GetFloat(CrashChild.Keys[27]) != n + 27)
            return $"the file holds a mixed state around {n}";
        if (lines.Lines.Count > 0) return "opening logged: " + lines.Lines[0];
        var bak = Path.Combine(dir, "prefs.json.bak");
        if (File.Exists(bak) && PrefsFormat.Read(File.ReadAllBytes(bak), entries, out problem, out _) != PrefsReadOutcome.Ok)
            return "prefs.json.bak does not parse: " + problem;
        return null;
    }

}
