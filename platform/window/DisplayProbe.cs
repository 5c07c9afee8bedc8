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

    /// <summary>What stands in the way of a window on the display named <paramref name="display"/> (DISPLAY by default).</summary>
    public static DisplayProblem Check(string? display = null, TimeSpan? answerWait = null)
    {
        if (!OperatingSystem.IsLinux()) return DisplayProblem.None;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return DisplayProblem.NotSet;
        if (!NativeLibrary.TryLoad(X11, out var lib)) return DisplayProblem.NoLibrary;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return DisplayProblem.NoLibrary;
        var result = DisplayProblem.NoAnswer;
        // A display that hangs would hang the connection with it: the attempts run on a thread of their own,
        // which is left behind (it is a background thread) when the display never answers.
        var attempt = new Thread(() => result = ConnectWithRetries(open, close, display)) { IsBackground = true, Name = "display probe" };
        attempt.Start();
        return attempt.Join(answerWait ?? AnswerWait) ? result : DisplayProblem.NoAnswer;
    }

    /// <summary>Refusals to try again: a busy server's queue of new connections overflows and turns some away.</summary>
    public const int Attempts = 6;

    private static DisplayProblem ConnectWithRetries(IntPtr open, IntPtr close, string display)
    {
        var result = DisplayProblem.Refused;
        for (int i = 0, pause = 50; i < Attempts && result == DisplayProblem.Refused; i++, pause *= 2)
        {
            if (i > 0) Thread.Sleep(pause);
            result = Connect(open, close, display);
        }
        return result;
    }

    private static unsafe DisplayProblem Connect(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var connection = xOpen(name);
            if (connection == IntPtr.Zero) return DisplayProblem.Refused;
            xClose(connection);
            return DisplayProblem.None;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
