namespace Rodovia.Platform.Core;

/// <summary>
/// The game's log: single lines to standard error and to any attached sinks (the log file, tests).
/// The game's own lines stand alone; platform messages carry a short prefix such as "prefs:".
/// </summary>
public class Log
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _sinks = new();

    public Log(bool toStandardError = true) => ToStandardError = toStandardError;

    public bool ToStandardError { get; set; }

    /// <summary>Number of error lines written.</summary>
    public int ErrorCount { get; private set; }

    public void AddSink(Action<string> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(Action<string> sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>Writes one line exactly as given.</summary>
    public void Line(string text)
    {
        // One line per call: a message with line breaks (a bare carriage return too) is folded so the log stays line-oriented.
        if (text.AsSpan().IndexOfAny('\r', '\n') >= 0) text = text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", " | ");
        lock (_gate)
        {
            if (ToStandardError) Console.Error.WriteLine(text);
            for (int i = 0; i < _sinks.Count; i++) _sinks[i](text);
        }
    }

    /// <summary>A platform message, "prefix: text".</summary>
    public void Info(string prefix, string text) => Line(prefix + ": " + text);

    public void Error(string text)
    {
        lock (_gate) ErrorCount++;
        Line("error: " + text);
    }
}

/// <summary>Keeps the lines written to a log, for tests.</summary>
public sealed class LogCapture
{
    private readonly List<string> _lines = new();

    public LogCapture(Log log) => log.AddSink(Add);

    private void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public int Count(string exactLine)
    {
        lock (_lines) return _lines.Count(l => l == exactLine);
    }

    public bool Contains(string fragment)
    {
        lock (_lines) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }
}
