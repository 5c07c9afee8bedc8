/*
 * Loads three ad formats and shows them on request. Creation reads the ad identifiers from the
 * engine's config and requests a banner, an interstitial and a rewarded video; start then
 * initialises the network and subscribes to the reward event. The Show methods use what those
 * requests left in the fields, and the full-screen formats request again so that a later call has
 * something to show. Other code reaches a live component through the static Instance, which draws
 * on a locked list that components join at creation and leave when destroyed.
 */
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// Banner, interstitial and rewarded video: requested at creation, the network initialised at start, shown
/// and hidden by the scene's buttons. Also sets the game's frame rate.
/// </summary>
public class AdmobAds : Component
{
    private string bannerID = "";
    private string InterestitialID = "";
    private string rewardedID = "";
#pragma warning disable CS0414 // kept with the others; nothing reads them
    private string patrocinioID = "";
    private string deviceID = "";
#pragma warning restore CS0414
    private string appId = "";

    private static AdmobAds? instance;
    // What a search of the loaded scene objects can find: every created, not yet destroyed component.
    private static readonly List<AdmobAds> Loaded = new();

    private BannerAd? mBannerAd;
    private InterstitialAd? mInterestitialAd;
    private RewardedVideo? mRewardedAd;

    public static AdmobAds? Instance
    {
        get
        {
            // The cached component is kept even while disabled; only null or a destroyed one
            // starts a new search.
            if (instance == null || instance.IsDestroyed) instance = FindActive();
            return instance;
        }
    }

    protected override void OnCreate()
    {
        // The identifiers are the publisher's, fixed by the build.
        var config = Engine.Config;
        // Read before the requests below, which pass these identifiers on.
        bannerID = config.GetString("ads.bannerId", "");
        InterestitialID = config.GetString("ads.interstitialId", "");
        rewardedID = config.GetString("ads.rewardedId", "");
        appId = config.GetString("ads.appId", "");
        lock (Loaded) Loaded.Add(this);

        Engine.TargetFrameRate = 60;
        RequestBanner();
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    protected override void OnStart()
    {
        var network = AdNetwork.For(Engine);
        network.Texts = Texts.Get;
        network.Initialize(appId);
        mRewardedAd = network.RewardedVideo;
        mRewardedAd.Rewarded += HandleRewardBasedVideoRewarded;
    }

    protected override void OnDestroyed()
    {
        lock (Loaded) Loaded.Remove(this);
    }

    public void RequestBanner()
    {
        mBannerAd = AdNetwork.For(Engine).CreateBanner(bannerID, AdSize.Banner, AdPosition.Top);
        mBannerAd.Load(AdRequest.Empty);
    }

    /// <summary>
    /// Needs RequestBanner to have run first, whereas hiding and destroying accept a null banner.
    /// </summary>
    public void ShowBanner() => mBannerAd!.Show();

    public void HideBanner() => mBannerAd?.Hide();

    public void DestroyBanner() => mBannerAd?.Destroy();

    public void RequestInterstitial()
    {
        mInterestitialAd = AdNetwork.For(Engine).CreateInterstitial(InterestitialID);
        mInterestitialAd.Load(AdRequest.Empty);
    }

    public void ShowInterestitial()
    {
        Engine.Log.Line("Mostrou INTERSTITICIAL");
        // Until the ad has loaded, a call only writes the log line and leaves the pending request
        // alone. Once shown, the field moves on to a newly created ad.
        if (mInterestitialAd != null && mInterestitialAd.IsLoaded())
        {
            mInterestitialAd.Show();
            RequestInterstitial();
        }
    }

    public void RequestRewardBasedVideo()
    {
        mRewardedAd = AdNetwork.For(Engine).RewardedVideo;
        mRewardedAd.Load(AdRequest.Empty, rewardedID);
    }

    public void ShowVideoRewarded()
    {
        if (mRewardedAd != null && mRewardedAd.IsLoaded()) mRewardedAd.Show();
        // Runs whether or not a video was shown, unlike the interstitial's request.
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
    }

    private static AdmobAds? FindActive()
    {
        lock (Loaded)
        {
            for (int i = 0; i < Loaded.Count; i++)
            {
                var a = Loaded[i];
                // The earliest created active component wins; with none active the result is null,
                // and the next read of Instance searches again.
                if (!a.IsDestroyed && a.IsActiveAndEnabled) return a;
            }
        }
        return null;
    }

    /// <summary>Forgets the shared instance and every known component (tests start from a clean slate).</summary>
    internal static void ResetShared()
    {
        instance = null;
        lock (Loaded) Loaded.Clear();
    }
}
