using Rodovia.Platform.Core;

namespace Rodovia.Platform.Storage;

/// <summary>
/// A small file of the data folder written off the frame thread with the record's durable replace (temporary
/// file flushed to disk, renamed over, folder flushed); the latest save wins. A write that fails is logged once
/// and tried again at the next save.
/// </summary>
public sealed class BackgroundFile(string path, Log log, string tag)
{
    private readonly Lock _gate = new();
    private byte[]? _pending;
    private Task _writer = Task.CompletedTask;
    private bool _saidUnwritable;

    public string FilePath { get; } = Path.GetFullPath(path);

    public void Save(byte[] bytes)
    {
        lock (_gate)
        {
            _pending = bytes;
            if (_writer.IsCompleted) _writer = Task.Run(WritePending);
        }
    }

    /// <summary>Waits until what was saved is on disk.</summary>
    public void Flush()
    {
        Task w;
        lock (_gate) w = _writer;
        w.Wait();
        lock (_gate) w = _writer;
        w.Wait();
    }

    private void WritePending()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        while (true)
        {
            byte[]? bytes;
            lock (_gate)
            {
                bytes = _pending;
                _pending = null;
                if (bytes == null) return;
            }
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
                    try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    throw;
                }
                DurableFile.SyncFolder(dir);
                _saidUnwritable = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (_saidUnwritable) continue;
                _saidUnwritable = true;
                log.Info(tag, $"cannot write {FilePath} ({e.Message}); kept in memory until the next save");
            }
        }
    }
}
