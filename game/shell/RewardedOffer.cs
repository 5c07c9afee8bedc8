using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// Offers the button that pays for watching a video only while a rewarded video has loaded, so every press
/// shows one (offline, or before a video has come, there is nothing to watch and nothing to earn).
/// </summary>
public sealed class RewardedOffer : Component
{
    public SceneObject Botao = null!;

    protected override void OnLateFrame()
    {
        var video = AdNetwork.For(Engine).RewardedVideo;
        Botao.SetActive(video.IsLoaded() && !video.IsShowing);
    }
}
