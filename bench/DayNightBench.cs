using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Rendering;

namespace Rodovia.Bench;

/// <summary>The day-night clock's frame and GUI pass: the sun turns every frame, the text changes once a game minute.</summary>
public static class DayNightBench
{
    public static void Run()
    {
        var e = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        var sun = e.CreateObject("Sun");
        sun.AddComponent<Light>().Kind = LightKind.Directional;
        var clock = sun.AddComponent<Dia_Noite>();
        clock.TempoAtual = 8f;
        clock.DuracaoHoraM = 24f; // a game minute per second: one new text every 60 frames
        var host = new HeadlessHost(e);
        host.Step();
        Measure.Frames("day-night frame and GUI pass, 24-minute day", warmup: 5000, frames: 60000, host.Step);
    }
}
