using Raylib_cs;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Platform.Window;

/// <summary>
/// Keeps the window in line with the engine's display settings and tells the engine what the player did
/// to the window itself: full screen (also F11 and Alt+Enter), vertical sync, the windowed size both ways,
/// silence while paused, and a pause when the window loses focus or is minimised.
/// </summary>
internal sealed class DisplayState
{
    // Frames after a change of full screen in which the window's size is still the old mode's.
    private const int SettleFrames = 3;

    private readonly Engine _engine;
    private bool _full;
    private bool _vsync;
    private int _width, _height;
    private int _settle;
    private readonly FocusWatch _focus = new();
    private const int MonitorCheckFrames = 60;
    private int _monitorCheck;
    private float _volume = -1f;

    public DisplayState(Engine engine)
    {
        _engine = engine;
        _vsync = engine.Display.VSync;
        // The size the window was given: the library may report a new one a few frames late.
        _width = engine.Display.Width;
        _height = engine.Display.Height;
        if (_width != Raylib.GetScreenWidth() || _height != Raylib.GetScreenHeight()) _settle = SettleFrames;
    }

    /// <param name="toggleFullScreen">F11 or Alt+Enter went down since the last update (the window's events are
    /// polled several times a frame, so the key's state at the last poll alone could miss it).</param>
    public void Update(bool toggleFullScreen = false)
    {
        var d = _engine.Display;
        if (toggleFullScreen) d.FullScreen = !d.FullScreen;

        if (d.FullScreen != _full)
        {
            // Borderless over the whole monitor: no change of video mode, so leaving it is instant and safe.
            Raylib.ToggleBorderlessWindowed();
            _full = d.FullScreen;
            _settle = SettleFrames;
            if (!_full) Raylib.SetWindowSize(_width, _height);
        }
        if (d.VSync != _vsync)
        {
            if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = d.VSync;
        }
        // PERF: which monitor holds the window is a round trip to the display server: asked once a second.
        if (_monitorCheck-- <= 0)
        {
            _monitorCheck = MonitorCheckFrames;
            ReadMonitor(d);
        }
        TrackSize(d);
        TrackFocus();
        UpdateVolume();
    }

    private void TrackSize(DisplaySettings d)
    {
        if (_settle > 0) { _settle--; return; }
        if (_full) return;
        if (d.Width != _width || d.Height != _height)
        {
            // Asked for by the settings; no larger than the monitor the window is on.
            (_width, _height) = DisplaySettings.FitWithin(d.Width, d.Height, d.MonitorWidth, d.MonitorHeight);
            d.Width = _width;
            d.Height = _height;
            Raylib.SetWindowSize(_width, _height);
            _settle = SettleFrames;
            return;
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == _width && h == _height) return;
        // The player dragged the border (or the window manager chose): that is the size to remember.
        d.Width = _width = w;
        d.Height = _height = h;
    }

    /// <summary>Notes the size of the monitor the window is on in the display settings.</summary>
    internal static void ReadMonitor(DisplaySettings d)
    {
        int monitor = Raylib.GetCurrentMonitor();
        (d.MonitorWidth, d.MonitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private void TrackFocus()
    {
        if (_focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized())) _engine.AskPause();
    }

    private void UpdateVolume()
    {
        if (!Raylib.IsAudioDeviceReady()) return;
        // The mixer applies the master volume itself, so a WAV file hears it as the device does.
        float v = _engine.Paused ? 0f : 1f;
        if (v == _volume) return;
        _volume = v;
        Raylib.SetMasterVolume(v);
    }
}

/// <summary>When the window's state asks for a pause: the moment it loses focus or is minimised.</summary>
internal sealed class FocusWatch
{
    private bool _focused;
    private bool _minimised;

    /// <summary>The window's state in this frame; true when the game should pause now.</summary>
    public bool Update(bool focused, bool minimised)
    {
        // Only a loss counts: a window that never had focus (no window manager) does not pause by itself,
        // and one that stays unfocused asks once, so a player who resumes is not paused again at once.
        bool pause = _focused && !focused || !_minimised && minimised;
        _focused = focused;
        _minimised = minimised;
        return pause;
    }
}
