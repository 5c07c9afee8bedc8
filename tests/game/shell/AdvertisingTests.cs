/*
 * Exercises the advertising component through a test engine and reads the results from that
 * engine's AdNetwork, the scene and the captured log. World clears the shared instance and builds
 * the engine; Placed also adds the component, which makes its first requests at once. The network
 * starts on the first frame and adverts need further time to load, so tests choose between Frame
 * and RunFor to act before or after loading.
 */
using Rodovia.Game;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;
using Rodovia.Platform.UI;

namespace Rodovia.Tests.Game.Shell;

/// <summary>
/// The component's shared instance is static, so tests that reset it must not overlap. A class that
/// calls World belongs in this collection.
/// </summary>
[CollectionDefinition("Ads", DisableParallelization = true)]
public sealed class AdsCollection;

/// <summary>The advertising component against the house-ad network; the shared instance is reset first.</summary>
[Collection("Ads")]
public class AdvertisingTests
{
    /// <summary>
    /// The order matters: World reads them by index as application, banner, interstitial and
    /// rewarded. They are distinctive strings so that the offline test can search the log for them.
    /// </summary>
    internal static readonly string[] Ids = { "test-app-91", "test-banner-92", "test-interstitial-93", "test-rewarded-94" };

    internal static TestWorld World()
    {
        // Static state outlives a test, so it is cleared before a new component can be created.
        AdmobAds.ResetShared();
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        var config = BuildConfig.Parse($$"""
            { "ads": { "appId": "{{Ids[0]}}", "bannerId": "{{Ids[1]}}", "interstitialId": "{{Ids[2]}}", "rewardedId": "{{Ids[3]}}" } }
            """);
        var w = new TestWorld(options: new EngineOptions { Log = new Log(toStandardError: false), Config = config });
        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork; // not the machine's own network
        return w;
    }

    private static (TestWorld w, AdmobAds ads, AdNetwork net) Placed()
    {
        var w = World();
        // Starting from 30 shows that the 60 seen later was set by the component.
        w.Engine.TargetFrameRate = 30;
        var ads = w.Create("Ads Manager").AddComponent<AdmobAds>();
        return (w, ads, AdNetwork.For(w.Engine));
    }

    [Fact]
    public void Creation_sets_the_frame_rate_and_requests_all_three_before_the_network_starts()
    {
        var (w, _, net) = Placed();
        Assert.Equal(60, w.Engine.TargetFrameRate);
        Assert.False(net.IsInitialized);
        // No frame has run yet, so these requests came from adding the component and were counted
        // before the network was initialised.
        Assert.Equal(1, net.LoadRequests(AdFormat.Banner));
        Assert.Equal(1, net.LoadRequests(AdFormat.Interstitial));
        Assert.Equal(1, net.LoadRequests(AdFormat.RewardedVideo));
        w.Frame();
        Assert.True(net.IsInitialized);
        Assert.Equal(1, net.RewardedVideo.RewardedHandlerCount);
    }

    [Fact]
    public void An_interstitial_shown_before_it_loaded_shows_nothing_and_asks_for_nothing()
    {
        var (w, ads, net) = Placed();
        w.Frame();
        ads.ShowInterestitial();
        // The line is logged on each call, even when nothing appears, so it counts calls and not
        // adverts shown.
        Assert.Equal(1, w.Captured.Count("Mostrou INTERSTITICIAL"));
        Assert.False(net.InterstitialOnScreen);
        Assert.Equal(1, net.LoadRequests(AdFormat.Interstitial));

        w.RunFor(1);
        ads.ShowInterestitial();
        Assert.Equal(2, w.Captured.Count("Mostrou INTERSTITICIAL"));
        Assert.True(net.InterstitialOnScreen);
        // A show that succeeds requests the next interstitial, taking the count from 1 to 2; the
        // failed one left it at 1.
        Assert.Equal(2, net.LoadRequests(AdFormat.Interstitial));
    }

    [Fact]
    public void The_rewarded_video_is_asked_for_again_after_every_show_call()
    {
        var (w, ads, net) = Placed();
        w.Frame();
        ads.ShowVideoRewarded();
        Assert.False(net.RewardedVideoOnScreen);
        // Unlike the interstitial, a failed show also requests another video: 1 from creation, 2
        // after this call, 3 after the next.
        Assert.Equal(2, net.LoadRequests(AdFormat.RewardedVideo));
        w.RunFor(1);
        ads.ShowVideoRewarded();
        Assert.True(net.RewardedVideoOnScreen);
        Assert.Equal(3, net.LoadRequests(AdFormat.RewardedVideo));
    }

    [Fact]
    public void The_reward_changes_nothing_in_the_game()
    {
        var (w, ads, net) = Placed();
        int rewards = 0;
        w.RunFor(1);
        net.RewardedVideo.Rewarded += (_, _) => rewards++;
        ads.ShowVideoRewarded();
        // Runs just past the video's end, since the reward is given for watching it through.
        w.RunFor(net.RewardedVideoLength + 0.1);
        Assert.Equal(1, rewards);
        // The component's own handler ran beside the test's, so this and the empty log show that
        // it neither failed nor wrote anything.
        Assert.Equal(0, w.Engine.HandlerErrors);
        Assert.Empty(w.Captured.Lines);
    }

    [Fact]
    public void Hide_and_destroy_without_a_banner_do_nothing()
    {
        var w = World();
        var holder = w.Create("Ads Manager");
        holder.SetActive(false); // not created yet: no banner was requested
        var ads = holder.AddComponent<AdmobAds>();
        ads.HideBanner();
        ads.DestroyBanner();
        Assert.Equal(0, AdNetwork.For(w.Engine).LoadRequests(AdFormat.Banner));
        Assert.Empty(w.Captured.Lines);
    }

    [Fact]
    public void Banner_operations_hide_show_and_destroy_the_components_banner()
    {
        var (w, ads, net) = Placed();
        w.RunFor(1);
        // The reference is taken while the banner exists, so that its destroyed state can still be
        // read afterwards.
        var banner = net.ScreenObject.Find("Banners/Banner 1")!;
        Assert.True(banner.ActiveSelf, "a loaded banner shows by itself");
        ads.HideBanner();
        Assert.False(banner.ActiveSelf);
        ads.ShowBanner();
        Assert.True(banner.ActiveSelf);
        ads.DestroyBanner();
        w.Frame();
        Assert.True(banner.IsDestroyed);
        // After destruction the component must accept all three calls without an exception,
        // whatever their order.
        ads.HideBanner();
        ads.DestroyBanner();
        ads.ShowBanner();
        Assert.Equal(0, w.Engine.HandlerErrors);
    }

    [Fact]
    public void Each_start_subscribes_once_more_to_the_one_shared_video()
    {
        var w = World();
        w.Create("A").AddComponent<AdmobAds>();
        w.Create("B").AddComponent<AdmobAds>();
        w.Frame();
        var net = AdNetwork.For(w.Engine);
        // Both components subscribe to the same video, so one reward would reach two handlers,
        // while each still requests its own banner.
        Assert.Equal(2, net.RewardedVideo.RewardedHandlerCount);
        Assert.Equal(2, net.LoadRequests(AdFormat.Banner));
    }

    [Fact]
    public void Instance_finds_an_active_component_and_finds_again_after_it_is_gone()
    {
        var w = World();
        // The inactive component is created first, so a search that included inactive objects
        // would return it and fail the test.
        var hidden = w.Create("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<AdmobAds>();
        var first = w.Create("First").AddComponent<AdmobAds>();
        var second = w.Create("Second").AddComponent<AdmobAds>();
        Assert.Same(first, AdmobAds.Instance);
        Assert.Same(first, AdmobAds.Instance);
        w.Engine.Destroy(first.Owner);
        w.Frame();
        Assert.Same(second, AdmobAds.Instance);
    }

    [Fact]
    public void Offline_nothing_loads_and_no_identifier_reaches_the_log()
    {
        var (w, ads, net) = Placed();
        // Placed has already made its requests, but no frame has run, so they too meet an offline
        // device when the network starts.
        w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        ads.RequestBanner();
        ads.RequestInterstitial();
        w.RunFor(2);
        ads.ShowInterestitial();
        ads.ShowVideoRewarded();
        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        w.RunFor(2);
        ads.ShowInterestitial();
        // Being online again is not enough: the failed load is not retried, and showing an
        // unloaded interstitial requests nothing.
        Assert.False(net.InterstitialOnScreen);
        Assert.Contains(w.Captured.Lines, l => l == "ads: interstitial not loaded: the device is offline");
        foreach (var line in w.Captured.Lines)
            foreach (var id in Ids) Assert.DoesNotContain(id, line);
    }

    [Fact]
    public void A_button_bound_to_an_operation_shows_the_advert()
    {
        var (w, ads, net) = Placed();
        w.RunFor(1);
        var button = w.Create("Watch").AddComponent<Button>();
        // The operation is bound by its name as a string, so renaming the method breaks this when
        // run, not when compiled.
        button.OnClick.Bind(ads, "ShowVideoRewarded");
        button.Click();
        Assert.True(net.RewardedVideoOnScreen);
    }
}
