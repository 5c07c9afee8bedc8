using Raylib_cs;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Window;

public sealed class WindowUnavailableException(DisplayProblem problem, string message) : Exception(message)
{
    /// <summary>What stood in the way; <see cref="DisplayProblem.None"/> when the display answered but the window did not open.</summary>
    public DisplayProblem Problem { get; } = problem;
}

/// <summary>
/// Runs the game in a resizable window: each frame the engine's frame, then the scene, the canvas and the
/// GUI pass are drawn. Closing the window quits through the engine, so the store is flushed.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly Engine _engine;
    private readonly UiSystem _ui;
    private readonly Gui _gui = new();
    private readonly Fonts _fonts;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _uiRenderer;
    private readonly AudioOutput? _audio;
    private readonly InputPump _input;
    private int _targetFps = -1;
    private readonly System.Diagnostics.Stopwatch _frameClock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrameAt, _nextFrameAt;
    private readonly bool _ownsAudio;
    private readonly DisplayState _display;
    private bool _disposed;

    /// <param name="hidden">Opens the window without showing it (benchmarks).</param>
    /// <param name="audio">Where the mix goes instead of the sound device (a WAV file).</param>
    public WindowHost(Engine engine, bool hidden = false, AudioOutput? audio = null)
    {
        _engine = engine;
        _ui = engine.Ui as UiSystem ?? UiSystem.Install(engine);
        // Asked before the window library starts, as it cannot fail gracefully without a display.
        var problem = DisplayProbe.Check();
        if (problem != DisplayProblem.None) throw new WindowUnavailableException(problem, "cannot open a window (" + problem + "); use --headless");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        if (engine.Display.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var d = engine.Display;
        Raylib.InitWindow(Math.Max(DisplaySettings.MinWidth, d.Width), Math.Max(DisplaySettings.MinHeight, d.Height), "Rodovia");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException(DisplayProblem.None, "cannot open a window (is there a display?); use --headless");
        DisplayProbe.Release();
        // A size kept in the settings from a larger monitor is made to fit this one.
        DisplayState.ReadMonitor(d);
        var (fitW, fitH) = DisplaySettings.FitWithin(d.Width, d.Height, d.MonitorWidth, d.MonitorHeight);
        if (fitW != Raylib.GetScreenWidth() || fitH != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fitW, fitH);
        (d.Width, d.Height) = (fitW, fitH);
        // Escape belongs to the game (it quits from the menu), not to the library.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        _display = new DisplayState(engine);
        _fonts = new Fonts(engine.Log);
        _ui.Measurer = _fonts;
        _scene = new SceneRenderer(engine);
        _uiRenderer = new UiRenderer(engine, _ui, _fonts);
        _input = new InputPump(engine, _ui);
        if (audio != null) _audio = audio;
        else if (RaylibAudio.Open(engine.Log) is { } device) _audio = AudioOutput.Attach(engine, device);
        _ownsAudio = audio == null;
        UpdateScreen();
    }

    /// <summary>
    /// The frame cap in frames a second, 0 for none; it overrides the player's setting and the game's target
    /// frame rate while set (null: those), and is never saved.
    /// </summary>
    public int? MaxFps;

    /// <summary>
    /// Seconds of game time each frame stands for when above 0, whatever time it took: runs of different builds or
    /// loads then pass the same places at the same frames (the benchmark). 0: the time the frame took.
    /// </summary>
    public float FixedDelta;

    /// <summary>Times the sun's shadow map has been drawn (it is kept while nothing in it moves).</summary>
    public int ShadowRedraws => _scene.ShadowRedraws;

    /// <summary>Mirror views drawn since the window opened.</summary>
    public int MirrorRedraws => _scene.MirrorRedraws;

    /// <summary>The interface's image of its steady elements.</summary>
    internal UiCache UiCache => _uiRenderer.Cache;

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnRenderers => _scene.DrawnRenderers;

    /// <summary>Where the last frame's time went on the frame thread.</summary>
    public readonly FramePhases Phases = new();

    /// <summary>The scene's renderer, for tests and benchmarks that look inside it.</summary>
    internal SceneRenderer Scene => _scene;

    /// <summary>The engine whose frames the host runs.</summary>
    public Engine Engine => _engine;

    /// <summary>
    /// Whether the engine's next frame runs while the window's last pixels of this one are still being drawn by
    /// the GL's own threads, between handing the frame over and showing it, instead of at the start of the next
    /// step while the GL stands idle. It runs so only when no frame-cap wait comes between (no cap, or the frame
    /// is late), so what is shown is never older for it. Each step still draws the frame the engine ran last.
    /// </summary>
    public bool RunAhead = true;

    // The engine's frame for the next step has run already.
    private bool _ranAhead;

    /// <summary>
    /// Runs frames until the game quits, the window closes, or <paramref name="frames"/> have run; the last
    /// frame, however it came, is written as a PNG when a path is given.
    /// </summary>
    public long Run(long? frames, string? screenshotPath = null)
    {
        long n = 0;
        // A frame that ran ahead and quit is still drawn (and is the screenshot).
        while ((!_engine.HasQuit || _ranAhead) && (frames == null || n < frames))
        {
            if (Raylib.WindowShouldClose()) _engine.RequestQuit();
            bool last = frames != null && n + 1 >= frames;
            Step(screenshotPath, last);
            n++;
        }
        return n;
    }

    /// <summary>One frame: the engine's frame, then drawing; a screenshot of the last frame is taken before it is shown.</summary>
    public void Step(string? screenshotPath = null, bool last = false)
    {
        var ph = Phases;
        long t = ph.Start();
        var watch = _engine.Allocations;
        long since = watch != null ? AllocationWatch.Now : 0;
        _display.Update(_input.TakeFullScreenToggle());
        UpdateScreen();
        watch?.Add(typeof(WindowHost), "display", since);
        if (_ranAhead) _ranAhead = false;
        else
        {
            EngineFrame();
            t = ph.Mark(ref ph.Engine, t);
        }

        Raylib.BeginDrawing();
        // No clear of the window: the scene covers all of it, by its own clear or by the copy of its image, and a
        // clear of a large window costs as much as any other full-window pass.
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        since = watch != null ? AllocationWatch.Now : 0;
        _scene.Draw(w, h);
        watch?.Add(typeof(SceneRenderer), "scene drawing", since);
        t = ph.Mark(ref ph.Scene, t);
        Gpu.MarkUi();
        since = watch != null ? AllocationWatch.Now : 0;
        _ui.Layout(); // frame ticks may have moved or shown elements since the input step
        watch?.Add(typeof(UiSystem), "layout", since);
        t = ph.Mark(ref ph.Layout, t);
        since = watch != null ? AllocationWatch.Now : 0;
        _uiRenderer.DrawCanvas(w, h);
        watch?.Add(typeof(UiRenderer), "canvas drawing", since);
        t = ph.Mark(ref ph.Canvas, t);
        _gui.Clear();
        var p = _engine.Input.Pointer;
        // GUI pixels grow with a window larger than the reference one, so the clock stays readable on a big
        // screen; on a small one they stay whole pixels, never smaller than the text they hold.
        float guiScale = GuiScale(w, h);
        _gui.PointerX = p.Position.X / guiScale;
        _gui.PointerY = p.Position.Y / guiScale;
        _gui.PointerReleased = p.WentUp;
        _engine.RunGuiPass(_gui);
        since = watch != null ? AllocationWatch.Now : 0;
        _uiRenderer.DrawGui(_gui, guiScale);
        watch?.Add(typeof(UiRenderer), "GUI drawing", since);
        t = ph.Mark(ref ph.Gui, t);
        if (screenshotPath != null && (last || _engine.HasQuit)) Screenshot.Write(screenshotPath, _engine.Log);
        if (RunAhead && !last && !_engine.HasQuit && !WaitComes())
        {
            // The GL draws the frame's last passes on its own threads meanwhile; the window's events polled
            // now are the ones this engine frame would have seen at the start of the next step.
            since = watch != null ? AllocationWatch.Now : 0;
            Gpu.Flush();
            t = ph.Mark(ref ph.Present, t);
            PollAndGather();
            watch?.Add(typeof(WindowHost), "present, window events and pacing", since);
            t = ph.Mark(ref ph.Input, t);
            EngineFrame();
            t = ph.Mark(ref ph.Engine, t);
            _ranAhead = true;
        }
        since = watch != null ? AllocationWatch.Now : 0;
        Raylib.EndDrawing();
        t = ph.Mark(ref ph.Present, t);
        _input.Gather();
        t = ph.Mark(ref ph.Input, t);
        Pace();
        ph.Mark(ref ph.Pace, t);
        watch?.Add(typeof(WindowHost), "present, window events and pacing", since);
    }

    /// <summary>The engine's frame, with the time since the last one, and the sound it made.</summary>
    private void EngineFrame()
    {
        // The command line's cap, for this run only, over the player's setting, over the game's own target.
        int fps = MaxFps ?? _engine.Display.FrameCap(_engine.TargetFrameRate);
        if (fps != _targetFps)
        {
            _targetFps = fps;
            // The host keeps the frame rate itself (see Pace): raylib's own wait would hold the window's
            // events back for a whole frame, and a click inside it would be lost.
            Raylib.SetTargetFPS(0);
        }
        double now = _frameClock.Elapsed.TotalSeconds;
        float dt = FixedDelta > 0f ? FixedDelta : _engine.Clock.FrameCount == 0 ? 1f / 60f : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        _engine.RunFrame(dt);
        var watch = _engine.Allocations;
        long since = watch != null ? AllocationWatch.Now : 0;
        _audio?.Pump(_engine.Clock.GameTimeExact);
        watch?.Add(typeof(WindowHost), "sound", since);
    }

    /// <summary>Whether the frame cap will wait before the next frame.</summary>
    private bool WaitComes() =>
        _targetFps > 0 && NextFrameAt(_nextFrameAt, 1.0 / _targetFps, _frameClock.Elapsed.TotalSeconds) > _frameClock.Elapsed.TotalSeconds;

    /// <summary>Window pixels per GUI pixel: 1 up to the 1280 × 720 window, then as the canvas grows.</summary>
    public static float GuiScale(int width, int height) =>
        MathF.Max(1f, MathF.Min(width / (float)DefaultWidth, height / (float)DefaultHeight));

    private void PollAndGather()
    {
        Raylib.PollInputEvents();
        _input.Gather();
    }

    /// <summary>
    /// Waits for the next frame's time, polling the window's events about every millisecond meanwhile, so
    /// that a press and its release a few milliseconds apart are seen as two events. The wait sleeps while
    /// more than <see cref="SpinMargin"/> is left and spins the rest: a sleeping thread on a busy machine can
    /// wake milliseconds late, and each late wake would cost the frame rate.
    /// </summary>
    private void Pace()
    {
        if (_targetFps <= 0) { _nextFrameAt = 0; return; }
        double now = _frameClock.Elapsed.TotalSeconds;
        _nextFrameAt = NextFrameAt(_nextFrameAt, 1.0 / _targetFps, now);
        double polled = now;
        while ((now = _frameClock.Elapsed.TotalSeconds) < _nextFrameAt)
        {
            if (_nextFrameAt - now > SpinMargin) Thread.Sleep(1);
            else Thread.SpinWait(64);
            if (now - polled < 0.001) continue;
            polled = now;
            PollAndGather();
        }
    }

    /// <summary>Seconds before a frame's time that the wait stops sleeping and spins.</summary>
    private const double SpinMargin = 0.002;

    /// <summary>
    /// When the next frame is due: one period after the last one was due, so frames that ran late are made up
    /// by shorter waits after them and the rate holds on average (on a busy machine single frames often run
    /// late); a schedule more than <see cref="CatchUpLimit"/> (or a period) behind, after a real stall, starts
    /// again from now rather than rushing frames to catch up.
    /// </summary>
    internal static double NextFrameAt(double lastDue, double period, double now)
    {
        double next = lastDue + period;
        return next < now - Math.Max(period, CatchUpLimit) ? now : next;
    }

    /// <summary>Seconds the frame schedule may fall behind and still be caught up.</summary>
    internal const double CatchUpLimit = 0.1;

    /// <summary>Resizes the window, as a player dragging its border does.</summary>
    public void SetSize(int width, int height)
    {
        Raylib.SetWindowSize(Math.Max(DisplaySettings.MinWidth, width), Math.Max(DisplaySettings.MinHeight, height));
        _display.Update();
        UpdateScreen();
    }

    private void UpdateScreen()
    {
        _engine.Screen.Width = Raylib.GetScreenWidth();
        _engine.Screen.Height = Raylib.GetScreenHeight();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ownsAudio && _audio != null)
        {
            _audio.Dispose();
            if (_engine.Audio == _audio.Mixer) _engine.Audio = null;
        }
        _input.Dispose();
        _uiRenderer.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// Milliseconds of one step of the window host on the frame thread, part by part: the engine's frame (with the
/// sound it made), the drawing parts with the GL calls they make, showing the frame, the window's events, the cap's wait.
/// </summary>
public sealed class FramePhases
{
    public double Engine, Scene, Layout, Canvas, Gui, Present, Input, Pace;

    internal long Start()
    {
        Engine = Scene = Layout = Canvas = Gui = Present = Input = Pace = 0;
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    internal long Mark(ref double into, long since)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        into += (now - since) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        return now;
    }
}

/// <summary>Writes the frame being drawn as a PNG.</summary>
internal static class Screenshot
{
    public static void Write(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, path)) log.Error($"window: could not write the screenshot '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
