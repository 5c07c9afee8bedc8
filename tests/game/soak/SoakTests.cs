using System.Diagnostics;
using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Traffic;

namespace Rodovia.Tests.Game.Soak;

/// <summary>
/// Ten minutes of game time on the highway with its traffic, in a process of its own so that its memory is the
/// game's alone: no handler fails, nothing is logged as an error, and the managed heap after a full collection
/// ends within 10% of where it stood after the first minute.
/// </summary>
public class SoakTests
{
    [Fact]
    [Trait("Category", "Soak")]
    public void Ten_minutes_of_the_highway_with_traffic_leave_no_error_and_no_growing_memory()
    {
        using var dir = new TempDir();
        var info = new ProcessStartInfo(ChildProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(SoakChild).Assembly.Location);
        info.ArgumentList.Add(SoakChild.Mode);
        info.ArgumentList.Add(dir.Path);
        using var child = Process.Start(info)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the soak did not finish in five minutes");
        }
        child.WaitForExit();
        var report = SoakChild.ParseReport(stdout.Result);
        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {stderr.Result}");
        Assert.Equal(36_000, report["frames"]);
        Assert.Equal(0, report["handler-errors"]);
        Assert.True(report["error-lines"] == 0, "error lines: " + stderr.Result);
        Assert.True(report["traffic"] > 0, "no traffic on the highway at the end");
        long first = report["memory-1min"], end = report["memory-end"];
        Assert.True(Math.Abs(end - first) <= first / 10, $"managed memory after the first minute {first:N0} B, at the end {end:N0} B");
    }


    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("rodovia-soak").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// The soak's own process: the highway headless at 60 frames a second for ten minutes of game time, reporting
/// "key value" lines on standard output and every error line on standard error.
/// Run as <c>dotnet exec Rodovia.Tests.dll soak-child DIR</c>.
/// </summary>
internal static class SoakChild
{
    public const string Mode = "soak-child";
    private const int FramesPerMinute = 60 * 60;

    public static int Run(string dir)
    {
        var log = new Log(toStandardError: false);
        var errors = new List<string>();
        log.AddSink(line =>
        {
            if (!line.StartsWith("error:", StringComparison.Ordinal)) return;
            lock (errors) errors.Add(line);
            Console.Error.WriteLine(line);
        });
        var engine = GameApp.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Scene = "Highway1" }, log);
        engine.LoadSceneNow("Highway1");
        // The bus drives out of the terminal onto the highway and stops there, among the traffic.
        Scenario.Parse("at 1 hold Vertical 0.6 until 30\nat 30 hold Vertical -0.6 until 36\n").Attach(engine);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.Run(FramesPerMinute);
        long minute = ManagedMemory();
        host.Run(9 * FramesPerMinute);
        long end = ManagedMemory();
        var traffic = engine.FindComponent<TrafficSystem>();
        Report("frames", engine.Clock.FrameCount);
        Report("handler-errors", engine.HandlerErrors);
        lock (errors) Report("error-lines", errors.Count);
        Report("traffic", traffic?.Simulation?.Vehicles.Count ?? 0);
        Report("memory-1min", minute);
        Report("memory-end", end);
        engine.Prefs.Dispose();
        return 0;
    }

    private static long ManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Report(string key, long value) => Console.Out.WriteLine(key + " " + value.ToString(CultureInfo.InvariantCulture));

    public static Dictionary<string, long> ParseReport(string text)
    {
        var d = new Dictionary<string, long>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) d[parts[0]] = v;
        }
        foreach (var key in new[] { "frames", "handler-errors", "error-lines", "traffic", "memory-1min", "memory-end" })
            if (!d.ContainsKey(key)) throw new InvalidOperationException($"the soak's report has no '{key}': {text}");
        return d;
    }
}
