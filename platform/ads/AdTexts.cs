namespace Rodovia.Platform.Ads;

/// <summary>
/// The keys of the texts a player reads on the advert screens. The platform knows only the keys; the game
/// gives each network its language table (<see cref="AdNetwork.Texts"/>), so the texts themselves live with the game.
/// </summary>
public static class AdTexts
{
    public const string Close = "ads.close";
    /// <summary>The rewarded video's countdown; {0} is the whole seconds left.</summary>
    public const string RewardIn = "ads.rewardIn";
    public const string RewardGiven = "ads.rewardGiven";
}
