/*
 * Checks the life of adverts from request to closing: loading after a delay, failing offline,
 * banners, interstitials, the rewarded video and which of them wins the window. Started gives a
 * TestWorld and its AdNetwork, and time moves only through RunFor and Frame, so delays and
 * countdowns are exact to a frame of 0.05 s. An advert needs the network initialised, then Load,
 * then the load delay, before Show has an effect. Results are read from the advert, from the
 * network's on-screen flags and from the objects under ScreenObject.
 */
using System.Numerics;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Device;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Platform.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// Pass false to get a network that is not yet initialised, for tests that watch what happens
    /// before or during Initialize.
    /// </summary>
    private static (TestWorld w, AdNetwork net) Started(bool initialise = true)
    {
        var w = new TestWorld(frameDelta: 0.05f);
        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork; // not the machine's own network
        var net = AdNetwork.For(w.Engine);
        if (initialise) net.Initialize("house-app");
        return (w, net);
    }

    [Fact]
    public void A_load_finishes_after_the_delay_and_only_once_the_network_is_started()
    {
        var (w, net) = Started(initialise: false);
        var ad = net.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty);
        // Much longer than a load takes, but the network is not started, so this time must not
        // count towards the delay.
        w.RunFor(2);
        Assert.False(ad.IsLoaded());
        net.Initialize("house-app");
        // The delay runs from Initialize here: 0.1 s short of it nothing is loaded, and the 0.15 s
        // that follow end one 0.05 s frame past it.
        w.RunFor(net.LoadDelay - 0.1);
        Assert.False(ad.IsLoaded());
        w.RunFor(0.15);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Offline_a_load_never_finishes(bool offlineAtRequest, bool offlineAtEnd)
    {
        var (w, net) = Started();
        string? failure = null;
        var ad = net.CreateInterstitial("unit");
        ad.AdFailedToLoad += (_, why) => failure = why;
        if (offlineAtRequest) w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        ad.Load(AdRequest.Empty);
        // In this case the request goes out while online and the connection drops before the delay
        // is over.
        if (offlineAtEnd) w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        w.RunFor(1);
        // The connection comes back for a second to show that a failed load is not picked up again
        // by itself.
        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        w.RunFor(1);
        Assert.False(ad.IsLoaded());
        Assert.NotNull(failure);
    }

    [Fact]
    public void A_banner_is_320_by_50_at_the_top_centre_of_the_window()
    {
        var (w, net) = Started();
        w.Engine.Screen.Width = 1024;
        w.Engine.Screen.Height = 600;
        var banner = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Empty);
        Assert.False(banner.IsVisible);
        w.RunFor(1);
        Assert.True(banner.IsVisible);
        var strip = net.ScreenObject.Find("Banners/Banner 1")!.GetComponent<Image>()!;
        Assert.Equal(new Vector2(320, 50), strip.Size);
        // Anchors and pivot share the point (0.5, 0), the middle of the top edge, so a zero
        // position keeps the strip centred at any window width.
        Assert.Equal(new Vector2(0.5f, 0f), strip.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0f), strip.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0f), strip.Pivot);
        Assert.Equal(Vector2.Zero, strip.Position);
        // Canvas units are window pixels.
        Assert.Equal(new Vector2(1024, 600), net.ScreenObject.GetComponent<Canvas>()!.ReferenceSize);
        Assert.NotNull(net.ScreenObject.Find("Banners/Banner 1/Art")!.GetComponent<Image>()!.Texture);
    }

    [Fact]
    public void A_banner_hidden_before_it_loads_stays_hidden_and_a_destroyed_one_never_comes_back()
    {
        var (w, net) = Started();
        var hidden = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        hidden.Load(AdRequest.Empty);
        // Hiding comes before the load ends, so finishing the load must not make the banner
        // visible: loaded and visible are separate states.
        hidden.Hide();
        var gone = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        gone.Load(AdRequest.Empty);
        gone.Destroy();
        w.RunFor(1);
        Assert.True(hidden.IsLoaded);
        Assert.False(hidden.IsVisible);
        Assert.False(gone.IsLoaded);
        Assert.Null(net.ScreenObject.Find("Banner 2"));
        // Destroy is final: a later Show on the same banner does nothing.
        gone.Show();
        Assert.False(gone.IsVisible);
    }

    [Fact]
    public void An_interstitial_covers_the_window_until_closed_and_serves_one_show()
    {
        var (w, net) = Started();
        var ad = net.CreateInterstitial("unit");
        int closed = 0;
        ad.AdClosed += (_, _) => closed++;
        ad.Load(AdRequest.Empty);
        w.RunFor(1);
        ad.Show();
        Assert.True(net.InterstitialOnScreen);
        // Showing uses up the load at once, not when the advert closes.
        Assert.False(ad.IsLoaded());
        var screen = net.ScreenObject.Find("Interstitial")!.GetComponent<Image>()!;
        Assert.Equal((Vector2.Zero, Vector2.One), (screen.AnchorMin, screen.AnchorMax));
        Assert.True(screen.RaycastTarget, "the advert takes the clicks meant for the game below it");
        Assert.NotEqual("", net.ScreenObject.Find("Interstitial/Title")!.GetComponent<Label>()!.Text);
        w.Frame();
        net.ScreenObject.Find("Interstitial/Close")!.GetComponent<Button>()!.Click();
        Assert.False(net.InterstitialOnScreen);
        Assert.Equal(1, closed);
        // Nothing was loaded since the first show, so this one must leave the window free.
        ad.Show();
        Assert.False(net.InterstitialOnScreen);
    }

    [Fact]
    public void The_rewarded_video_counts_down_then_rewards_once_and_may_be_closed()
    {
        var (w, net) = Started();
        var video = net.RewardedVideo;
        // The platform shows the texts the game gives it, and reads them again when the language changes.
        var table = new Dictionary<string, string> { [AdTexts.RewardIn] = "Recompensa em {0} s" };
        // A key missing from the table is returned as its own text. The lambda reads the table at
        // each call, so changing an entry below is enough to change the language.
        net.Texts = k => table.GetValueOrDefault(k, k);
        var rewards = new List<Reward>();
        video.Rewarded += (sender, r) => { Assert.Same(video, sender); rewards.Add(r); };
        video.Load(AdRequest.Empty, "unit");
        w.RunFor(1);
        video.Show();
        var countdown = net.ScreenObject.Find("RewardedVideo/Countdown")!.GetComponent<Label>()!;
        var close = net.ScreenObject.Find("RewardedVideo/Close")!;
        // The countdown starts at five seconds, and Close stays inactive until the reward is
        // given.
        Assert.Equal("Recompensa em 5 s", countdown.Text);
        Assert.False(close.ActiveSelf);
        w.RunFor(2.5);
        // Seconds are rounded up: after 2.5 of 5 s, 2.5 are left and 3 is shown.
        Assert.Equal("Recompensa em 3 s", countdown.Text);
        table[AdTexts.RewardIn] = "Reward in {0} s";
        w.Frame();
        Assert.Equal("Reward in 3 s", countdown.Text);
        Assert.Empty(rewards);
        // With the 2.5 s and the single frame before it, this makes 5.15 s, just past the end of
        // the countdown.
        w.RunFor(2.6);
        Assert.Single(rewards);
        Assert.True(close.ActiveSelf);
        // Leaving the finished video open must not pay out a second time.
        w.RunFor(3);
        Assert.Single(rewards);
        close.GetComponent<Button>()!.Click();
        Assert.False(net.RewardedVideoOnScreen);
        Assert.False(video.IsShowing);
    }

    [Fact]
    public void One_full_window_advert_at_a_time()
    {
        var (w, net) = Started();
        var ad = net.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty);
        net.RewardedVideo.Load(AdRequest.Empty, "unit");
        w.RunFor(1);
        // Both adverts are loaded, so only the video already on screen can keep the interstitial
        // from showing.
        net.RewardedVideo.Show();
        ad.Show();
        Assert.False(net.InterstitialOnScreen);
        Assert.True(ad.IsLoaded(), "a skipped show keeps the advert for later");
    }

    [Fact]
    public void The_screens_survive_scene_changes()
    {
        var (w, net) = Started();
        // The new scene builds nothing but a road, so adverts found after the change must have
        // been carried over from before it.
        w.Engine.Scenes.Register("Next", e => e.CreateObject("Road"));
        var banner = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Empty);
        w.RunFor(1);
        w.Engine.LoadScene("Next");
        w.Frame();
        Assert.False(net.ScreenObject.IsDestroyed);
        Assert.True(banner.IsVisible);
        Assert.True(net.ScreenObject.Find("Banners/Banner 1")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("", "unit", "ads: no application identifier in the build configuration; adverts stay off")]
    [InlineData("app", "", "ads: interstitial not loaded: no unit identifier in the build configuration")]
    public void Missing_identifiers_are_said_plainly(string app, string unit, string line)
    {
        // Not initialised by Started, because the test must pass its own application identifier,
        // which may be empty.
        var (w, net) = Started(initialise: false);
        net.Initialize(app);
        net.CreateInterstitial(unit).Load(AdRequest.Empty);
        // No time has run, so the line must be written during Initialize or Load itself and not
        // when the delay ends.
        Assert.Contains(line, w.Captured.Lines);
    }

    [Fact]
    public void The_house_adverts_are_painted_pictures()
    {
        var ads = HouseAds.Create();
        Assert.True(ads.Length >= 3);
        Assert.All(ads, a =>
        {
            // The adverts carry text keys, not finished texts, so they can be looked up through
            // the network's Texts in the current language.
            Assert.StartsWith("ads.", a.TitleKey);
            Assert.StartsWith("ads.", a.LineKey);
            Assert.True(a.Art.Pixels.Distinct().Count() > 2, "a picture, not a blank");
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_banner_made_after_a_full_screen_advert_is_still_drawn_under_it(bool interstitial)
    {
        var (w, net) = Started();
        var ui = Rodovia.Platform.UI.UiSystem.Install(w.Engine);
        var ad = net.CreateInterstitial("unit");
        ad.Load(AdRequest.Empty);
        net.RewardedVideo.Load(AdRequest.Empty, "unit");
        w.RunFor(1);
        if (interstitial) ad.Show();
        else net.RewardedVideo.Show();
        // The banner comes later, as a new scene's request does.
        var banner = net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.Load(AdRequest.Empty);
        // One second loads the banner but is shorter than the video's five-second countdown, so
        // the full-screen advert is still up.
        w.RunFor(1);
        Assert.True(banner.IsVisible);
        ui.Layout();
        // The list is in drawing order: what comes later is painted over what comes before.
        var list = ui.DrawList.ToList();
        int strip = list.IndexOf(net.ScreenObject.Find("Banners/Banner 1")!.GetComponent<Image>()!);
        int cover = list.IndexOf(net.ScreenObject.Find(interstitial ? "Interstitial" : "RewardedVideo")!.GetComponent<Image>()!);
        // IndexOf gives -1 for an element that is not drawn, and a missing strip would then pass
        // the order check below.
        Assert.True(strip >= 0 && cover >= 0);
        Assert.True(strip < cover, "the full-screen advert draws over the banner");
    }
}
