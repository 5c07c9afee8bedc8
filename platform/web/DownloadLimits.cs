using Rodovia.Platform.Core;

namespace Rodovia.Platform.Web;

/// <summary>
/// Bounds on a download of an address that a player typed: how long to wait, how much to take, how far to
/// be redirected, how large an image may be. From the "download" section of the build configuration.
/// </summary>
public sealed record DownloadLimits
{
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(20);
    public long MaxBytes { get; init; } = 16L * 1024 * 1024;
    public int MaxImageSide { get; init; } = 4096;
    public int MaxRedirects { get; init; } = 5;

    /// <summary>Bytes of decoded pixels all downloads may hold at once, until a texture takes them: two skins of the largest size.</summary>
    public long MaxDecodedBytes { get; init; } = 2L * 4096 * 4096 * 4;

    public static DownloadLimits Default { get; } = new();

    /// <summary>The limits of the build; a missing or unusable value keeps its default.</summary>
    public static DownloadLimits FromConfig(BuildConfig config)
    {
        var d = Default;
        return new DownloadLimits
        {
            ConnectTimeout = Seconds(config.GetNumber("download.connectTimeoutSeconds", double.NaN), d.ConnectTimeout),
            TotalTimeout = Seconds(config.GetNumber("download.totalTimeoutSeconds", double.NaN), d.TotalTimeout),
            MaxBytes = Positive(config.GetNumber("download.maxBytes", double.NaN), d.MaxBytes, int.MaxValue),
            MaxImageSide = (int)Positive(config.GetNumber("download.maxImageSide", double.NaN), d.MaxImageSide, 16384),
            MaxRedirects = Redirects(config.GetNumber("download.maxRedirects", double.NaN), d.MaxRedirects),
            MaxDecodedBytes = Positive(config.GetNumber("download.maxDecodedBytes", double.NaN), d.MaxDecodedBytes, 4L * 1024 * 1024 * 1024),
        };
    }

    private static TimeSpan Seconds(double s, TimeSpan fallback) =>
        double.IsFinite(s) && s > 0 && s <= 3600 ? TimeSpan.FromSeconds(s) : fallback;

    private static int Redirects(double v, int fallback) => double.IsFinite(v) && v >= 0 ? (int)Math.Min(v, 20) : fallback;

    private static long Positive(double v, long fallback, long max) =>
        double.IsFinite(v) && v >= 1 ? (long)Math.Min(v, max) : fallback;
}
