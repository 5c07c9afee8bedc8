/*
 * Checks where adverts land in the window and who receives a click on them, with a whole engine
 * and user interface from UiFixture. Each test overrides the device's reachability, starts the
 * AdNetwork, loads an advert and runs the world past the load delay. Only then is a frame or
 * layout pass run and the advert's rectangle read, found by its path under the network's
 * ScreenObject.
 */
using System.Numerics;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Device;
using Rodovia.Platform.UI;
using Rodovia.Tests.Platform.UI;

namespace Rodovia.Tests.Platform.Ads;

/// <summary>The adverts as the user interface lays them out and sends the pointer to them.</summary>
public class AdLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_banner_lays_out_at_320_by_50_pixels_at_the_top_centre(int w, int h)
    {
        var f = new UiFixture();
        f.World.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        f.World.Engine.Screen.Width = w;
        f.World.Engine.Screen.Height = h;
        var net = AdNetwork.For(f.World.Engine);
        net.Initialize("house-app");
        var banner = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Empty);
        f.World.RunFor(1);
        f.Ui.Layout();
        var strip = net.ScreenObject.Find("Banners/Banner 1")!.GetComponent<Image>()!;
        // Centred means half of the width left over goes on each side: (1280 - 320) / 2 = 480, and
        // (800 - 320) / 2 = 240.
        Assert.Equal(new Rect((w - 320) / 2f, 0, 320, 50), strip.ScreenRect);
        Assert.Contains(strip, f.Ui.DrawList);
    }

    [Fact]
    public void The_interstitial_covers_the_window_takes_the_clicks_and_closes_with_its_button()
    {
        var f = new UiFixture();
        f.World.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        int gameClicks = 0;
        f.Button("Play", new Vector2(600, 340), new Vector2(80, 40), () => gameClicks++);
        var net = AdNetwork.For(f.World.Engine);
        net.Initialize("house-app");
        var ad = net.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty);
        f.World.RunFor(1);
        ad.Show();
        f.World.Frame();
        var screen = net.ScreenObject.Find("Interstitial")!.GetComponent<Image>()!;
        Assert.Equal(new Rect(0, 0, 1280, 720), screen.ScreenRect);

        // The last click of this test hits Play at this same point, so a count of zero here is due
        // to the advert and not to a miss.
        f.ClickAt(new Vector2(640, 360));
        Assert.Equal(0, gameClicks);
        Assert.True(net.InterstitialOnScreen);

        var close = net.ScreenObject.Find("Interstitial/Close")!.GetComponent<Button>()!;
        var r = close.ScreenRect;
        f.ClickAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Assert.False(net.InterstitialOnScreen);
        f.ClickAt(new Vector2(640, 360));
        Assert.Equal(1, gameClicks);
    }
    [Theory]
    [InlineData("Interstitial", 1280, 720)]
    [InlineData("Interstitial", 640, 360)]
    [InlineData("Interstitial", 1920, 1080)]
    [InlineData("RewardedVideo", 640, 360)]
    [InlineData("RewardedVideo", 1280, 720)]
    public void A_full_screen_adverts_picture_headline_line_and_buttons_never_overlap(string screenName, int w, int h)
    {
        var f = new UiFixture();
        f.World.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        f.World.Engine.Screen.Width = w;
        f.World.Engine.Screen.Height = h;
        var net = AdNetwork.For(f.World.Engine);
        net.Initialize("house-app");
        if (screenName == "Interstitial")
        {
            var ad = net.CreateInterstitial("unit");
            ad.Load(AdRequest.Empty);
            f.World.RunFor(1);
            ad.Show();
        }
        else
        {
            net.RewardedVideo.Load(AdRequest.Empty, "unit");
            f.World.RunFor(net.LoadDelay + 1);
            net.RewardedVideo.Show();
        }
        f.World.Frame();
        f.Ui.Layout();
        // A name the screen lacks gives null and is dropped, as is an element that is not shown,
        // such as the video's Close during the countdown. One list of names can so serve both
        // screens.
        var parts = new[] { "Art", "Title", "Line", "Close", "Countdown" }
            .Select(n => net.ScreenObject.Find(screenName + "/" + n)?.GetComponent<UiElement>())
            .Where(p => p != null && f.Ui.IsShown(p))
            .ToList();
        // With too few parts the loops below would compare next to nothing and pass.
        Assert.True(parts.Count >= 3, "the picture, the headline and its line are shown");
        for (int i = 0; i < parts.Count; i++)
        {
            var a = parts[i]!.ScreenRect;
            // The half pixel at the bottom allows for rounding when the layout is scaled to the
            // window.
            Assert.True(a.Y >= 0 && a.Y + a.Height <= h + 0.5f, $"{parts[i]!.Owner.Name} leaves the window: {a}");
            // Stopping below i compares each pair once and no part with itself.
            for (int j = 0; j < i; j++)
            {
                var b = parts[j]!.ScreenRect;
                // The comparisons are strict, so parts that only touch do not overlap: one ending
                // at 100 and one starting at 100 pass.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{parts[i]!.Owner.Name} {a} overlaps {parts[j]!.Owner.Name} {b} at {w}x{h}");
            }
        }
    }
}
