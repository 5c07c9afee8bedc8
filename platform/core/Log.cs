namespace Rodovia.Platform.Core;

/// <summary>
/// The game's log: single lines to standard error and to any attached sinks (the log file, tests).
/// The game's own lines stand alone; platform messages carry a short prefix such as "prefs:".
/// A line written from an interpolated string is put together in a buffer of the writing thread, and goes to
/// standard error and to the span sinks (the log file) as it stands: a line written while driving (a stop, a hit)
/// makes no string unless a string sink (a test's capture) is attached.
/// </summary>
public class Log
{
    private readonly object _gate = new();
    private readonly List<Action<string>> _sinks = new();
    private readonly List<Action<ReadOnlySpan<char>>> _spanSinks = new();

    public Log(bool toStandardError = true)
    {
        ToStandardError = toStandardError;
        // The thread that makes the log (the game's frame thread) has its line buffer from now, so its first line
        // while driving (the first stop left) allocates nothing, nor compiles the code that puts it together.
        LogLine.Ready();
        LogLine.Warm(this);
    }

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

    /// <summary>A sink that takes each line as characters, which stay valid only during the call.</summary>
    public void AddSpanSink(Action<ReadOnlySpan<char>> sink)
    {
        lock (_gate) _spanSinks.Add(sink);
    }

    public void RemoveSpanSink(Action<ReadOnlySpan<char>> sink)
    {
        lock (_gate) _spanSinks.Remove(sink);
    }

    /// <summary>Writes one line exactly as given.</summary>
    public void Line(string text)
    {
        // One line per call: a message with line breaks (a bare carriage return too) is folded so the log stays line-oriented.
        if (text.AsSpan().IndexOfAny('\r', '\n') >= 0) text = Fold(text);
        lock (_gate) Write(text, text);
    }

    /// <summary>Writes one line put together from an interpolated string, in the current culture.</summary>
    public void Line([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LogLine line) => Finish(ref line);

    /// <summary>A platform message, "prefix: text".</summary>
    public void Info(string prefix, string text) => Line(prefix + ": " + text);

    /// <summary>A platform message, "prefix: text", put together from an interpolated string in the current culture.</summary>
    public void Info(string prefix, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("", "prefix")] ref LogLine line) => Finish(ref line);

    /// <summary>
    /// A platform message, "prefix: text", put together from an interpolated string in the given culture
    /// (<see cref="System.Globalization.CultureInfo.InvariantCulture"/> for figures that read the same everywhere).
    /// </summary>
    public void Info(string prefix, IFormatProvider provider,
        [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("", "prefix", "provider")] ref LogLine line) => Finish(ref line);

    public void Error(string text)
    {
        lock (_gate) ErrorCount++;
        Line("error: " + text);
    }

    private void Finish(ref LogLine line)
    {
        var text = line.Text;
        try
        {
            if (text.IndexOfAny('\r', '\n') >= 0) Line(text.ToString()); // rare: folded through the string path
            else lock (_gate) Write(text, null);
        }
        finally { line.Release(); }
    }

    // Under the lock. `asString` is the line when the caller already has it as a string.
    private void Write(ReadOnlySpan<char> text, string? asString)
    {
        if (ToStandardError) Console.Error.WriteLine(text);
        for (int i = 0; i < _spanSinks.Count; i++) _spanSinks[i](text);
        if (_sinks.Count == 0) return;
        asString ??= text.ToString();
        for (int i = 0; i < _sinks.Count; i++) _sinks[i](asString);
    }

    private static string Fold(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", " | ");

    /// <summary>
    /// One line put together in a buffer kept by the writing thread, from an interpolated string; a line written
    /// while another is being put together on the same thread (a hole whose value writes to the log) gets a buffer of its own.
    /// </summary>
    [System.Runtime.CompilerServices.InterpolatedStringHandler]
    public ref struct LogLine
    {
        // The thread's buffer, taken by the line being put together and given back when it is written: a line
        // written meanwhile (a hole whose value logs) finds none and makes its own, and a line abandoned by a
        // hole that throws loses its buffer once, not the thread's for good.
        [ThreadStatic] private static char[]? t_buffer;

        private char[] _buffer;
        private int _length;
        private readonly IFormatProvider? _provider;

        public LogLine(int literalLength, int formattedCount, Log log) : this(literalLength, formattedCount, log, null, null) { }

        public LogLine(int literalLength, int formattedCount, Log log, string prefix) : this(literalLength, formattedCount, log, prefix, null) { }

        public LogLine(int literalLength, int formattedCount, Log log, string? prefix, IFormatProvider? provider)
        {
            _ = log;
            _provider = provider;
            int want = literalLength + formattedCount * 12 + (prefix?.Length + 2 ?? 0);
            var b = t_buffer;
            t_buffer = null;
            _buffer = b != null && b.Length >= want ? b : new char[Math.Max(FirstRoom, want)];
            _length = 0;
            if (prefix != null)
            {
                AppendLiteral(prefix);
                AppendLiteral(": ");
            }
        }

        /// <summary>Gives the calling thread its buffer now, when it has none.</summary>
        internal static void Ready() => t_buffer ??= new char[FirstRoom];

        /// <summary>
        /// Puts a line of the usual figures together once and drops it. Otherwise the first such line while
        /// driving (the first stop left) compiles the line's code and each figure's formatting on the frame thread:
        /// a stall of 5–7 ms in that frame.
        /// </summary>
        internal static void Warm(Log log)
        {
            var line = new LogLine(0, 8, log, "log", null);
            line.AppendFormatted(1);
            line.AppendFormatted(1, "0");
            line.AppendFormatted(1L);
            line.AppendFormatted(1.5f);
            line.AppendFormatted(1.5f, "0.0");
            line.AppendFormatted(1.5);
            line.AppendFormatted(1.5, "0.0");
            line.AppendFormatted("log");
            line.Release();
        }

        private const int FirstRoom = 256;

        internal readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

        internal void Release()
        {
            var kept = t_buffer;
            if (kept == null || kept.Length < _buffer.Length) t_buffer = _buffer;
        }

        public void AppendLiteral(string s)
        {
            Ensure(s.Length);
            s.CopyTo(_buffer.AsSpan(_length));
            _length += s.Length;
        }

        public void AppendFormatted(string? s)
        {
            if (s != null) AppendLiteral(s);
        }

        public void AppendFormatted(ReadOnlySpan<char> s)
        {
            Ensure(s.Length);
            s.CopyTo(_buffer.AsSpan(_length));
            _length += s.Length;
        }

        /// <summary>An object's path ("Parent/Child"), written in place; none, nothing (as a null string).</summary>
        public void AppendFormatted(SceneObject? o)
        {
            if (o == null) return;
            if (o.Parent != null)
            {
                AppendFormatted(o.Parent);
                AppendLiteral("/");
            }
            AppendLiteral(o.Name);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

        // PERF: compiled optimised from the first call, as the casts on the generic value below are what lets the
        // compiler leave a number unboxed, and unoptimised code (a method's first calls) would box it.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void AppendFormatted<T>(T value, string? format)
        {
            if (value is ISpanFormattable)
            {
                int written;
                while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, _provider)) Grow(_buffer.Length);
                _length += written;
                return;
            }
            string? s = value is IFormattable ? ((IFormattable)value).ToString(format, _provider) : value?.ToString();
            AppendFormatted(s);
        }

        /// <summary>A hole with a width ("{x,8:F2}"): padded on the left, or on the right for a negative width.</summary>
        public void AppendFormatted<T>(T value, int alignment, string? format = null)
        {
            int start = _length;
            AppendFormatted(value, format);
            int written = _length - start, width = Math.Abs(alignment);
            if (written >= width) return;
            int pad = width - written;
            Ensure(pad);
            if (alignment > 0)
            {
                _buffer.AsSpan(start, written).CopyTo(_buffer.AsSpan(start + pad));
                _buffer.AsSpan(start, pad).Fill(' ');
            }
            else _buffer.AsSpan(_length, pad).Fill(' ');
            _length += pad;
        }

        private void Ensure(int more)
        {
            if (_length + more > _buffer.Length) Grow(more);
        }

        private void Grow(int more)
        {
            var b = new char[Math.Max(_buffer.Length * 2, _length + more)];
            _buffer.AsSpan(0, _length).CopyTo(b);
            _buffer = b;
        }
    }
}

/// <summary>Keeps the lines written to a log, for tests.</summary>
public sealed class LogCapture
{
    private readonly List<string> _lines = new();
    private readonly Log _log;
    private readonly Action<string> _sink;

    public LogCapture(Log log)
    {
        _log = log;
        _sink = Add;
        log.AddSink(_sink);
    }

    /// <summary>Stops keeping lines (a test that counts the bytes of a frame keeps no strings of its own).</summary>
    public void Detach() => _log.RemoveSink(_sink);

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
