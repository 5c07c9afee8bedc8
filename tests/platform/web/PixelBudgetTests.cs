using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.Web;

namespace Rodovia.Tests.Platform.Web;

/// <summary>Downloads hold at most so many decoded pixels at once; a texture taking them or a cancel gives them back.</summary>
public class PixelBudgetTests
{
    private static ImageDownload Fetch(WebDownloads web, string address)
    {
        var d = web.DownloadImage(address);
        Assert.True(d.WaitUntilDone(TimeSpan.FromSeconds(10)), "the download did not end");
        return d;
    }

    [Fact]
    public void Pixels_beyond_the_budget_are_refused_until_a_texture_takes_or_a_cancel_frees_them()
    {
        using var server = new LoopbackHttpServer();
        server.Map("/img", 200, "image/png", TestImages.Png(32, 32));
        // Room for one 32 x 32 image (4 KB) and a little; a limit no other test uses, so the client is this test's own.
        var web = new WebDownloads(new DownloadLimits { MaxDecodedBytes = 32 * 32 * 4 + 7, TotalTimeout = TimeSpan.FromSeconds(5) });

        var first = Fetch(web, server.Url("/img"));
        Assert.True(first.HasImage, first.Failure);
        var second = Fetch(web, server.Url("/img"));
        Assert.False(second.HasImage);
        Assert.Contains("the most held at once", second.Failure);

        first.LoadInto(new Texture(4, 4), new Log(false));
        var third = Fetch(web, server.Url("/img"));
        Assert.True(third.HasImage, third.Failure);

        third.Cancel();
        Assert.False(third.HasImage);
        var fourth = Fetch(web, server.Url("/img"));
        Assert.True(fourth.HasImage, fourth.Failure);
    }

    [Fact]
    public void A_failed_decode_gives_its_share_back()
    {
        var budget = new PixelBudget(64 * 64 * 4);
        var png = TestImages.Png(64, 64);
        Assert.Null(ImageDecoder.TryDecode(png[..(png.Length / 2)], 4096, budget, out _));
        Assert.Equal(0, budget.Held);
        Assert.NotNull(ImageDecoder.TryDecode(png, 4096, budget, out _));
        Assert.Equal(64 * 64 * 4, budget.Held);
    }
}
