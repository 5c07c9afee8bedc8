using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Rodovia.Platform.Web;

/// <summary>Why a download gave no body; the message is written for the log and names no address.</summary>
public sealed class DownloadException(string message) : Exception(message);

/// <summary>A downloaded body with the status that came with it.</summary>
public readonly record struct HttpBody(int StatusCode, byte[] Bytes);

/// <summary>Why the address a connection would reach is not connected to.</summary>
internal sealed class RefusedAddressException(string message) : Exception(message);

/// <summary>
/// Fetches an address that a player typed, in the standard safe form: http and https only, also after
/// each redirect (followed here, at most <see cref="DownloadLimits.MaxRedirects"/>), a connect timeout and a
/// total timeout, a body limit checked on the declared length and while reading, no cookies, no
/// credentials, no decompression. Where it connects is checked on the address actually connected to, after
/// the name is resolved: never the IPv4 link-local range (cloud metadata), an unspecified or broadcast address;
/// and once a download has reached a public address, none of its redirects leads into this machine or the local
/// network. An address the player typed that is on the local network is fetched (a skin on one's own machine).
/// </summary>
public sealed class SafeHttp
{
    private static readonly ConcurrentDictionary<DownloadLimits, SafeHttp> Shared = new();

    /// <summary>One download's way through its redirects: whether it has been on the internet yet.</summary>
    private sealed class Journey
    {
        public volatile bool ReachedPublic;
    }

    private static readonly HttpRequestOptionsKey<Journey> JourneyKey = new("rodovia.journey");

    private readonly HttpClient _client;
    private readonly Func<IPAddress, AddressKind> _classify;

    public SafeHttp(DownloadLimits limits) : this(limits, null) { }

    /// <param name="classify">Sorts the addresses connected to; tests stand a loopback server in for a public one.</param>
    internal SafeHttp(DownloadLimits limits, Func<IPAddress, AddressKind>? classify)
    {
        Limits = limits;
        _classify = classify ?? NetworkAddresses.Classify;
        Pixels = new PixelBudget(limits.MaxDecodedBytes);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectChecked,
            // A proxy would be what is connected to, and it would reach whatever it is asked for.
            UseProxy = false,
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

    /// <summary>The decoded pixels that downloads through this client hold at once.</summary>
    public PixelBudget Pixels { get; }

    /// <summary>One client per set of limits, so connections are pooled across downloads.</summary>
    public static SafeHttp For(DownloadLimits limits) => Shared.GetOrAdd(limits, static l => new SafeHttp(l));

    /// <summary>Downloads the address; throws <see cref="DownloadException"/> with the reason when there is no body.</summary>
    public async Task<HttpBody> GetAsync(string address, CancellationToken cancel = default)
    {
        if (!WebAddress.TryParse(address, out var uri, out var why)) throw new DownloadException("refused: " + why);
        var journey = new Journey();
        using var total = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        total.CancelAfter(Limits.TotalTimeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Options.Set(JourneyKey, journey);
                // Every hop connects afresh, so every hop's address is checked; a pooled connection would skip it.
                request.Headers.ConnectionClose = true;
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
        catch (HttpRequestException e) when (Refusal(e) is { } refused)
        {
            throw new DownloadException("refused: " + refused.Message);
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

    private static RefusedAddressException? Refusal(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is RefusedAddressException r) return r;
        return null;
    }

    /// <summary>Resolves the host, and connects to the first of its addresses that the rules allow.</summary>
    private async ValueTask<Stream> ConnectChecked(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var journey = context.InitialRequestMessage.Options.TryGetValue(JourneyKey, out var j) ? j : new Journey();
        var host = context.DnsEndPoint.Host;
        var addresses = IPAddress.TryParse(host.AsSpan().Trim("[]"), out var literal)
            ? [literal]
            : await Dns.GetHostAddressesAsync(host, cancel).ConfigureAwait(false);
        string? refused = null;
        Exception? failed = null;
        foreach (var address in addresses)
        {
            var kind = _classify(address);
            if (kind == AddressKind.Refused) { refused = "an address of the link-local, unspecified or broadcast ranges"; continue; }
            if (kind == AddressKind.Local && journey.ReachedPublic) { refused = "a redirect from the internet into the local network"; continue; }
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, context.DnsEndPoint.Port), cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                socket.Dispose();
                if (e is OperationCanceledException) throw;
                failed = e;
                continue;
            }
            if (kind == AddressKind.Public) journey.ReachedPublic = true;
            return new NetworkStream(socket, ownsSocket: true);
        }
        if (refused != null && failed == null) throw new RefusedAddressException(refused);
        throw failed ?? new SocketException((int)SocketError.HostNotFound);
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
