using System.Net;
using Rodovia.Platform.Web;

namespace Rodovia.Tests.Platform.Web;

/// <summary>Where a download may connect: checked on the address connected to, after the name is resolved.</summary>
public class AddressRulesTests
{
    /// <summary>
    /// Kept short so a connection that hangs still ends: the 5 s total is well within the 10 s that
    /// the download test waits.
    /// </summary>
    private static readonly DownloadLimits Quick = new() { TotalTimeout = TimeSpan.FromSeconds(5), ConnectTimeout = TimeSpan.FromSeconds(2) };

    [Theory]
    [InlineData("8.8.8.8", AddressKind.Public)]
    [InlineData("172.32.0.1", AddressKind.Public)]
    [InlineData("2001:4860::8888", AddressKind.Public)]
    [InlineData("127.0.0.1", AddressKind.Local)]
    [InlineData("127.255.0.9", AddressKind.Local)]
    [InlineData("10.1.2.3", AddressKind.Local)]
    [InlineData("172.16.0.1", AddressKind.Local)]
    [InlineData("172.31.255.255", AddressKind.Local)]
    [InlineData("192.168.1.20", AddressKind.Local)]
    [InlineData("100.64.0.1", AddressKind.Local)]
    [InlineData("::1", AddressKind.Local)]
    [InlineData("fe80::1", AddressKind.Local)]
    [InlineData("fd12:3456::1", AddressKind.Local)]
    [InlineData("::ffff:127.0.0.1", AddressKind.Local)]
    [InlineData("::ffff:10.0.0.1", AddressKind.Local)]
    [InlineData("169.254.169.254", AddressKind.Refused)]
    [InlineData("169.254.0.1", AddressKind.Refused)]
    [InlineData("::ffff:169.254.169.254", AddressKind.Refused)]
    [InlineData("64:ff9b::a9fe:a9fe", AddressKind.Refused)]
    [InlineData("2002:a9fe:a9fe::1", AddressKind.Refused)]
    [InlineData("0.0.0.0", AddressKind.Refused)]
    [InlineData("::", AddressKind.Refused)]
    [InlineData("255.255.255.255", AddressKind.Refused)]
    [InlineData("224.0.0.1", AddressKind.Refused)]
    public void Addresses_are_sorted_with_ipv4_inside_ipv6_read_as_ipv4(string address, AddressKind kind)
    {
        Assert.Equal(kind, NetworkAddresses.Classify(IPAddress.Parse(address)));
    }

    // The metadata address in the forms a host can be written in: each is refused before any connection.
    [Theory]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    [InlineData("http://2852039166/latest/meta-data/")]
    [InlineData("http://0xa9fea9fe/")]
    [InlineData("http://0251.0376.0251.0376/")]
    [InlineData("http://169.254.43518/")]
    [InlineData("http://[::ffff:169.254.169.254]/")]
    [InlineData("http://[::ffff:a9fe:a9fe]/")]
    [InlineData("http://0.0.0.0:1/")]
    public void The_metadata_range_and_unspecified_addresses_are_refused_in_every_form(string address)
    {
        // The numeric hosts all mean one address: 169 * 256 + 254 = 43518 joins the last two
        // parts, 2852039166 joins all four, and octal 0251 and 0376 are 169 and 254. A filter on
        // the text alone would miss these.
        var d = new WebDownloads(Quick).DownloadImage(address);
        // True means only that the download has ended, in success or failure; the next two checks
        // tell which.
        Assert.True(d.WaitUntilDone(TimeSpan.FromSeconds(10)));
        Assert.False(d.HasImage);
        Assert.Equal("refused: an address of the link-local, unspecified or broadcast ranges", d.Failure);
    }

    // The loopback server stands in for a public one; what it redirects to keeps its real kind.
    [Theory]
    [InlineData("http://127.0.0.2:{port}/img")]
    [InlineData("http://2130706434:{port}/img")]
    [InlineData("http://0x7f000002:{port}/img")]
    [InlineData("http://127.2:{port}/img")]
    [InlineData("http://[::1]:{port}/img")]
    [InlineData("http://[::ffff:127.0.0.2]:{port}/img")]
    [InlineData("http://10.0.0.1:{port}/img")]
    [InlineData("http://192.168.0.1:{port}/img")]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    public void A_redirect_from_a_public_address_never_reaches_the_local_network(string target)
    {
        using var server = new LoopbackHttpServer();
        // The server's port is known only at run time, so the rows carry a marker that is filled
        // in here.
        server.MapRedirect("/go", target.Replace("{port}", server.Port.ToString()));
        server.Map("/img", 200, "image/png", TestImages.Png(3, 3));
        var http = new SafeHttp(Quick, a => a.Equals(IPAddress.Loopback) ? AddressKind.Public : NetworkAddresses.Classify(a));

        var e = Assert.ThrowsAny<DownloadException>(() => http.GetAsync(server.Url("/go")).GetAwaiter().GetResult());
        Assert.StartsWith("refused: ", e.Message);
        // The refusal has to come before the request is sent; an image fetched and then thrown
        // away would fail here.
        Assert.Equal(0, server.CountRequestsFor("/img"));
    }

    [Fact]
    public void A_redirect_between_public_addresses_and_a_typed_local_address_are_fetched()
    {
        using var server = new LoopbackHttpServer();
        server.MapRedirect("/go", "/img");
        server.Map("/img", 200, "image/png", TestImages.Png(3, 3));
        var asPublic = new SafeHttp(Quick, a => a.Equals(IPAddress.Loopback) ? AddressKind.Public : NetworkAddresses.Classify(a));
        Assert.Equal(200, asPublic.GetAsync(server.Url("/go")).GetAwaiter().GetResult().StatusCode);
        // As typed, the loopback server is the player's own machine: allowed, and so are its redirects within it.
        Assert.Equal(200, new SafeHttp(Quick).GetAsync(server.Url("/go")).GetAwaiter().GetResult().StatusCode);
        // Each of the two fetches asks for /go and then /img, so both clients really followed the
        // redirect.
        Assert.Equal(4, server.Requests.Count);
    }

    [Theory]
    [InlineData("http://a.example/\u202Egnp.png")]
    [InlineData("http://a.example/\u2066x\u2069.png")]
    [InlineData("http://a.example/\u202A.png")]
    [InlineData("http://a.example/x\u0007.png")]
    public void An_address_with_a_text_direction_or_control_character_is_refused(string address)
    {
        Assert.False(WebAddress.TryParse(address, out _, out var why));
        Assert.Equal("an address with control or text-direction characters", why);
        // A redirect target is resolved by a separate method against the page it came from, so the
        // same characters must be refused there as well.
        Assert.False(WebAddress.TryResolveRedirect(new Uri("http://a.example/"), address, out _, out _));
    }
}
