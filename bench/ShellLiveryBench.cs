using Rodovia.Game;
using Rodovia.Platform.Ads;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Rendering;

namespace Rodovia.Bench;

/// <summary>
/// The per-frame cost of the livery and shell components: scrolling signs, itinerary cycles, texture
/// scrollers, connectivity gates, and the advert screens with a banner up and a rewarded countdown running.
/// </summary>
public static class ShellLiveryBench
{
    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        engine.Device.ReachabilityOverride = Rodovia.Platform.Device.NetworkReachability.ViaLocalNetwork;
        var pictures = new List<Texture> { new(4, 4), new(4, 4), new(4, 4) };
        for (int i = 0; i < 300; i++)
        {
            var sign = engine.CreateObject("Sign" + i);
            sign.AddComponent<MeshRenderer>().SharedMaterials = new[] { new Material("a"), new Material("b") };
            sign.AddComponent<LetreiroRolante1>().materialIndex = 1;
            sign.AddComponent<TrocaItinerario>().textures = pictures;
            var s = sign.AddComponent<UVScroller_C>();
            s.MainoffsetX = 0.1f;
        }
        for (int i = 0; i < 20; i++)
        {
            var gate = engine.CreateObject("Gate" + i);
            gate.AddComponent<CheckConnection>().Botoes = engine.CreateObject("Buttons", gate);
        }
        var ads = engine.CreateObject("Ads Manager").AddComponent<AdmobAds>();
        var host = new HeadlessHost(engine);
        for (int i = 0; i < 120; i++) host.Step();
        var network = AdNetwork.For(engine);
        network.RewardedVideoLength = 1e6f; // the countdown runs through the whole measurement
        ads.ShowVideoRewarded();
        Measure.Frames("300 signs (3 components each), 20 gates, banner and rewarded countdown", warmup: 2000, frames: 20000, host.Step);
    }
}
