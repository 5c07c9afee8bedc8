using System.Runtime.CompilerServices;
using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Schedule;

namespace Rodovia.Platform.Web;

/// <summary>
/// One download of an image: fetched and decoded off the frame thread; a timed sequence waits for it with
/// <c>Wait.For</c>, then <see cref="LoadInto"/> puts the result into a texture on the frame thread.
/// </summary>
public sealed class ImageDownload : IPendingOperation
{
    private readonly Task _work;
    private volatile bool _done;
    private DecodedImage? _image;
    private string _failure = "";
    private int _status;
    private bool _pixelsGiven;

    internal ImageDownload(string address, SafeHttp http)
    {
        Address = address;
        _work = Task.Run(() => Run(http));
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
            var body = await http.GetAsync(Address).ConfigureAwait(false);
            _status = body.StatusCode;
            _image = ImageDecoder.TryDecode(body.Bytes, http.Limits.MaxImageSide, out var reason);
            if (_image == null)
                _failure = body.StatusCode is >= 200 and < 300 ? "the answer is " + reason : $"HTTP {body.StatusCode}, and the answer is {reason}";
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
        if (_image != null)
        {
            // The first texture takes the decoded pixels as they are (no copy of up to 64 MB on the frame
            // thread); a texture owns its pixels, so any further one gets a copy.
            var pixels = _pixelsGiven ? (byte[])_image.Rgba.Clone() : _image.Rgba;
            _pixelsGiven = true;
            texture.Replace(_image.Width, _image.Height, pixels);
            return;
        }
        NotAnImage.ApplyTo(texture);
        log.Info("web", $"no image from {WebAddress.ForLog(Address)}: {_failure}");
    }
}

/// <summary>The downloads of one game, bounded by the limits of its build configuration.</summary>
public sealed class WebDownloads
{
    private static readonly ConditionalWeakTable<Engine, WebDownloads> PerEngine = new();

    private readonly SafeHttp _http;

    public WebDownloads(DownloadLimits limits) => _http = SafeHttp.For(limits);

    public DownloadLimits Limits => _http.Limits;

    public static WebDownloads For(Engine engine) =>
        PerEngine.GetValue(engine, static e => new WebDownloads(DownloadLimits.FromConfig(e.Config)));

    /// <summary>Starts downloading an image; returns at once.</summary>
    public ImageDownload DownloadImage(string address) => new(address ?? "", _http);
}
