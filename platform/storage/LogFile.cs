using System.Text;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// Copies every log line to rodovia.log in the data folder, exactly as given, one line each. When the next line
/// would take the file past the limit (1 MB), it becomes rodovia.log.1 (replacing the older one) and a new file starts.
/// A write that fails (a full disk) never reaches the caller: it is said once on standard error, the line is lost,
/// and the next line tries the file again.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "rodovia.log";
    public const long DefaultLimitBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Log _log;
    private readonly Action<ReadOnlySpan<char>> _sink;
    private readonly long _limit;
    private FileStream? _stream;
    private byte[] _buffer = new byte[256];
    private bool _failing;
    private bool _reporting;

    private LogFile(Log log, string dataDir, long limitBytes)
    {
        _log = log;
        _limit = limitBytes;
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        _sink = Write;
    }

    /// <summary>Starts copying the log's lines to rodovia.log in <paramref name="dataDir"/> (created when absent).</summary>
    public static LogFile Attach(Log log, string dataDir, long limitBytes = DefaultLimitBytes)
    {
        var f = new LogFile(log, dataDir, limitBytes);
        log.AddSpanSink(f._sink);
        return f;
    }

    public string Path { get; }

    public string OldPath => Path + ".1";

    // Called under the log's lock, so lines never interleave.
    private void Write(ReadOnlySpan<char> line)
    {
        if (_reporting) return;
        try
        {
            int n = Utf8.GetByteCount(line) + 1;
            if (_buffer.Length < n) _buffer = new byte[Math.Max(n, _buffer.Length * 2)];
            Utf8.GetBytes(line, _buffer);
            _buffer[n - 1] = (byte)'\n';
            _stream ??= OpenAppend();
            if (_stream.Length > 0 && _stream.Length + n > _limit) Rotate();
            _stream.Write(_buffer, 0, n);
            if (_failing)
            {
                _failing = false;
                Report($"writing {Path} again");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Said once until a write gets through; the stream is dropped so the next line opens the file afresh.
            CloseQuietly();
            if (_failing) return;
            _failing = true;
            Report($"cannot write {Path} ({e.Message}); lines go to standard error only until it can be written again");
        }
    }

    /// <summary>A line about the file itself, through the log (standard error and the other sinks), never back into this one.</summary>
    private void Report(string text)
    {
        _reporting = true;
        try { _log.Info("log", text); }
        catch (IOException) { }
        finally { _reporting = false; }
    }

    private void CloseQuietly()
    {
        var s = _stream;
        _stream = null;
        try { s?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private FileStream OpenAppend()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // Unbuffered: each line goes out in its write, and a write that failed is not tried again when the stream closes.
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private void Rotate()
    {
        CloseQuietly();
        File.Move(Path, OldPath, overwrite: true);
        _stream = OpenAppend();
    }

    public void Dispose()
    {
        _log.RemoveSpanSink(_sink);
        CloseQuietly();
    }
}
