/*
 * Checks the sound of EngineSynth by measuring what it generates: its main frequency, its
 * loudness, its smoothness and its handling of bad settings. Make draws samples in consecutive
 * blocks from one synth, which keeps its state between calls, so a test can change Rpm or Load and
 * carry on with the same wave. The last test compares the synth's fast formulas with plain sines.
 */
using Rodovia.Platform.Audio;

namespace Rodovia.Tests.Platform.Audio;

public class EngineSynthTests
{
    private static float[] Make(EngineSynth s, double seconds)
    {
        var o = new float[(int)(seconds * Mixer.SampleRate)];
        // In frame-sized blocks, as the mixer asks for them.
        for (int i = 0; i < o.Length; i += 735) s.Generate(o.AsSpan(i, Math.Min(735, o.Length - i)), Mixer.SampleRate);
        return o;
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Average(v => (double)v * v));

    [Theory]
    [InlineData(600f, 0f)]
    [InlineData(1200f, 0.5f)]
    [InlineData(2050f, 1f)]
    [InlineData(2400f, 0f)]
    public void The_loudest_frequency_is_the_firing_frequency_of_the_revolutions_at_any_load(float rpm, float load)
    {
        var s = new EngineSynth { Rpm = rpm, Load = load };
        var o = Make(s, 0.5);
        // Only the second half is measured, after the synth has settled. The firing frequency is
        // rpm / 20, so 600 gives 30 Hz and 2050 gives 102.5 Hz, with 1 Hz allowed either way.
        Assert.InRange(Tones.Peak(o.AsSpan(o.Length / 2), Mixer.SampleRate, 20, 200), rpm / 20f - 1, rpm / 20f + 1);
        Assert.Equal(rpm / 20f, s.FiringFrequency(rpm), 3);
    }

    [Fact]
    public void Revolutions_and_load_make_it_louder_and_a_stopped_engine_is_silent()
    {
        double idle = Rms(Make(new EngineSynth { Rpm = 600 }, 0.5));
        double revs = Rms(Make(new EngineSynth { Rpm = 2000 }, 0.5));
        double pulling = Rms(Make(new EngineSynth { Rpm = 2000, Load = 1 }, 0.5));
        // The ratios set a least audible difference, so a change that leaves the synth barely
        // reacting to revolutions or load fails too.
        Assert.True(revs > idle * 1.3 && pulling > revs * 1.2, $"idle {idle:F3}, revs {revs:F3}, pulling {pulling:F3}");
        Assert.All(Make(new EngineSynth { Rpm = 0 }, 0.1), v => Assert.Equal(0f, v));
        Assert.All(Make(new EngineSynth { Rpm = 2400, Load = 1 }, 1), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void A_gear_change_glides_so_the_wave_never_jumps()
    {
        var s = new EngineSynth { Rpm = 2050, Load = 1 };
        var before = Make(s, 0.2);
        s.Rpm = 1200;
        s.Load = 0;
        var after = Make(s, 0.2);
        var all = before.Concat(after).ToArray();
        float steady = 0, at = 0;
        for (int i = 1; i < before.Length; i++) steady = MathF.Max(steady, MathF.Abs(before[i] - before[i - 1]));
        // Starting at before.Length includes the step from the last old sample to the first new
        // one, where a jump would show.
        for (int i = before.Length; i < all.Length; i++) at = MathF.Max(at, MathF.Abs(all[i] - all[i - 1]));
        Assert.True(at <= steady * 1.2f, $"largest step after the change {at}, while steady {steady}");
    }

    [Theory]
    [InlineData(float.NaN, float.NaN, 0f, 0f)]
    [InlineData(-50f, -1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 3f, 0f, 1f)]
    public void Settings_out_of_range_are_held_to_sense(float rpm, float load, float heldRpm, float heldLoad)
    {
        // NaN and negative values are held at 0, and so is an infinite Rpm, while a Load of 3 is
        // cut to 1.
        var s = new EngineSynth { Rpm = rpm, Load = load };
        Assert.Equal(heldRpm, s.Rpm);
        Assert.Equal(heldLoad, s.Load);
        Assert.All(Make(s, 0.05), v => Assert.True(float.IsFinite(v)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void The_harmonics_and_the_half_order_beat_are_the_sines_they_stand_for(float load)
    {
        // Strengths of harmonics 1..6 as the synth weighs them, and the shift of each.
        float[] strength = [1f, 0.42f + 0.15f * load, 0.26f + 0.22f * load, 0.16f + 0.2f * load, 0.1f + 0.16f * load, 0.06f + 0.12f * load];
        // The odd step spreads the samples over seven turns without hitting the same angles in
        // each.
        for (double phase = 0; phase < 7; phase += 0.01037)
        {
            double cycles = Math.Floor(phase), angle = 2 * Math.PI * (phase - cycles);
            double want = 0;
            for (int k = 0; k < 6; k++) want += strength[k] * Math.Sin((k + 1) * angle + k * 0.7);
            Assert.Equal(want, EngineSynth.Harmonics(Math.Sin(angle), Math.Cos(angle), load), 1e-5);
            // This sine takes two turns, so the cosine alone cannot tell them apart: at phase 0.5
            // and 1.5 it is -1, but the results are 1 and -1. The turn count settles the sign.
            Assert.Equal(Math.Sin(Math.PI * phase), EngineSynth.HalfOrder(cycles, Math.Cos(angle)), 1e-7);
        }
    }
}
