using System.Text;
using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// Copies every log line to rodovia.log in the data folder, exactly as given, one line each. When the next line
/// would take the file past the limit (1 MB), it becomes rodovia.log.1 (replacing the older one) and a new file starts.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "rodovia.log";
    public const long DefaultLimitBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Log _log;
    private readonly Action<string> _sink;
    private readonly long _limit;
    private FileStream? _stream;
    private byte[] _buffer = new byte[256];
    private bool _broken;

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
        log.AddSink(f._sink);
        return f;
    }

    public string Path { get; }

    public string OldPath => Path + ".1";

    // Called under the log's lock, so lines never interleave.
    private void Write(string line)
    {
        if (_broken) return;
        try
        {
            int n = Utf8.GetByteCount(line) + 1;
            if (_buffer.Length < n) _buffer = new byte[Math.Max(n, _buffer.Length * 2)];
            Utf8.GetBytes(line, 0, line.Length, _buffer, 0);
            _buffer[n - 1] = (byte)'\n';
            _stream ??= OpenAppend();
            if (_stream.Length > 0 && _stream.Length + n > _limit) Rotate();
            _stream.Write(_buffer, 0, n);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, through the log itself; this sink is off from here on, so it does not recurse.
            _broken = true;
            _stream?.Dispose();
            _stream = null;
            _log.Info("log", $"cannot write {Path} ({e.Message}); logging to standard error only");
        }
    }

    private FileStream OpenAppend()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(Path, OldPath, overwrite: true);
        _stream = OpenAppend();
    }

    public void Dispose()
    {
        _log.RemoveSink(_sink);
        _stream?.Dispose();
        _stream = null;
    }
}
