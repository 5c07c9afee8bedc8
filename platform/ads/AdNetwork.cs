using Rodovia.Platform.Core;

namespace Rodovia.Platform.Ads;

/// <summary>
/// The advertising network of one game. There is no outside network to reach, so it serves the game's own
/// house adverts: a load finishes a short while after it was asked for (and after initialisation) when the
/// device is online, and fails when it is offline. Everything runs on the frame thread, timed by the game
/// clock. Unit and application identifiers are never logged.
/// </summary>
public sealed class AdNetwork
{
    private readonly Engine _engine;
    private readonly List<(AdUnit ad, double requestedAt)> _pending = new();
    private readonly HouseAd[] _houseAds;
    private readonly int[] _requests = new int[3];
    private int _nextAd;
    private double _initializedAt;

    private AdNetwork(Engine engine)
    {
        _engine = engine;
        _houseAds = HouseAds.Create();
        Screens = new AdScreens(engine, this);
        RewardedVideo = new RewardedVideo(this);
    }

    /// <summary>The network of the engine, made on first use.</summary>
    public static AdNetwork For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Service(static e => new AdNetwork(e));
    }

    /// <summary>Gives the text a player reads for a key (<see cref="AdTexts"/>, <see cref="HouseAd.TitleKey"/>); the game sets its language table. Unset, a key reads as itself.</summary>
    public Func<string, string> Texts { get; set; } = static key => key;

    /// <summary>Seconds of game clock between a request (or initialisation, if later) and its advert being ready.</summary>
    public float LoadDelay { get; set; } = 0.5f;

    /// <summary>Length of the rewarded video's countdown, seconds of game clock.</summary>
    public float RewardedVideoLength { get; set; } = 5f;

    public bool IsInitialized { get; private set; }

    /// <summary>The one shared rewarded-video object.</summary>
    public RewardedVideo RewardedVideo { get; }

    internal AdScreens Screens { get; }

    /// <summary>Whether an interstitial covers the window now.</summary>
    public bool InterstitialOnScreen => Screens.InterstitialShowing;

    /// <summary>Whether the rewarded video covers the window now.</summary>
    public bool RewardedVideoOnScreen => Screens.RewardedShowing;

    /// <summary>The persistent object that holds the adverts' canvas.</summary>
    public SceneObject ScreenObject => Screens.Root;

    internal Engine Engine => _engine;

    /// <summary>Loads asked for so far, by format.</summary>
    public int LoadRequests(AdFormat format) => _requests[(int)format];

    /// <summary>Starts the network with the application identifier; loads asked for before then wait for it.</summary>
    public void Initialize(string appId)
    {
        if (IsInitialized) return;
        if (string.IsNullOrWhiteSpace(appId))
        {
            _engine.Log.Info("ads", "no application identifier in the build configuration; adverts stay off");
            return;
        }
        IsInitialized = true;
        _initializedAt = _engine.Clock.GameTimeExact;
    }

    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    internal void RequestLoad(AdUnit ad)
    {
        _requests[(int)ad.Format]++;
        CancelLoad(ad);
        if (string.IsNullOrWhiteSpace(ad.UnitId)) { Fail(ad, "no unit identifier in the build configuration"); return; }
        if (!_engine.Device.IsReachable) { Fail(ad, "the device is offline"); return; }
        _pending.Add((ad, _engine.Clock.GameTimeExact));
    }

    internal void CancelLoad(AdUnit ad)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].ad == ad) _pending.RemoveAt(i);
    }

    private void Fail(AdUnit ad, string reason)
    {
        _engine.Log.Info("ads", $"{ad.KindName} not loaded: {reason}");
        ad.FailLoad(reason);
    }

    /// <summary>Once a frame: finishes the loads that are due and runs the screens.</summary>
    internal void Tick()
    {
        if (IsInitialized && _pending.Count > 0)
        {
            double now = _engine.Clock.GameTimeExact;
            for (int i = 0; i < _pending.Count; i++)
            {
                var (ad, requestedAt) = _pending[i];
                if (now + 1e-6 < Math.Max(requestedAt, _initializedAt) + LoadDelay) continue;
                _pending.RemoveAt(i--);
                if (!_engine.Device.IsReachable) { Fail(ad, "the device went offline"); continue; }
                ad.CompleteLoad(NextHouseAd());
            }
        }
        Screens.Tick();
    }

    private HouseAd NextHouseAd()
    {
        var ad = _houseAds[_nextAd];
        _nextAd = (_nextAd + 1) % _houseAds.Length;
        return ad;
    }
}

/// <summary>Drives the network from the frame loop, on the persistent object that holds the adverts' screens.</summary>
internal sealed class AdHost : Component
{
    internal AdNetwork? Network;

    protected override void OnFrame() => Network?.Tick();
}
