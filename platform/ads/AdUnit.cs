namespace Rodovia.Platform.Ads;

/// <summary>What banners, interstitials and the rewarded video share: a unit identifier and a load.</summary>
public abstract class AdUnit
{
    private protected AdUnit(AdNetwork network, AdFormat format)
    {
        Network = network;
        Format = format;
    }

    public AdNetwork Network { get; }

    public AdFormat Format { get; }

    /// <summary>The unit identifier of the last load; never written to the log.</summary>
    internal string UnitId { get; private protected set; } = "";

    /// <summary>The advert that the last finished load brought.</summary>
    public HouseAd? Creative { get; private set; }

    private protected bool Loaded { get; set; }

    /// <summary>Raised on the frame thread when a load has finished.</summary>
    public event EventHandler? AdLoaded;

    /// <summary>Raised on the frame thread when a load has failed, with the reason.</summary>
    public event EventHandler<string>? AdFailedToLoad;

    internal void CompleteLoad(HouseAd creative)
    {
        Creative = creative;
        Loaded = true;
        OnLoaded();
        AdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void FailLoad(string reason) => AdFailedToLoad?.Invoke(this, reason);

    private protected virtual void OnLoaded() { }

    internal string KindName => Format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded video",
    };
}

/// <summary>A banner: loaded, it shows at its place until hidden or destroyed.</summary>
public sealed class BannerAd : AdUnit
{
    private readonly BannerView _view;
    private bool _hidden;

    internal BannerAd(AdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, AdFormat.Banner)
    {
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        _view = network.Screens.CreateBannerView(size, position);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsLoaded => Loaded;

    /// <summary>Whether the banner is on screen now.</summary>
    public bool IsVisible => Loaded && !_hidden && !IsDestroyed;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        Network.RequestLoad(this);
    }

    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    /// <summary>Takes the banner off the screen for good; loads still pending for it are dropped.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Network.CancelLoad(this);
        _view.Destroy();
    }

    private protected override void OnLoaded()
    {
        if (IsDestroyed) return;
        _view.SetCreative(Creative!);
        Refresh();
    }

    private void Refresh()
    {
        if (!IsDestroyed) _view.SetVisible(IsVisible);
    }
}

/// <summary>A full-window advert with a close button; one load serves one show.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, AdFormat.Interstitial) => UnitId = unitId ?? "";

    /// <summary>Raised when the player closes the advert.</summary>
    public event EventHandler? AdClosed;

    public bool IsLoaded() => Loaded;

    public bool IsShowing { get; internal set; }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.RequestLoad(this);
    }

    /// <summary>Shows the loaded advert; without one, or while another advert covers the window, nothing happens.</summary>
    public void Show()
    {
        if (!Loaded || !Network.Screens.ShowInterstitial(this)) return;
        Loaded = false;
        IsShowing = true;
    }

    internal void Closed()
    {
        IsShowing = false;
        AdClosed?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>
/// The network's one rewarded video: it covers the window with a countdown and grants its reward when the
/// countdown ends; then the player may close it.
/// </summary>
public sealed class RewardedVideo : AdUnit
{
    internal RewardedVideo(AdNetwork network) : base(network, AdFormat.RewardedVideo) { }

    /// <summary>Raised when the video has been watched to the end.</summary>
    public event EventHandler<Reward>? Rewarded;

    /// <summary>Raised when the player closes the video.</summary>
    public event EventHandler? AdClosed;

    public bool IsLoaded() => Loaded;

    public bool IsShowing { get; internal set; }

    /// <summary>Number of handlers on <see cref="Rewarded"/>.</summary>
    public int RewardedHandlerCount => Rewarded?.GetInvocationList().Length ?? 0;

    public void Load(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        UnitId = unitId ?? "";
        Network.RequestLoad(this);
    }

    public void Show()
    {
        if (!Loaded || !Network.Screens.ShowRewarded(this)) return;
        Loaded = false;
        IsShowing = true;
    }

    internal void Finished(Reward reward) => Rewarded?.Invoke(this, reward);

    internal void Closed()
    {
        IsShowing = false;
        AdClosed?.Invoke(this, EventArgs.Empty);
    }
}
