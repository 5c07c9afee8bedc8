using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;

namespace Rodovia.Tests.Platform.Storage;

/// <summary>
/// The child of the full-disk test: logs and saves on a folder with no room, then makes room and goes on. Run as
/// <c>dotnet exec Rodovia.Tests.dll full-disk-child DIR</c>. Ends normally, printing "done", when nothing threw.
/// </summary>
internal static class FullDiskChild
{
    public const string Mode = "full-disk-child";
    public const string Filler = "filler";

    public static int Run(string dir)
    {
        var log = new Log(toStandardError: true);
        using (LogFile.Attach(log, dir))
        using (var store = PreferenceStore.Open(dir, log))
        {
            for (int i = 0; i < 100; i++)
            {
                log.Line($"linha {i:D3} " + new string('x', 200));
                store.SetString("Chave" + (i % 20), new string('y', 200) + i);
                store.FlushNow();
            }
            Console.Out.WriteLine("wrote");
            File.Delete(Path.Combine(dir, Filler));
            log.Line("after the room came back");
            store.SetInt("Depois", 1);
            store.FlushNow();
        }
        Console.Out.WriteLine("done");
        return 0;
    }
}

/// <summary>A full disk under the log and the store: nothing throws, each says so once, and both go on when there is room.</summary>
public class FullDiskTests
{
    [Fact]
    public void On_a_full_disk_the_log_and_the_store_say_so_once_and_the_process_ends_normally()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // A real full disk needs a small file system of its own; a machine that cannot mount one cannot show this.
        // (A per-file size limit, ulimit -f, stops the runtime itself from starting.)
        if (!TryMountSmallTmpfs(data)) return;
        try
        {
            FillUp(Path.Combine(data, FullDiskChild.Filler));
            var (code, stdout, stderr) = ChildProcess.RunToEnd(ChildProcess.TestMode(FullDiskChild.Mode, data), TimeSpan.FromMinutes(2));

            Assert.True(code == 0, $"exit {code}: {stderr[..Math.Min(stderr.Length, 2000)]}");
            Assert.Equal("wrote\ndone\n", stdout);
            var lines = stderr.Split('\n');
            Assert.Single(lines, l => l.StartsWith("log: cannot write", StringComparison.Ordinal));
            Assert.Single(lines, l => l.StartsWith("prefs: cannot write", StringComparison.Ordinal));
            Assert.Contains("after the room came back", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
            using var store = PreferenceStore.Open(data, new Log(toStandardError: false));
            Assert.Equal(1, store.GetInt("Depois"));
        }
        finally
        {
            Run("umount", "-l", data);
        }
    }

    private static bool TryMountSmallTmpfs(string dir) =>
        OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", dir) == 0;

    private static void FillUp(string path)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
    }

    private static int Run(string program, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
