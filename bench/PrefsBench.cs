using System.Diagnostics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.Storage;

namespace Rodovia.Bench;

/// <summary>
/// The store's frame-thread cost: one float write of an existing key, and what 16 writes a frame (the garage's
/// 15 ownership keys and the money) allocate over 10,000 frames. The store sits on a real folder with its
/// background flusher running, as in the game.
/// </summary>
public static class PrefsBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rodovia-bench-" + Environment.ProcessId);
        var log = new Log(toStandardError: false);
        try
        {
            using var store = PreferenceStore.Open(dir, log);
            var keys = new string[16];
            for (int i = 0; i < 15; i++) keys[i] = "Carro" + (i + 1);
            keys[15] = "Dinheiro";
            foreach (var k in keys) store.SetFloat(k, 0f);
            store.FlushNow();

            // A changing value, so every write is a real change (the unchanged case returns earlier).
            const int Writes = 20_000_000;
            for (int i = 0; i < 1_000_000; i++) store.SetFloat("Dinheiro", i & 1023);
            var best = double.MaxValue;
            for (int run = 0; run < 5; run++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < Writes; i++) store.SetFloat("Dinheiro", i & 1023);
                best = Math.Min(best, sw.Elapsed.TotalNanoseconds / Writes);
            }
            Console.WriteLine($"one float write of an existing key: {best:F1} ns (best of 5 runs of {Writes:N0})");

            const int Frames = 10_000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Frames; f++)
            {
                for (int k = 0; k < keys.Length; k++) store.SetFloat(keys[k], f + k);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"16 float writes a frame over {Frames:N0} frames: {bytes} bytes allocated on the frame thread");

            Measure.Frames("16 float writes a frame", warmup: 1000, frames: Frames, () =>
            {
                for (int k = 0; k < keys.Length; k++) store.SetFloat(keys[k], k);
                store.SetFloat("Dinheiro", store.GetFloat("Dinheiro") + 1f);
            });

            var device = new DeviceServices(log);
            _ = device.IsReachable;
            const int Reads = 10_000_000;
            long rb = GC.GetAllocatedBytesForCurrentThread();
            var rs = Stopwatch.StartNew();
            int up = 0;
            for (int i = 0; i < Reads; i++) if (device.IsReachable) up++;
            Console.WriteLine($"reachability read (cached): {rs.Elapsed.TotalNanoseconds / Reads:F1} ns, {GC.GetAllocatedBytesForCurrentThread() - rb} bytes over {Reads:N0} reads (reachable: {up == Reads})");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
