using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Window;
using Rodovia.Tests.Platform.Audio;

namespace Rodovia.Tests.Platform.Window;

/// <summary>The window host hands its mix to a file instead of the sound device, at game-clock time.</summary>
[Collection("Window")]
public class WindowAudioTests
{
    private sealed class Memory : IAudioSink
    {
        public readonly List<float> Samples = new();
        public void Write(ReadOnlySpan<float> samples) { foreach (var s in samples) Samples.Add(s); }
        public void Dispose() { }
    }

    [DisplayFact]
    public void The_window_mixes_what_plays_into_the_sink_for_exactly_the_game_clocks_time()
    {
        var engine = new Engine(new EngineOptions { Log = new Log(toStandardError: false) });
        UiSystem.Install(engine);
        var sink = new Memory();
        using var output = AudioOutput.Attach(engine, sink);
        var source = engine.CreateObject("Fonte").AddComponent<AudioSource>();
        source.Clip = ClipFactory.Horn();
        source.Loop = true;
        source.PlayOnStart = true;
        using (var host = new WindowHost(engine, hidden: true, audio: output))
        {
            for (int i = 0; i < 20; i++) host.Step();
            Assert.Same(output.Mixer, engine.Audio); // no sound device took its place
        }
        long due = (long)Math.Floor(engine.Clock.GameTimeExact * Mixer.SampleRate);
        Assert.Equal(due, sink.Samples.Count);
        var tail = sink.Samples.Skip(sink.Samples.Count - 4410).ToArray();
        Assert.True(Tones.Amplitude(tail, Mixer.SampleRate, ClipFactory.HornLow) > 0.1, "the horn is in the mix");
        Assert.Same(output.Mixer, engine.Audio); // the host leaves an output it did not open alone
    }
}
