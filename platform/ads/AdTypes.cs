namespace Rodovia.Platform.Ads;

/// <summary>The kinds of advert the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    RewardedVideo,
}

/// <summary>Where a banner sits in the window.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner's size in pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>
/// What a load asks for. The game sends only empty requests (no test devices, keywords or other targeting);
/// the house adverts ignore targeting anyway, but a request says what it would carry.
/// </summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Empty { get; } = new();

    public IReadOnlyList<string> TestDevices { get; } = Array.Empty<string>();

    public IReadOnlyList<string> Keywords { get; } = Array.Empty<string>();
}

/// <summary>What a rewarded video grants when it has been watched to the end.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
