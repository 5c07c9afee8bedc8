using System.Diagnostics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.Rendering;
using Rodovia.Platform.UI;
using Rodovia.Platform.Web;
using Rodovia.Tests.Platform.Web;

namespace Rodovia.Tests.Game.Livery;

/// <summary>A bus with a skin button, against a loopback server.</summary>
internal sealed class SkinFixture : IDisposable
{
    public SkinFixture(double totalTimeout = 5, long maxBytes = 16 * 1024 * 1024)
    {
        var config = BuildConfig.Parse($$"""
            { "download": { "connectTimeoutSeconds": 2, "totalTimeoutSeconds": {{totalTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                            "maxBytes": {{maxBytes}}, "maxImageSide": 4096, "maxRedirects": 5 } }
            """);
        World = new TestWorld(options: new EngineOptions { Log = new Log(toStandardError: false), Config = config });
        World.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork; // the loopback server counts, whatever the machine has
        var bus = World.Create("Bus");
        Renderer = bus.AddComponent<MeshRenderer>();
        SceneMaterial = new Material("paint") { MainTexture = Original };
        Renderer.SharedMaterials = new[] { SceneMaterial };
        Skin = bus.AddComponent<URL_texture>();
        Input = World.Create("Canvas").AddComponent<TextInput>();
        Skin.inputText = Input;
        World.Frame();
    }

    public LoopbackHttpServer Server { get; } = new();
    public TestWorld World { get; }
    public MeshRenderer Renderer { get; }
    public URL_texture Skin { get; }
    public TextInput Input { get; }
    public Texture Original { get; } = new(2, 2) { Name = "scene skin" };
    public Material SceneMaterial { get; }

    public Texture Shown => Renderer.Material!.MainTexture!;

    public void Press(string address)
    {
        Input.Text = address;
        Skin.skin();
    }

    /// <summary>Runs frames until the condition holds; a bounded wait in real time, as downloads take real time.</summary>
    public void RunUntil(Func<bool> condition, int timeoutMs = 8000)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("the skin did not change in time");
            World.Frame();
            Thread.Sleep(2);
        }
    }

    public string[] WebLines => World.Captured.Lines.Where(l => l.StartsWith("web: ", StringComparison.Ordinal)).ToArray();

    public void Dispose() => Server.Dispose();
}

public class SkinTests
{
    public static TheoryData<string, int, int> Images => new() { { "png", 37, 21 }, { "jpg", 40, 30 } };

    [Theory]
    [MemberData(nameof(Images))]
    public void An_image_is_applied_with_its_size_whatever_the_server_calls_it(string kind, int w, int h)
    {
        using var f = new SkinFixture();
        var bytes = kind == "png" ? TestImages.Png(w, h) : TestImages.Jpeg(w, h);
        f.Server.Map("/skin", 200, "text/plain", bytes);
        f.Press(f.Server.Url("/skin"));
        f.RunUntil(() => f.Shown != f.Original);
        Assert.Equal((w, h), (f.Shown.Width, f.Shown.Height));
        var corner = f.Shown.GetPixel(0, 0);
        Assert.True(corner.R > 0.8f && corner.B < 0.2f, $"top-left pixel should be red, is {corner}");
        var far = f.Shown.GetPixel(w - 1, h - 1);
        Assert.True(far.B > 0.8f && far.R < 0.2f, $"bottom-right pixel should be blue, is {far}");
        Assert.Empty(f.WebLines);
        // Only the renderer's own instance changed: the scene's material, shared with other buses, keeps its skin.
        Assert.Same(f.Original, f.SceneMaterial.MainTexture);
    }

    [Fact]
    public void The_press_returns_at_once_and_frames_run_while_the_download_is_out()
    {
        using var f = new SkinFixture();
        f.Server.Map("/slow", 200, "image/png", TestImages.Png(10, 10), delayMs: 300);
        f.Press(f.Server.Url("/slow"));
        long frame = f.World.Engine.Clock.FrameCount;
        f.World.Frame(3);
        Assert.Equal(frame + 3, f.World.Engine.Clock.FrameCount);
        Assert.Same(f.Original, f.Shown);
        f.RunUntil(() => f.Shown != f.Original);
        Assert.Equal(TextureFormat.Rgba32, f.Shown.Format);
    }

    [Fact]
    public void Editing_the_address_during_a_download_does_not_change_that_request()
    {
        using var f = new SkinFixture();
        f.Server.Map("/first", 200, "image/png", TestImages.Png(10, 10), delayMs: 200);
        f.Server.Map("/second", 200, "image/png", TestImages.Png(20, 20));
        f.Press(f.Server.Url("/first"));
        f.Input.Text = f.Server.Url("/second");
        f.RunUntil(() => f.Shown != f.Original);
        Assert.Equal(10, f.Shown.Width);
        Assert.Equal(1, f.Server.CountRequestsFor("/first"));
        Assert.Equal(0, f.Server.CountRequestsFor("/second"));
    }

    [Fact]
    public void A_new_press_cancels_the_download_under_way_and_the_last_press_decides()
    {
        using var f = new SkinFixture();
        f.Server.Map("/late", 200, "image/png", TestImages.Png(11, 11), delayMs: 700);
        f.Server.Map("/early", 200, "image/png", TestImages.Png(22, 22));
        f.Press(f.Server.Url("/late"));
        var first = f.Skin.Downloading!;
        f.Press(f.Server.Url("/early"));
        Assert.True(first.IsCancelled);
        Assert.True(first.WaitUntilDone(TimeSpan.FromSeconds(10)));
        Assert.Equal(ImageDownload.CancelledReason, first.Failure);
        f.RunUntil(() => f.Shown.Width == 22);
        f.World.Frame(5);
        Assert.Equal(22, f.Shown.Width);
        Assert.Null(f.Skin.Downloading);
        Assert.Equal(1, f.Server.CountRequestsFor("/early"));
        Assert.Empty(f.WebLines);
    }

    [Fact]
    public void Destroying_the_bus_cancels_its_download()
    {
        using var f = new SkinFixture();
        f.Server.Map("/late", 200, "image/png", TestImages.Png(11, 11), delayMs: 700);
        f.Press(f.Server.Url("/late"));
        var running = f.Skin.Downloading!;
        f.World.Engine.Destroy(f.Skin.Owner);
        f.World.Frame();
        Assert.True(running.IsCancelled);
    }

    [Fact]
    public void An_empty_address_logs_No_url_and_nothing_else_happens()
    {
        using var f = new SkinFixture();
        f.Press("");
        f.World.Frame(3);
        Assert.Equal(1, f.World.Captured.Count("No url"));
        Assert.Same(f.Original, f.Shown);
        Assert.Empty(f.Server.Requests);
    }

    [Fact]
    public void Offline_a_press_does_nothing_at_all()
    {
        using var f = new SkinFixture();
        f.World.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        f.Server.Map("/skin", 200, "image/png", TestImages.Png(8, 8));
        f.Press(f.Server.Url("/skin"));
        f.Press("");
        f.World.Frame(5);
        Assert.Same(f.Original, f.Shown);
        Assert.Empty(f.World.Captured.Lines);
        Assert.Empty(f.Server.Requests);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "error page", "HTTP 404, and the answer is not a PNG or JPEG image" },
        { "declared body over the limit", "a body of 100000 bytes is over the limit of 65536 bytes" },
        { "streamed body over the limit", "the body grew over the limit of 65536 bytes" },
        { "no answer", "no complete answer within 0.5 s" },
        { "redirect to file", "refused a redirect to a file: address" },
        { "huge image header", "an image of 100000 x 100000 pixels, over the limit of 4096 x 4096" },
        { "refused address", "refused: a ftp: address" },
        { "only spaces", "refused: not an absolute web address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void What_is_not_an_image_shows_the_pattern_with_one_log_line_and_the_game_goes_on(string what, string reason)
    {
        // Only the silent server needs the short timeout; the others get time to answer on a busy machine.
        using var f = new SkinFixture(totalTimeout: what == "no answer" ? 0.5 : 10, maxBytes: 65536);
        var big = new byte[100000];
        TestImages.Png(4, 4).CopyTo(big, 0);
        f.Server.Map("/big", 200, "image/png", big);
        f.Server.Map("/stream", 200, "image/png", big, declareLength: false);
        f.Server.MapSilent("/silent");
        f.Server.MapRedirect("/tofile", "file:///etc/passwd");
        f.Server.Map("/huge", 200, "image/png", TestImages.PngClaiming(100000, 100000));
        string address = what switch
        {
            "error page" => f.Server.Url("/missing"),
            "declared body over the limit" => f.Server.Url("/big"),
            "streamed body over the limit" => f.Server.Url("/stream"),
            "no answer" => f.Server.Url("/silent"),
            "redirect to file" => f.Server.Url("/tofile"),
            "huge image header" => f.Server.Url("/huge"),
            "refused address" => "ftp://127.0.0.1/skin.png",
            _ => "   ",
        };
        f.Press(address);
        f.RunUntil(() => f.Shown != f.Original);
        Assert.True(NotAnImage.IsShownBy(f.Shown));
        var line = Assert.Single(f.WebLines);
        Assert.Contains(reason, line);
        f.World.Frame(3);
        Assert.Equal(0, f.World.Engine.HandlerErrors);
        Assert.Equal(0, f.World.Log.ErrorCount);
    }

    [Fact]
    public void The_log_line_shows_the_address_without_user_information_or_query()
    {
        using var f = new SkinFixture();
        f.Press($"http://ana:segredo@127.0.0.1:{f.Server.Port}/nada.png?token=abc123#x");
        f.RunUntil(() => f.Shown != f.Original);
        var line = Assert.Single(f.WebLines);
        Assert.Contains($"'http://127.0.0.1:{f.Server.Port}/nada.png'", line);
        foreach (var secret in new[] { "ana", "segredo", "token", "abc123" }) Assert.DoesNotContain(secret, line);
        // Nor were the user's credentials sent.
        var request = Assert.Single(f.Server.Requests);
        Assert.DoesNotContain("Authorization", request, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Each_skin_refills_the_buses_one_skin_texture_and_lets_the_replaced_pixels_go()
    {
        using var f = new SkinFixture();
        f.Server.Map("/a", 200, "image/png", TestImages.Png(6, 6));
        f.Server.Map("/b", 200, "image/png", TestImages.Png(12, 12));
        f.Press(f.Server.Url("/a"));
        f.RunUntil(() => f.Shown != f.Original);
        var skin = f.Shown;
        var replaced = WeakPixels(skin);
        int version = skin.Version;
        f.Press(f.Server.Url("/b"));
        f.RunUntil(() => skin.Version != version);
        Assert.Same(skin, f.Shown);
        Assert.Equal(12, f.Shown.Width);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(replaced.IsAlive, "the replaced skin's pixels are still held");
    }

    // Not inlined, so no local of the caller keeps the array.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakPixels(Texture t) => new(t.Pixels);

    [Theory]
    [InlineData(404, "image/png", false, "screens.skin.failedStatus")]
    [InlineData(200, "text/html", false, "screens.skin.failed")]
    [InlineData(200, "image/png", true, "screens.skin.done")]
    public void What_became_of_a_skin_shows_on_the_panel_while_the_log_keeps_its_reason(int status, string type, bool image, string key)
    {
        Rodovia.Shell.Texts.SetLanguage(Rodovia.Shell.Texts.Portuguese);
        using var f = new SkinFixture();
        var message = f.World.Create("Mensagem").AddComponent<Label>();
        f.Skin.Mensagem = message;
        var body = image ? TestImages.Png(6, 6) : System.Text.Encoding.UTF8.GetBytes("<html>no image here</html>");
        f.Server.Map("/skin", status, type, body);
        f.Press(f.Server.Url("/skin"));
        f.World.Frame();
        Assert.Equal(Rodovia.Shell.Texts.Get("screens.skin.loading"), message.Text);
        f.RunUntil(() => f.Skin.Downloading == null);
        f.World.Frame();
        string expected = key == "screens.skin.failedStatus" ? Rodovia.Shell.Texts.Format(key, status) : Rodovia.Shell.Texts.Get(key);
        Assert.Equal(expected, message.Text);
        if (!image) Assert.NotEmpty(f.World.Captured.Lines);
    }
}
