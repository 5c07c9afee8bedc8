using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// A small file of the data folder written off the frame thread with the record's durable replace (temporary
/// file flushed to disk, renamed over, folder flushed); the latest save wins, and bytes the file already holds are
/// not written again. A write that fails is logged once (with <paramref name="unwritable"/> saying what follows)
/// and tried again at the next save.
/// </summary>
public sealed class BackgroundFile(string path, Log log, string tag, string unwritable = "kept in memory until the next save")
{
    private readonly Lock _gate = new();
    private byte[]? _pending;
    private byte[]? _written;
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private bool _saidUnwritable;

    public string FilePath { get; } = Path.GetFullPath(path);

    /// <summary>What the file holds already (as read), so saving the same bytes writes nothing.</summary>
    public void Holds(byte[] bytes) => _written = bytes;

    public void Save(byte[] bytes)
    {
        lock (_gate)
        {
            _pending = bytes;
            // Decided under the lock, not by the task's state: a writer that has just found nothing left is
            // done with the lock before its task counts as completed, and would strand these bytes.
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WritePending);
        }
    }

    /// <summary>Waits until what was saved is on disk.</summary>
    public void Flush()
    {
        Task w;
        lock (_gate) w = _writer;
        // A running writer takes every save that comes while it runs, so once it is done nothing is left.
        w.Wait();
    }

    private void WritePending()
    {
        try { WriteAll(); }
        catch
        {
            // A fault no write expects: the next save starts a writer again rather than none ever running.
            lock (_gate) _writing = false;
            throw;
        }
    }

    private void WriteAll()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        while (true)
        {
            byte[]? bytes;
            lock (_gate)
            {
                bytes = _pending;
                _pending = null;
                if (bytes == null)
                {
                    _writing = false;
                    return;
                }
            }
            if (_written != null && bytes.AsSpan().SequenceEqual(_written)) continue;
            var tmp = DurableFile.TempName(FilePath);
            try
            {
                Directory.CreateDirectory(dir);
                try
                {
                    DurableFile.WriteNewAndSync(tmp, bytes);
                    DurableFile.Replace(tmp, FilePath);
                }
                catch
                {
                    try { File.Delete(tmp); } catch (Exception e) when (IsIoFailure(e)) { }
                    throw;
                }
                DurableFile.SyncFolder(dir);
                _written = bytes;
                _saidUnwritable = false;
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                if (_saidUnwritable) continue;
                _saidUnwritable = true;
                log.Info(tag, $"cannot write {FilePath} ({e.Message}); {unwritable}");
            }
        }
    }

    internal static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}
