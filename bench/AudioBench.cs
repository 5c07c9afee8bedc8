using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;

namespace Rodovia.Bench;

/// <summary>
/// The mixer's share of a frame: one frame's samples (735 at 60 fps) of the engine made in code, the looping
/// sounds a drive keeps (tyres, traffic, a horn) and one-shots over them, through the limiter.
/// </summary>
public static class AudioBench
{
    public static void Run()
    {
        Console.WriteLine($"load average {Measure.LoadAverage()}");
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        var mixer = new Mixer(engine.Volumes);
        engine.Audio = mixer;
        var synth = new EngineSynth { Rpm = 1800, Load = 0.7f };
        var motor = engine.CreateObject("Motor").AddComponent<AudioSource>();
        motor.Generator = synth;
        motor.Loop = true;
        motor.Play();
        var loops = new[] { ClipFactory.TyreSqueal(), ClipFactory.TrafficHum(), ClipFactory.Horn() };
        foreach (var clip in loops)
        {
            var s = engine.CreateObject(clip.Name).AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Pitch = 1.1f;
            s.Play();
        }
        var shots = engine.CreateObject("Efeitos").AddComponent<AudioSource>();
        var tick = ClipFactory.Tick(on: true);
        var block = new float[735];
        int n = 0;
        Measure.Batches("mix one frame: engine synth + 3 loops + one-shots", 2.0, 300, 20, () =>
        {
            if (++n % 20 == 0) shots.PlayOneShot(tick);
            synth.Rpm = 1200 + (n % 600);
            mixer.Render(block);
        });
    }
}
