using System.Runtime.InteropServices;

namespace Rodovia.Platform.Window;

/// <summary>Why no window can be opened.</summary>
public enum DisplayProblem
{
    None,
    /// <summary>DISPLAY is not set.</summary>
    NotSet,
    /// <summary>The X client library the window library loads is missing.</summary>
    NoLibrary,
    /// <summary>The display refused the connection or does not exist.</summary>
    Refused,
    /// <summary>The display took the connection but did not answer in time.</summary>
    NoAnswer,
}

/// <summary>
/// Asks the X display whether it takes a client, before the window library is started: that library ends the
/// process with a segmentation fault when it cannot reach a display, so the game asks first and can say why.
/// </summary>
public static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>How long a display that took the connection may take to answer, unless told otherwise.</summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

    // A display that answered once is not asked again: every connection counts on a busy display. The
    // connection that found it answering stays open until a window is up (see Release): a virtual display
    // with no client left starts over, and drops whoever connected in that moment, the window library too.
    private static string? _answered;
    private static IntPtr _held, _close;
    private static readonly object Gate = new();

    /// <summary>What stands in the way of a window on the display named <paramref name="display"/> (DISPLAY by default).</summary>
    public static DisplayProblem Check(string? display = null, TimeSpan? answerWait = null)
    {
        if (!OperatingSystem.IsLinux()) return DisplayProblem.None;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return DisplayProblem.NotSet;
        lock (Gate)
            if (display == _answered) return DisplayProblem.None;
        if (!NativeLibrary.TryLoad(X11, out var lib)) return DisplayProblem.NoLibrary;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return DisplayProblem.NoLibrary;
        var result = (Problem: DisplayProblem.NoAnswer, Connection: IntPtr.Zero);
        // A display that hangs would hang the connection with it: the attempts run on a thread of their own,
        // which is left behind (it is a background thread) when the display never answers.
        var attempt = new Thread(() => result = ConnectWithRetries(open, display)) { IsBackground = true, Name = "display probe" };
        attempt.Start();
        if (!attempt.Join(answerWait ?? AnswerWait)) return DisplayProblem.NoAnswer;
        if (result.Problem != DisplayProblem.None) return result.Problem;
        lock (Gate)
        {
            if (_held != IntPtr.Zero) CloseHeld();
            (_answered, _held, _close) = (display, result.Connection, close);
        }
        return DisplayProblem.None;
    }

    /// <summary>Lets the probe's connection go, once the window holds its own.</summary>
    public static void Release()
    {
        lock (Gate)
            if (_held != IntPtr.Zero) CloseHeld();
    }

    private static unsafe void CloseHeld()
    {
        ((delegate* unmanaged<IntPtr, int>)_close)(_held);
        _held = IntPtr.Zero;
    }

    /// <summary>Refusals to try again: a busy virtual display drops some new connections while it starts over.</summary>
    public const int Attempts = 6;

    private static (DisplayProblem, IntPtr) ConnectWithRetries(IntPtr open, string display)
    {
        for (int i = 0, pause = 50; i < Attempts; i++, pause *= 2)
        {
            if (i > 0) Thread.Sleep(pause);
            var connection = Connect(open, display);
            if (connection != IntPtr.Zero) return (DisplayProblem.None, connection);
        }
        return (DisplayProblem.Refused, IntPtr.Zero);
    }

    private static unsafe IntPtr Connect(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name); }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
