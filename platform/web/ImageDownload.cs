using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;

namespace Rodovia.Platform.Web;

/// <summary>
/// One download of an image: fetched and decoded off the frame thread; a timed sequence waits for it with
/// <c>Wait.For</c>, then <see cref="LoadInto"/> puts the result into a texture on the frame thread. Its decoded
/// pixels count against the client's <see cref="PixelBudget"/> until a texture takes them or it is cancelled.
/// </summary>
public sealed class ImageDownload : IPendingOperation
{
    public const string CancelledReason = "cancelled by a newer request";

    private readonly Task _work;
    private readonly CancellationTokenSource _cancel = new();
    private readonly PixelBudget _budget;
    private readonly Lock _gate = new();
    private volatile bool _done;
    private DecodedImage? _image;
    private long _held;
    private string _failure = "";
    private int _status;
    private bool _pixelsGiven;

    internal ImageDownload(string address, SafeHttp http)
    {
        Address = address;
        _budget = http.Pixels;
        _work = Task.Run(() => Run(http));
    }

    /// <summary>Whether <see cref="Cancel"/> was called.</summary>
    public bool IsCancelled => _cancel.IsCancellationRequested;

    /// <summary>
    /// Stops the download (a newer one replaces it): the transfer is cut off, and pixels decoded or being decoded
    /// are let go. It ends without an image.
    /// </summary>
    public void Cancel()
    {
        _cancel.Cancel();
        lock (_gate) LetPixelsGo();
    }

    // A download dropped without being loaded or cancelled gives its share of the budget back when it is collected.
    ~ImageDownload()
    {
        if (_held > 0) _budget.Give(_held);
    }

    // Under the gate.
    private void LetPixelsGo()
    {
        _image = null;
        if (_held > 0) _budget.Give(_held);
        _held = 0;
    }

    /// <summary>The address as it was asked for.</summary>
    public string Address { get; }

    public bool IsDone => _done;

    /// <summary>Whether an image came back (only meaningful once done).</summary>
    public bool HasImage => _done && _image != null;

    /// <summary>Why there is no image, as the log line says it.</summary>
    public string Failure => _done ? _failure : "";

    /// <summary>The HTTP status of the answer, 0 when there was none.</summary>
    public int StatusCode => _done ? _status : 0;

    /// <summary>Blocks until done (tests and tools; the game waits with a timed sequence).</summary>
    public bool WaitUntilDone(TimeSpan timeout) => _work.Wait(timeout);

    private async Task Run(SafeHttp http)
    {
        try
        {
            var body = await http.GetAsync(Address, _cancel.Token).ConfigureAwait(false);
            _status = body.StatusCode;
            var image = ImageDecoder.TryDecode(body.Bytes, http.Limits.MaxImageSide, _budget, out var reason);
            lock (_gate)
            {
                _image = image;
                _held = image?.Rgba.LongLength ?? 0;
                // Cancelled while decoding: the pixels go at once.
                if (_cancel.IsCancellationRequested) LetPixelsGo();
            }
            if (_cancel.IsCancellationRequested) _failure = CancelledReason;
            else if (image == null)
                _failure = body.StatusCode is >= 200 and < 300 ? "the answer is " + reason : $"HTTP {body.StatusCode}, and the answer is {reason}";
        }
        catch (Exception) when (_cancel.IsCancellationRequested)
        {
            _failure = CancelledReason;
        }
        catch (DownloadException e)
        {
            _failure = e.Message;
        }
        catch (Exception e)
        {
            _failure = "the download failed (" + e.GetType().Name + ")";
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>
    /// Loads the result into the texture, which takes the image's size. Without an image the texture shows
    /// the not-an-image pattern and the log gets one line with the reason. Frame thread only.
    /// </summary>
    public void LoadInto(Texture texture, Log log)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_done) throw new InvalidOperationException("the download has not finished");
        DecodedImage? image;
        lock (_gate)
        {
            image = _image;
            // The texture holds the pixels from here on; they no longer count as the download's.
            if (_held > 0) _budget.Give(_held);
            _held = 0;
        }
        if (image != null)
        {
            // The first texture takes the decoded pixels as they are (no copy of up to 64 MB on the frame
            // thread); a texture owns its pixels, so any further one gets a copy.
            var pixels = _pixelsGiven ? (byte[])image.Rgba.Clone() : image.Rgba;
            _pixelsGiven = true;
            texture.Replace(image.Width, image.Height, pixels);
            return;
        }
        NotAnImage.ApplyTo(texture);
        log.Info("web", $"no image from {WebAddress.ForLog(Address)}: {_failure}");
    }
}

/// <summary>The downloads of one game, bounded by the limits of its build configuration.</summary>
public sealed class WebDownloads
{
    private readonly SafeHttp _http;

    public WebDownloads(DownloadLimits limits) => _http = SafeHttp.For(limits);

    public DownloadLimits Limits => _http.Limits;

    public static WebDownloads For(Engine engine) =>
        engine.Service(static e => new WebDownloads(DownloadLimits.FromConfig(e.Config)));

    /// <summary>Starts downloading an image; returns at once.</summary>
    public ImageDownload DownloadImage(string address) => new(address ?? "", _http);
}
