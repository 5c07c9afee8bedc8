using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;

namespace Rodovia.Tests.Platform.Window;

/// <summary>
/// Real events from the X server (through its test extension) into a window: a press and its release sent
/// together, so that they reach the window in one poll, as a touchpad's tap does.
/// </summary>
[Collection("Window")]
public class QuickTapWindowTests
{
    private sealed class Counter : Component
    {
        public int Keys;

        protected override void OnFrame()
        {
            if (Engine.Input.KeyDown(Key.E)) Keys++;
        }
    }

    public const string Mode = "quick-taps";

    /// <summary>
    /// On an X server of its own (other tests' windows on the shared display would take the pointer), a child
    /// process opens the window and receives the taps.
    /// </summary>
    [DisplayFact]
    public void Taps_sent_together_are_each_one_click_and_one_key_press()
    {
        var xvfb = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) xvfb.ArgumentList.Add(a);
        Process server;
        try { server = Process.Start(xvfb)!; }
        catch (System.ComponentModel.Win32Exception) { Assert.Fail("Xvfb is needed for this test (./test.sh installs it)"); return; }
        try
        {
            var number = server.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(30)) && number.Result != null, "Xvfb gave no display number");
            var child = ChildProcess.TestMode(Mode);
            child.Environment["DISPLAY"] = ":" + number.Result!.Trim();
            var (code, output, error) = ChildProcess.RunToEnd(child, TimeSpan.FromMinutes(3));
            Assert.True(code == 0, output + error);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>The child's part: the window, a button, and taps sent through the server's test extension.</summary>
    public static int RunChild()
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) { Console.WriteLine("no display"); return 1; }
        try
        {
            var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
            UiSystem.Install(engine);
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            engine.CreateObject("EventSystem").AddComponent<EventDispatcher>();
            var button = engine.CreateObject("Botao", canvas).AddComponent<Button>();
            button.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200), Vector2.Zero);
            int clicks = 0;
            button.OnClick.AddListener(() => clicks++);
            var counter = engine.CreateObject("Contador").AddComponent<Counter>();
            using var host = new WindowHost(engine);
            host.Step();
            host.Step();
            var at = Raylib_cs.Raylib.GetWindowPosition();
            var r = button.ScreenRect;
            XTestFakeMotionEvent(d, -1, (int)(at.X + r.X + r.Width / 2), (int)(at.Y + r.Y + r.Height / 2), 0);
            XSync(d, 0);
            for (int i = 0; i < 5; i++) host.Step();

            foreach (int taps in new[] { 1, 3 })
            {
                int before = clicks, keysBefore = counter.Keys;
                uint keycode = XKeysymToKeycode(d, 0x65); // "e"
                for (int t = 0; t < taps; t++)
                {
                    // Press and release in one go: they reach the window in the same poll.
                    XTestFakeButtonEvent(d, 1, 1, 0);
                    XTestFakeButtonEvent(d, 1, 0, 0);
                    // A millisecond apart: a release and a press with one time stamp are the server's key repeat.
                    XTestFakeKeyEvent(d, keycode, 1, 1);
                    XTestFakeKeyEvent(d, keycode, 0, 1);
                }
                XSync(d, 0);
                // However many frames it takes the events to come (each frame polls several times), then a few more.
                for (int i = 0; i < 300 && (clicks < before + taps || counter.Keys < keysBefore + taps); i++) host.Step();
                for (int i = 0; i < 5; i++) host.Step();
                if (clicks - before != taps || counter.Keys - keysBefore != taps)
                {
                    Console.WriteLine($"{taps} taps gave {clicks - before} clicks and {counter.Keys - keysBefore} key presses");
                    return 1;
                }
            }
            return 0;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
