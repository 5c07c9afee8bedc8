/*
 * Checks the Mixer by rendering blocks of samples and measuring them: pitch, volumes, fades, voice
 * counts, the limiter and memory use. Rig joins a test world to a mixer, and its sources reach
 * that mixer through the engine's Audio. A test sets up sources, calls Play or PlayOneShot, then
 * Render, which moves the sound on by as many samples as asked, so successive calls hear one
 * continuous stream. Constant-level clips make volumes readable from a single sample, and sines
 * make pitch measurable.
 */
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;

namespace Rodovia.Tests.Platform.Audio;

public class MixerTests
{
    private sealed class Rig
    {
        public readonly TestWorld W = new();
        public readonly Mixer Mixer;

        public Rig()
        {
            // The mixer is given the engine's own Volumes, so a test that changes them there
            // changes what is heard.
            Mixer = new Mixer(W.Engine.Volumes);
            W.Engine.Audio = Mixer;
        }

        /// <summary>
        /// Without a clip the source can still play one-shots or a generator.
        /// </summary>
        public AudioSource Source(AudioClip? clip = null, float volume = 1f, bool loop = false)
        {
            var s = W.Create("Fonte").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Volume = volume;
            s.Loop = loop;
            return s;
        }

        public float[] Render(int n)
        {
            var o = new float[n];
            Mixer.Render(o);
            return o;
        }
    }

    private static AudioClip Sine(double frequency, float seconds, float amplitude = 0.5f, int rate = 22050)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Sin(2 * Math.PI * frequency * i / rate);
        return new AudioClip("sine", s, rate);
    }

    /// <summary>
    /// A constant level is no real sound, but every output sample then equals the level times the
    /// volumes applied to it.
    /// </summary>
    private static AudioClip Level(float value, float seconds = 1f) => new("dc", Enumerable.Repeat(value, (int)(seconds * 22050)).ToArray(), 22050);

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Pitch_scales_the_frequency_and_shortens_the_clip_alike(float pitch)
    {
        var r = new Rig();
        var src = r.Source(Sine(441, 0.5f));
        src.Pitch = pitch;
        src.Play();
        var out1 = r.Render(Mixer.SampleRate * 2);
        // The span must lie within the shortest case, where pitch 2 ends the clip after 0.25 s.
        Assert.InRange(Tones.Peak(out1.AsSpan(0, 4410), Mixer.SampleRate, 100, 1000, 1), 441 * pitch - 3, 441 * pitch + 3);
        // The last sample that is not zero marks the end of the clip: 0.5 s divided by the pitch
        // gives 1, 0.5 and 0.25 s, all within the two seconds rendered.
        int last = Array.FindLastIndex(out1, v => v != 0f);
        Assert.InRange(last / (double)Mixer.SampleRate, 0.5 / pitch - 0.01, 0.5 / pitch + 0.01);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, r.Mixer.VoiceCount);
    }

    [Theory]
    // master, effects, engine, channel, the source's volume, a one-shot's share → the level heard
    [InlineData(1f, 1f, 1f, AudioChannel.Effects, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, AudioChannel.Effects, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.2f, AudioChannel.Effects, 1f, 1f, 0.25f)]
    [InlineData(1f, 0.5f, 0.2f, AudioChannel.Engine, 1f, 1f, 0.1f)]
    [InlineData(0.5f, 1f, 0.5f, AudioChannel.Engine, 0.8f, 0.5f, 0.05f)]
    [InlineData(0f, 1f, 1f, AudioChannel.Effects, 1f, 1f, 0f)]
    public void The_level_heard_is_the_source_times_its_channel_times_the_master(float master, float effects, float engine, AudioChannel channel, float volume, float share, float expected)
    {
        var r = new Rig();
        r.W.Engine.Volumes.Master = master;
        r.W.Engine.Volumes.Effects = effects;
        r.W.Engine.Volumes.Engine = engine;
        var src = r.Source(volume: volume);
        src.Channel = channel;
        // The clip's level of 0.5 is multiplied by each volume in turn. In the fifth case that is
        // 0.5 × 0.5 master × 0.5 engine × 0.8 source × 0.5 share = 0.05. The other channel's
        // volume plays no part.
        src.PlayOneShot(Level(0.5f), share);
        var o = r.Render(2000);
        Assert.Equal(expected, o[^1], 3);
    }

    [Fact]
    public void A_volume_change_glides_across_a_block_instead_of_stepping()
    {
        var r = new Rig();
        var src = r.Source(Level(0.5f), loop: true);
        src.Play();
        // This block lets the source reach its full level first, so the next one starts its glide
        // from 0.5.
        r.Render(1000);
        src.Volume = 0f;
        var o = r.Render(1000);
        // An even glide from 0.5 to 0 over 1000 samples falls by about 0.0005 each time, well
        // under the limit, while a sudden cut would fall by 0.5.
        for (int i = 1; i < o.Length; i++) Assert.True(o[i - 1] - o[i] < 0.002f, $"a step of {o[i - 1] - o[i]} at {i}");
        Assert.Equal(0f, o[^1], 4);
    }

    [Fact]
    public void A_looping_source_plays_on_past_its_clip_until_stopped_then_fades_out_within_milliseconds()
    {
        var r = new Rig();
        var src = r.Source(Sine(440, 0.1f, 0.8f), loop: true); // whole cycles: no seam
        src.Play();
        var before = r.Render(Mixer.SampleRate);          // ten times the clip's length
        // The last hundred samples are still loud, long after a single pass of the clip would have
        // ended.
        Assert.True(before[^100..].Max(MathF.Abs) > 0.5f);
        src.Stop();
        Assert.False(src.IsPlaying);
        var after = r.Render(2000);
        int fade = (int)(Mixer.StopFade * Mixer.SampleRate);
        Assert.True(MathF.Abs(after[0] - before[^1]) < 0.1f, "no click as it stops");
        // After the fade, with one sample to spare, the output is exactly zero and the voice has
        // been given back.
        Assert.All(after[(fade + 1)..], v => Assert.Equal(0f, v));
        Assert.Equal(0, r.Mixer.VoiceCount);
    }

    [Fact]
    public void One_shots_play_over_the_main_clip_and_playing_the_main_again_restarts_it()
    {
        var r = new Rig();
        var src = r.Source(Level(0.2f), loop: true);
        src.Play();
        src.PlayOneShot(Level(0.1f, 0.01f));
        // The loop's 0.2 and the one-shot's 0.1 add up, as 200 samples end before the 0.01 s
        // one-shot does.
        Assert.Equal(0.3f, r.Render(200)[^1], 3);
        src.Play();
        Assert.Equal(2, r.Mixer.VoiceCount);                // the restart took the main voice again
        // A fiftieth of a second is 20 ms, twice the length of the one-shot.
        r.Render(Mixer.SampleRate / 50);
        Assert.Equal(1, r.Mixer.VoiceCount);                // the one-shot ended, the loop goes on
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void A_destroyed_source_is_let_go_and_a_generator_is_heard_like_a_clip()
    {
        var r = new Rig();
        var gone = r.Source(Level(0.3f), loop: true);
        gone.Play();
        var synth = new EngineSynth { Rpm = 1200 };
        var engine = r.Source();
        engine.Generator = synth;
        engine.Loop = true;
        engine.Play();
        r.W.Engine.Destroy(gone.Owner);
        r.W.Frame();
        var o = r.Render(Mixer.SampleRate / 5);
        Assert.Equal(1, r.Mixer.VoiceCount);
        Assert.InRange(Tones.Peak(o, Mixer.SampleRate, 20, 200), 58, 62); // 1200 rpm ÷ 20
    }

    [Fact]
    public void The_limiter_keeps_any_pile_of_loud_sounds_under_full_scale_and_leaves_quiet_ones_alone()
    {
        var r = new Rig();
        // Thirty sines at full amplitude and different frequencies can add up to far more than 1,
        // which forces the limiter to act.
        for (int i = 0; i < 30; i++) r.Source(Sine(200 + 37 * i, 1f, 1f)).Play();
        var o = r.Render(Mixer.SampleRate / 2);
        Assert.All(o, v => Assert.InRange(v, -0.9995f, 0.9995f));
        Assert.All(o, v => Assert.InRange(WavWriter.ToPcm(v), -32766, 32766));

        // Samples up to 0.7 either way must come back bit for bit.
        var quiet = new[] { 0.1f, -0.5f, 0.69f, -0.7f };
        var copy = (float[])quiet.Clone();
        Mixer.Limit(copy);
        Assert.Equal(quiet, copy);
        var loud = new[] { 0.8f, 1.5f, 100f, -3f };
        Mixer.Limit(loud);
        // Above the knee the curve bends but keeps the order: 0.8, 1.5 and 100 stay in rising
        // order and below 1, and negative samples are treated alike.
        Assert.True(loud[0] < 0.8f && loud[0] > Mixer.LimiterKnee && loud[1] > loud[0] && loud[2] > loud[1] && loud[2] < 1f && loud[3] < -0.9f);
    }

    /// <summary>
    /// Adding a single NaN to a sum makes the whole sum NaN, so a mixer that let these samples in
    /// would lose the other sources too.
    /// </summary>
    private sealed class Broken : IAudioGenerator
    {
        public void Generate(Span<float> into, int sampleRate) => into.Fill(float.NaN);
    }

    [Fact]
    public void A_source_with_a_volume_or_pitch_that_is_not_a_number_or_a_broken_generator_mutes_only_itself()
    {
        var r = new Rig();
        r.Source(Level(0.2f), loop: true).Play();
        var nanVolume = r.Source(Level(0.3f), loop: true);
        nanVolume.Volume = float.NaN;
        nanVolume.Play();
        var nanPitch = r.Source(Sine(440, 0.1f, 0.1f), loop: true);
        nanPitch.Pitch = float.NaN;
        nanPitch.Play();
        var broken = r.Source();
        broken.Generator = new Broken();
        broken.Play();
        var o = r.Render(4410);
        Assert.All(o, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(0f, nanVolume.Volume);
        // The sine averages out to about zero, so the mean shows the 0.2 level alone. Had the
        // source with the NaN volume been heard, it would be near 0.5.
        Assert.InRange(o.Average(), 0.19f, 0.21f);                 // the steady level is still heard
        // A pitch of NaN plays as 1, so the sine is still found at 440 with its amplitude of 0.1.
        Assert.InRange(Tones.Amplitude(o, Mixer.SampleRate, 440), 0.08, 0.12); // at its own pitch
    }

    [Fact]
    public void Mixing_a_frame_allocates_nothing_once_its_voices_exist()
    {
        var r = new Rig();
        var loop = r.Source(Sine(440, 0.1f), loop: true);
        loop.Play();
        var engine = r.Source();
        engine.Generator = new EngineSynth { Rpm = 1500, Load = 0.5f };
        engine.Play();
        var tick = Level(0.1f, 0.01f);
        var block = new float[735];
        // Warm-up: the voices for the loop, the generator and overlapping one-shots are made here,
        // before any counting.
        for (int i = 0; i < 10; i++) { loop.PlayOneShot(tick); r.Mixer.Render(block); }
        // The best of three windows: the runtime's own recompilation of a hot loop can land in any one of them.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter covers this thread only, which is enough because Render runs on it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // One-shots and pitch changes go on during the count, so reusing voices must not
                // allocate either.
                if (i % 5 == 0) loop.PlayOneShot(tick, 0.5f);
                loop.Pitch = 1f + i * 0.001f;
                r.Mixer.Render(block);
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
