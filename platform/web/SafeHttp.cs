using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;

namespace Rodovia.Platform.Web;

/// <summary>Why a download gave no body; the message is written for the log and names no address.</summary>
public sealed class DownloadException(string message) : Exception(message);

/// <summary>A downloaded body with the status that came with it.</summary>
public readonly record struct HttpBody(int StatusCode, byte[] Bytes);

/// <summary>
/// Fetches an address that a player typed, in the standard safe form: http and https only, also after
/// each redirect (followed here, at most <see cref="DownloadLimits.MaxRedirects"/>), a connect timeout and a
/// total timeout, a body limit checked on the declared length and while reading, no cookies, no
/// credentials, no decompression.
/// </summary>
public sealed class SafeHttp
{
    private static readonly ConcurrentDictionary<DownloadLimits, SafeHttp> Shared = new();

    private readonly HttpClient _client;

    public SafeHttp(DownloadLimits limits)
    {
        Limits = limits;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            Credentials = null,
            PreAuthenticate = false,
            DefaultProxyCredentials = null,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = limits.ConnectTimeout,
            MaxResponseHeadersLength = 64,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            MaxConnectionsPerServer = 4,
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public DownloadLimits Limits { get; }

    /// <summary>One client per set of limits, so connections are pooled across downloads.</summary>
    public static SafeHttp For(DownloadLimits limits) => Shared.GetOrAdd(limits, static l => new SafeHttp(l));

    /// <summary>Downloads the address; throws <see cref="DownloadException"/> with the reason when there is no body.</summary>
    public async Task<HttpBody> GetAsync(string address, CancellationToken cancel = default)
    {
        if (!WebAddress.TryParse(address, out var uri, out var why)) throw new DownloadException("refused: " + why);
        using var total = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        total.CancelAfter(Limits.TotalTimeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/jpeg"));
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, total.Token).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    if (hop >= Limits.MaxRedirects) throw new DownloadException($"more than {Limits.MaxRedirects} redirects");
                    var location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
                    if (!WebAddress.TryResolveRedirect(uri, location, out uri, out why)) throw new DownloadException("refused " + why);
                    continue;
                }
                var bytes = await ReadBody(response, total.Token).ConfigureAwait(false);
                return new HttpBody((int)response.StatusCode, bytes);
            }
        }
        // However the cut-off shows itself (a cancelled read, a closed stream), past the total time it is the timeout.
        catch (Exception e) when (e is not DownloadException && total.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            throw new DownloadException($"no complete answer within {Limits.TotalTimeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested && e.InnerException is TimeoutException)
        {
            throw new DownloadException($"no connection within {Limits.ConnectTimeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            // The error kind, not the message: messages may quote the address.
            throw new DownloadException(e.InnerException is TimeoutException or OperationCanceledException
                ? $"no connection within {Limits.ConnectTimeout.TotalSeconds:0.###} s"
                : $"request failed ({e.HttpRequestError})");
        }
        catch (IOException)
        {
            throw new DownloadException("the connection broke off");
        }
    }

    private async Task<byte[]> ReadBody(HttpResponseMessage response, CancellationToken cancel)
    {
        long max = Limits.MaxBytes;
        long? declared = response.Content.Headers.ContentLength;
        if (declared > max) throw new DownloadException($"a body of {declared} bytes is over the limit of {max} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream(declared is > 0 ? (int)declared.Value : 64 * 1024);
        var buffer = new byte[81920];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (body.Length + n > max) throw new DownloadException($"the body grew over the limit of {max} bytes");
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
