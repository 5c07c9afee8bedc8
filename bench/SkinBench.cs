/*
 * Measures what repeated skin changes do to memory and frame time, using a real window and a small
 * HTTP server inside the same process. The server answers on a background task while the calling
 * thread presses skin() and steps the host. The first phase waits for each skin to show before the
 * next press; the second presses on successive frames and then waits for the picture to settle.
 * Step times a single frame, the two waiting methods watch Shown for changes and keep the slowest
 * frame, and Report prints that beside the memory figures.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using SkiaSharp;

namespace Rodovia.Bench;

/// <summary>
/// Skins in the window: a bus in the demo scene gets a 4096 x 4096 skin from a loopback server, applied 12 times,
/// then 20 presses one frame apart; the process's memory and the worst frame after each. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- skins</c>.
/// </summary>
public static class SkinBench
{
    public static void Run()
    {
        // Encoded once, before the server starts; each response sends this same array, so image
        // encoding does not disturb the frame times.
        var png = Skin(4096);
        using var server = new HttpListener();
        // Gives a port from 18000 to 18999, so runs side by side usually differ: process 12345
        // gets 18345.
        int port = 18000 + Environment.ProcessId % 1000;
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Requests are answered one at a time, with the same image whatever the path. Stopping the
        // listener makes the pending GetContextAsync throw, which ends the task.
        _ = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext c;
                try { c = await server.GetContextAsync(); }
                catch (Exception) { return; }
                c.Response.ContentType = "image/png";
                c.Response.ContentLength64 = png.Length;
                // A client that drops the connection makes the write throw; swallowing that keeps
                // the loop alive for the next request.
                try { await c.Response.OutputStream.WriteAsync(png); c.Response.Close(); }
                catch (Exception) { }
            }
        });

        var engine = new Engine(new EngineOptions { Log = new Log() });
        engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        UiSystem.Install(engine);
        RenderDemo.Register(engine);
        engine.LoadSceneNow(RenderDemo.Name);
        var bus = engine.CreateObject("SkinBus");
        bus.Transform.Position = new Vector3(3, 1.5f, 4);
        var r = bus.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(2.5f, 3f, 12f));
        r.SharedMaterial = new Material("paint", Platform.Maths.Color.White);
        var skin = bus.AddComponent<URL_texture>();
        skin.inputText = engine.CreateObject("Input").AddComponent<TextInput>();
        skin.inputText.Text = $"http://127.0.0.1:{port}/skin.png";
        engine.TargetFrameRate = 0;
        using var host = new WindowHost(engine);
        // Thirty frames pass first, so scene start-up is not counted against the skins.
        for (int i = 0; i < 30; i++) host.Step();
        Report("before any skin", 0);

        double worst = 0;
        for (int apply = 0; apply < 12; apply++)
        {
            // The next press comes only after this skin shows, or after the one-minute limit, so
            // downloads do not normally overlap here.
            skin.skin();
            worst = Math.Max(worst, StepUntilApplied(host, r, 1));
        }
        Report("after 12 applies", worst);

        worst = 0;
        for (int press = 0; press < 20; press++)
        {
            // Just one frame separates the presses, so a new one can arrive while earlier work is
            // still under way.
            skin.skin();
            worst = Math.Max(worst, Step(host));
        }
        // However many of the presses end in a skin, the last one does.
        worst = Math.Max(worst, StepUntilQuiet(host, r));
        Report("after 20 presses a frame apart", worst);
        server.Stop();
    }

    // What the bus shows, as a texture and its version: a new skin changes one of them.
    private static (Texture?, int) Shown(MeshRenderer r) => (r.Material?.MainTexture, r.Material?.MainTexture?.Version ?? -1);

    /// <summary>
    /// Counts changes from the picture seen on entry. After a minute it gives up and returns the
    /// worst frame so far, with no sign that a change was missed.
    /// </summary>
    private static double StepUntilApplied(WindowHost host, MeshRenderer r, int changes)
    {
        double worst = 0;
        var shown = Shown(r);
        var sw = Stopwatch.StartNew();
        while (changes > 0 && sw.Elapsed < TimeSpan.FromMinutes(1))
        {
            worst = Math.Max(worst, Step(host));
            if (Shown(r) != shown) { shown = Shown(r); changes--; }
        }
        return worst;
    }

    /// <summary>Steps until the skin has not changed for two seconds.</summary>
    private static double StepUntilQuiet(WindowHost host, MeshRenderer r)
    {
        // Each change restarts the two-second clock, so the method returns two seconds after the
        // last one and has no overall limit.
        double worst = 0;
        var shown = Shown(r);
        var quiet = Stopwatch.StartNew();
        while (quiet.Elapsed < TimeSpan.FromSeconds(2))
        {
            worst = Math.Max(worst, Step(host));
            if (Shown(r) != shown) { shown = Shown(r); quiet.Restart(); }
        }
        return worst;
    }

    private static double Step(WindowHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Report(string when, double worstMs)
    {
        var p = Process.GetCurrentProcess();
        p.Refresh();
        // The forced collection leaves only live objects in the heap figure. GetGCMemoryInfo
        // describes the latest collection, so it is read afterwards. Frame times were taken
        // earlier and do not include this pause.
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Console.WriteLine($"  {when}: resident {p.WorkingSet64 / (1024 * 1024)} MB, managed heap {heap / (1024 * 1024)} MB (committed {committed / (1024 * 1024)} MB), worst frame {worstMs:F0} ms");
    }

    /// <summary>
    /// Draws a 64-pixel stripe every 256 rows, 16 stripes at side 4096. The flat colours compress
    /// well, yet at four bytes a pixel the decoded image takes 4096 x 4096 x 4 bytes = 64 MB.
    /// </summary>
    private static byte[] Skin(int side)
    {
        using var bitmap = new SKBitmap(side, side);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Orange);
            using var paint = new SKPaint { Color = SKColors.DarkBlue };
            for (int y = 0; y < side; y += 256) canvas.DrawRect(0, y, side, 64, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
