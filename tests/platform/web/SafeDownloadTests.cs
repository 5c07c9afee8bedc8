using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Web;

namespace Rodovia.Tests.Platform.Web;

public class SafeDownloadTests
{
    private static readonly DownloadLimits Quick = new() { TotalTimeout = TimeSpan.FromSeconds(5), ConnectTimeout = TimeSpan.FromSeconds(2) };

    private static ImageDownload Fetch(string address, DownloadLimits? limits = null)
    {
        var d = new WebDownloads(limits ?? Quick).DownloadImage(address);
        Assert.True(d.WaitUntilDone(TimeSpan.FromSeconds(10)), "the download did not end");
        return d;
    }

    /// <summary>A chain of redirects /hop0 → /hop1 → ... → /img, each with a relative or absolute target.</summary>
    private static void Chain(LoopbackHttpServer server, int hops)
    {
        server.Map("/img", 200, "image/png", TestImages.Png(9, 7));
        for (int i = 0; i < hops; i++)
        {
            var next = i + 1 == hops ? "/img" : $"/hop{i + 1}";
            server.MapRedirect($"/hop{i}", i % 2 == 0 ? next : server.Url(next), status: i % 3 == 0 ? 301 : 302);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Redirects_are_followed_up_to_five(int hops, bool arrives)
    {
        using var server = new LoopbackHttpServer();
        Chain(server, hops);
        var d = Fetch(server.Url("/hop0"));
        Assert.Equal(arrives, d.HasImage);
        if (!arrives) Assert.Equal("more than 5 redirects", d.Failure);
        Assert.Equal(arrives ? 1 : 0, server.CountRequestsFor("/img"));
    }

    [Fact]
    public void The_total_timeout_also_covers_a_body_that_stops_coming()
    {
        using var server = new LoopbackHttpServer();
        server.Map("/stall", async (stream, ct) =>
        {
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\n\r\n"), ct);
            await stream.WriteAsync(TestImages.Png(4, 4).AsMemory(0, 40), ct);
            await stream.FlushAsync(ct);
            await Task.Delay(Timeout.Infinite, ct);
        });
        var d = Fetch(server.Url("/stall"), Quick with { TotalTimeout = TimeSpan.FromSeconds(0.5) });
        Assert.False(d.HasImage);
        Assert.Equal("no complete answer within 0.5 s", d.Failure);
    }

    [Fact]
    public void No_cookie_or_credential_is_ever_sent()
    {
        using var server = new LoopbackHttpServer();
        server.MapRedirect("/login", "/img", extraHeaders: "Set-Cookie: session=abc; Path=/\r\nWWW-Authenticate: Basic realm=\"x\"\r\n");
        server.Map("/img", 200, "image/png", TestImages.Png(3, 3));
        var d = Fetch($"http://user:pass@127.0.0.1:{server.Port}/login");
        Assert.True(d.HasImage, d.Failure);
        Assert.Equal(2, server.Requests.Count);
        foreach (var r in server.Requests)
        {
            Assert.DoesNotContain("Cookie", r, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("Authorization", r, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Theory]
    [InlineData("GIF89a\x01\x00\x01\x00", "not a PNG or JPEG image")]
    [InlineData("<html>", "not a PNG or JPEG image")]
    [InlineData("", "an empty body")]
    public void Bytes_are_recognised_by_their_start_not_by_the_content_type(string body, string reason)
    {
        using var server = new LoopbackHttpServer();
        server.Map("/x.png", 200, "image/png", System.Text.Encoding.Latin1.GetBytes(body));
        var d = Fetch(server.Url("/x.png"));
        Assert.False(d.HasImage);
        Assert.Equal("the answer is " + reason, d.Failure);
    }

    [Fact]
    public void A_truncated_image_does_not_decode_and_nothing_breaks()
    {
        var png = TestImages.Png(64, 64);
        var image = ImageDecoder.TryDecode(png[..(png.Length / 2)], 4096, out var reason);
        Assert.Null(image);
        Assert.StartsWith("an image that does not decode", reason);
    }

    [Fact]
    public void The_size_limit_is_checked_on_each_side()
    {
        Assert.NotNull(ImageDecoder.TryDecode(TestImages.Png(16, 8), 16, out _));
        Assert.Null(ImageDecoder.TryDecode(TestImages.Png(17, 8), 16, out var wide));
        Assert.Null(ImageDecoder.TryDecode(TestImages.Png(8, 17), 16, out var tall));
        Assert.Contains("17 x 8", wide);
        Assert.Contains("8 x 17", tall);
    }

    [Fact]
    public void Loading_into_a_texture_before_the_end_is_refused_and_the_texture_is_untouched()
    {
        using var server = new LoopbackHttpServer();
        server.MapSilent("/wait");
        var d = new WebDownloads(Quick).DownloadImage(server.Url("/wait"));
        var t = new Texture(4, 4, TextureFormat.Dxt1);
        Assert.Throws<InvalidOperationException>(() => d.LoadInto(t, new Log(false)));
        Assert.Equal((4, 4, TextureFormat.Dxt1), (t.Width, t.Height, t.Format));
    }

    [Fact]
    public void One_download_loaded_into_two_textures_gives_each_its_own_pixels()
    {
        using var server = new LoopbackHttpServer();
        server.Map("/img", 200, "image/png", TestImages.Png(5, 5));
        var d = Fetch(server.Url("/img"));
        var a = new Texture(4, 4, TextureFormat.Dxt1);
        var b = new Texture(4, 4, TextureFormat.Dxt1);
        d.LoadInto(a, new Log(false));
        d.LoadInto(b, new Log(false));
        a.SetPixel(0, 0, Rodovia.Platform.Maths.Color.Green);
        Assert.Equal((5, 5, TextureFormat.Rgba32), (b.Width, b.Height, b.Format));
        Assert.True(b.GetPixel(0, 0).R > 0.8f);
    }

    [Theory]
    [InlineData("http://a.example/x.png", true, "")]
    [InlineData("HTTPS://a.example:8443/x.jpg?v=1", true, "")]
    [InlineData("file:///etc/passwd", false, "a file: address (only http and https are fetched)")]
    [InlineData("/etc/passwd", false, "not an absolute web address")]
    [InlineData("a.example/x.png", false, "not an absolute web address")]
    [InlineData("javascript:alert(1)", false, "a javascript: address (only http and https are fetched)")]
    [InlineData("http:///x.png", false, "not an absolute web address")]
    [InlineData("", false, "no address")]
    public void Only_absolute_http_and_https_addresses_are_fetched(string text, bool ok, string reason)
    {
        Assert.Equal(ok, WebAddress.TryParse(text, out var uri, out var why));
        Assert.Equal(reason, why);
        if (ok) Assert.True(uri.IsAbsoluteUri);
    }

    [Fact]
    public void User_information_is_dropped_from_what_is_fetched()
    {
        Assert.True(WebAddress.TryParse("http://ana:segredo@a.example/x.png", out var uri, out _));
        Assert.Equal("", uri.UserInfo);
        Assert.Equal("a.example", uri.Host);
    }

    [Theory]
    [InlineData("/b.png", "http://a.example/b.png")]
    [InlineData("c/d.png", "http://a.example/dir/c/d.png")]
    [InlineData("//other.example/e.png", "http://other.example/e.png")]
    [InlineData("https://u:p@other.example/f.png", "https://other.example/f.png")]
    public void Redirect_targets_resolve_against_the_answering_address(string location, string expected)
    {
        Assert.True(WebAddress.TryResolveRedirect(new Uri("http://a.example/dir/page"), location, out var uri, out var why), why);
        Assert.Equal(expected, uri.AbsoluteUri);
    }

    [Theory]
    [InlineData("http://u:p@a.example:8080/s/k.png?key=1#f", "'http://a.example:8080/s/k.png'")]
    [InlineData("https://a.example/k.png?sig=xyz", "'https://a.example/k.png'")]
    [InlineData("not an address?secret=1", "'not an address'")]
    [InlineData("ftp://me:pw@host/x?y", "'host/x'")]
    [InlineData("line\nbreak", "'linebreak'")]
    public void Addresses_in_the_log_carry_no_user_information_or_query(string text, string shown)
    {
        Assert.Equal(shown, WebAddress.ForLog(text));
    }

    [Fact]
    public void Limits_come_from_the_build_and_unusable_values_keep_their_defaults()
    {
        var good = DownloadLimits.FromConfig(BuildConfig.Parse("""{ "download": { "connectTimeoutSeconds": 1.5, "totalTimeoutSeconds": 7, "maxBytes": 1000, "maxImageSide": 512, "maxRedirects": 2 } }"""));
        Assert.Equal(new DownloadLimits { ConnectTimeout = TimeSpan.FromSeconds(1.5), TotalTimeout = TimeSpan.FromSeconds(7), MaxBytes = 1000, MaxImageSide = 512, MaxRedirects = 2 }, good);
        var bad = DownloadLimits.FromConfig(BuildConfig.Parse("""{ "download": { "connectTimeoutSeconds": -1, "totalTimeoutSeconds": "soon", "maxBytes": 0, "maxRedirects": -3 } }"""));
        Assert.Equal(DownloadLimits.Default, bad);
        Assert.Equal(DownloadLimits.Default, DownloadLimits.FromConfig(new BuildConfig()));
    }

    [Fact]
    public void The_games_build_sets_the_documented_limits()
    {
        var limits = DownloadLimits.FromConfig(BuildConfig.Load(Rodovia.GameApp.ConfigPath));
        Assert.Equal(TimeSpan.FromSeconds(5), limits.ConnectTimeout);
        Assert.Equal(TimeSpan.FromSeconds(20), limits.TotalTimeout);
        Assert.Equal(16L * 1024 * 1024, limits.MaxBytes);
        Assert.Equal(4096, limits.MaxImageSide);
        Assert.Equal(5, limits.MaxRedirects);
    }
}
