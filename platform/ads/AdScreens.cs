using System.Numerics;
using Rodovia.Platform.Core;
using Rodovia.Platform.Maths;
using Rodovia.Platform.UI;

namespace Rodovia.Platform.Ads;

/// <summary>
/// The adverts on screen: a canvas on a persistent object "Ads" above every other canvas, with the banners,
/// the interstitial screen and the rewarded-video screen. Its reference size follows the window, so a
/// banner of 320 × 50 is 320 × 50 pixels.
/// </summary>
internal sealed class AdScreens
{
    private const int CountdownMax = 60;
    // PERF: the countdown's texts are made once per language, not once a second.
    private readonly string[] _countdownTexts = new string[CountdownMax + 1];
    private string? _countdownFormat;

    private readonly Engine _engine;
    private readonly AdNetwork _network;
    private readonly SceneObject _root;
    private readonly Canvas _canvas;
    private readonly FullScreen _interstitial;
    private readonly FullScreen _rewarded;
    private InterstitialAd? _shownInterstitial;
    private double _rewardEnd;
    private bool _rewardGiven;
    private int _shownCount = -1;
    private int _bannerCount;
    private readonly SceneObject _bannerHolder;
    private readonly List<BannerView> _banners = new();

    public AdScreens(Engine engine, AdNetwork network)
    {
        _engine = engine;
        _network = network;
        _root = engine.CreateObject("Ads");
        engine.KeepAcrossScenes(_root);
        _canvas = _root.AddComponent<Canvas>();
        _canvas.SortOrder = 1000;
        FitWindow();
        // Banners hang from a holder made before the full-screen adverts, so those always draw over them.
        _bannerHolder = engine.CreateObject("Banners", _root);
        _interstitial = new FullScreen(_root, "Interstitial", CloseInterstitial);
        _rewarded = new FullScreen(_root, "RewardedVideo", CloseRewarded);
        _rewarded.Countdown = Add<Label>(_rewarded.Root, "Countdown");
        _rewarded.Countdown.Place(new Vector2(0, 0), new Vector2(24, 20), new Vector2(360, 40), Vector2.Zero);
        _rewarded.Countdown.Alignment = TextAlign.Left;
        _root.AddComponent<AdHost>().Network = network;
    }

    public SceneObject Root => _root;

    public bool InterstitialShowing => _interstitial.Root.ActiveSelf;

    public bool RewardedShowing => _rewarded.Root.ActiveSelf;

    public BannerView CreateBannerView(AdSize size, AdPosition position)
    {
        var obj = _engine.CreateObject("Banner " + (++_bannerCount), _bannerHolder);
        obj.SetActive(false);
        var view = new BannerView(obj, size, position, _network);
        _banners.RemoveAll(static b => b.Object.IsDestroyed);
        _banners.Add(view);
        return view;
    }

    /// <summary>
    /// How far down, in window pixels, a rectangle of the last layout must move to lie at least
    /// <paramref name="margin"/> below every banner shown at the top of the window that it would meet; 0 when none does.
    /// </summary>
    public float ClearanceUnderTopBanners(Rect r, float margin)
    {
        float need = 0f;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.AtTop || b.Object.IsDestroyed || !b.Object.ActiveInHierarchy) continue;
            var s = b.Strip.ScreenRect;
            bool across = r.X < s.X + s.Width && s.X < r.X + r.Width;
            float bottom = s.Y + s.Height + margin;
            if (across && r.Y < bottom && s.Y < r.Y + r.Height) need = MathF.Max(need, bottom - r.Y);
        }
        return need;
    }

    public bool ShowInterstitial(InterstitialAd ad)
    {
        if (InterstitialShowing || RewardedShowing) return false;
        _shownInterstitial = ad;
        _interstitial.Show(ad.Creative!, closable: true, _network.Texts);
        return true;
    }

    public bool ShowRewarded(RewardedVideo video)
    {
        if (InterstitialShowing || RewardedShowing) return false;
        _rewarded.Show(video.Creative!, closable: false, _network.Texts);
        _rewardEnd = _engine.Clock.GameTimeExact + _network.RewardedVideoLength;
        _rewardGiven = false;
        _shownCount = -1;
        UpdateCountdown();
        return true;
    }

    /// <summary>Once a frame: the canvas size and the rewarded video's countdown.</summary>
    public void Tick()
    {
        FitWindow();
        if (RewardedShowing && !_rewardGiven) UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        double left = _rewardEnd - _engine.Clock.GameTimeExact;
        if (left <= 1e-6)
        {
            _rewardGiven = true;
            _rewarded.Countdown!.Text = _network.Texts(AdTexts.RewardGiven);
            _rewarded.Close.Owner.SetActive(true);
            _network.RewardedVideo.Finished(new Reward("moedas", 1));
            return;
        }
        int whole = Math.Min(CountdownMax, (int)Math.Ceiling(left - 1e-6));
        var format = _network.Texts(AdTexts.RewardIn);
        if (whole == _shownCount && ReferenceEquals(format, _countdownFormat)) return;
        _shownCount = whole;
        _rewarded.Countdown!.Text = CountdownText(format, whole);
    }

    private void CloseInterstitial()
    {
        _interstitial.Root.SetActive(false);
        var ad = _shownInterstitial;
        _shownInterstitial = null;
        ad?.Closed();
    }

    private void CloseRewarded()
    {
        _rewarded.Root.SetActive(false);
        _network.RewardedVideo.Closed();
    }

    private void FitWindow()
    {
        var size = new Vector2(Math.Max(1, _engine.Screen.Width), Math.Max(1, _engine.Screen.Height));
        if (_canvas.ReferenceSize != size) _canvas.ReferenceSize = size;
    }

    private string CountdownText(string format, int seconds)
    {
        if (!ReferenceEquals(format, _countdownFormat))
        {
            _countdownFormat = format;
            Array.Clear(_countdownTexts);
        }
        return _countdownTexts[seconds] ??= string.Format(System.Globalization.CultureInfo.CurrentCulture, format, seconds);
    }

    internal static T Add<T>(SceneObject parent, string name) where T : Component, new() =>
        parent.Engine.CreateObject(name, parent).AddComponent<T>();

    /// <summary>A screen that covers the window: a backdrop that takes every click, the advert and a close button.</summary>
    private sealed class FullScreen
    {
        public FullScreen(SceneObject parent, string name, Action close)
        {
            var backdrop = Add<Image>(parent, name);
            Root = backdrop.Owner;
            backdrop.Stretch();
            backdrop.Color = new Color(0.05f, 0.05f, 0.08f, 0.96f);
            backdrop.RaycastTarget = true;
            Art = Add<Image>(Root, "Art");
            Art.AnchorMin = new Vector2(0.15f, 0.18f);
            Art.AnchorMax = new Vector2(0.85f, 0.72f);
            Art.Pivot = Vector2.Zero;
            Art.Position = Vector2.Zero;
            Art.Size = Vector2.Zero;
            Title = Add<Label>(Root, "Title");
            // The headline and its line stack up from the bottom edge in pixels: placed by fractions of the
            // height, their fixed-size text ran into each other in a small window.
            Title.Place(new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(900, 48), new Vector2(0.5f, 1f));
            Title.FontSize = 40f;
            Title.Bold = true;
            Line = Add<Label>(Root, "Line");
            Line.Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(900, 36), new Vector2(0.5f, 1f));
            Close = Add<Button>(Root, "Close");
            Close.Place(new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(120, 44), new Vector2(1f, 0f));
            Close.OnClick.AddListener(close);
            Root.SetActive(false);
        }

        public SceneObject Root { get; }
        public Image Art { get; }
        public Label Title { get; }
        public Label Line { get; }
        public Button Close { get; }
        public Label? Countdown;

        public void Show(HouseAd ad, bool closable, Func<string, string> texts)
        {
            Art.Texture = ad.Art;
            // Read at each showing, so a change of language shows on the next advert.
            Title.Text = texts(ad.TitleKey);
            Line.Text = texts(ad.LineKey);
            Close.Text = texts(AdTexts.Close);
            Close.Owner.SetActive(closable);
            Root.SetActive(true);
        }
    }
}

/// <summary>A banner on the ads canvas: a strip with the advert's picture and headline.</summary>
internal sealed class BannerView
{
    private readonly SceneObject _obj;
    private readonly Image _art;
    private readonly Label _title;
    private readonly AdNetwork _network;

    public BannerView(SceneObject obj, AdSize size, AdPosition position, AdNetwork network)
    {
        _obj = obj;
        _network = network;
        var strip = obj.AddComponent<Image>();
        Strip = strip;
        AtTop = position == AdPosition.Top;
        var anchor = position == AdPosition.Top ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        strip.Place(anchor, Vector2.Zero, new Vector2(size.Width, size.Height), anchor);
        strip.Color = new Color(0.1f, 0.1f, 0.12f);
        strip.RaycastTarget = true;
        _art = AdScreens.Add<Image>(obj, "Art");
        _art.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Height * 2, size.Height), new Vector2(0f, 0.5f));
        _title = AdScreens.Add<Label>(obj, "Title");
        _title.AnchorMin = new Vector2(0f, 0f);
        _title.AnchorMax = new Vector2(1f, 1f);
        _title.Pivot = Vector2.Zero;
        _title.Position = new Vector2(size.Height * 2 + 6, 0);
        _title.Size = new Vector2(-(size.Height * 2 + 10), 0);
        _title.FontSize = 18f;
        _title.Alignment = TextAlign.Left;
    }

    public SceneObject Object => _obj;

    /// <summary>The banner's strip, whose rectangle is the banner's.</summary>
    public Image Strip { get; }

    public bool AtTop { get; }

    public void SetCreative(HouseAd ad)
    {
        _art.Texture = ad.Art;
        _title.Text = _network.Texts(ad.TitleKey);
    }

    public void SetVisible(bool visible)
    {
        if (!_obj.IsDestroyed) _obj.SetActive(visible);
    }

    public void Destroy() => _obj.Engine.Destroy(_obj);
}
