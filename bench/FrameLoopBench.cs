using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;

namespace Rodovia.Bench;

public static class FrameLoopBench
{
    private sealed class Idle : Component
    {
        protected override void OnFrame() { }
    }

    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        for (int i = 0; i < 1000; i++) engine.CreateObject("o" + i).AddComponent<Idle>();
        var host = new HeadlessHost(engine);
        Measure.Frames("1,000 idle components", warmup: 2000, frames: 20000, host.Step);
    }
}
