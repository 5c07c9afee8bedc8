/*
 * Tests the traffic light Semaforos, which alternates between green and red for set numbers of
 * seconds and tags its object by phase. Light builds one with its two lamps, and Phases runs it
 * and records how long each finished phase lasted. TempoInicial shortens the first phase, which is
 * how several lights get out of step. The tests compare measured phase lengths, the tag after each
 * frame, and the change times of two lights.
 */
using Rodovia.Game;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Game.Road;

public class SemaforosTests
{
    private static (TestWorld w, Semaforos light) Light(bool aberto, int inicial, int aberto_s, int fechado_s)
    {
        var w = new TestWorld();
        var o = w.Create("Semaforo1");
        Semaforos s;
        // Times, start state and lamps are assigned before this scope ends, so the light begins
        // its first phase with them.
        using (w.Engine.DeferCreation())
        {
            s = o.AddComponent<Semaforos>();
            s.Aberto = aberto;
            s.TempoInicial = inicial;
            s.TempoAberto = aberto_s;
            s.TempoFechado = fechado_s;
            s.Verde = w.Create("Verde", o).AddComponent<Light>();
            s.Vermelho = w.Create("Vermelho", o).AddComponent<Light>();
        }
        return (w, s);
    }

    /// <summary>Runs the light and returns the length in seconds of each phase it completed, with its colour.</summary>
    private static List<(bool green, double seconds)> Phases(TestWorld w, Semaforos s, double seconds, bool started = false)
    {
        // The parameter seconds is a point on the world's clock, not a duration. A phase still
        // running when it is reached is not in the list.
        var phases = new List<(bool, double)>();
        // The first frame starts the light, so timing begins after it. A caller that has already
        // run frames passes started, and timing begins at the current moment.
        if (!started) w.Frame();
        bool green = s.Verde.Enabled;
        double since = w.Now;
        while (w.Now < seconds)
        {
            w.Frame();
            // In every frame exactly one lamp is lit, and Aberto agrees with the green one.
            Assert.Equal(!s.Verde.Enabled, s.Vermelho.Enabled);
            Assert.Equal(s.Verde.Enabled, s.Aberto);
            if (s.Verde.Enabled == green) continue;
            phases.Add((green, Math.Round(w.Now - since, 3)));
            green = s.Verde.Enabled;
            since = w.Now;
        }
        return phases;
    }

    [Fact]
    public void The_start_offset_shortens_only_the_first_phase()
    {
        // The first green lasts 10 - 2 = 8 s; after that the full 5, 10 and 5 s follow. The offset
        // is used up and reads 0.
        var (w, s) = Light(aberto: true, inicial: 2, aberto_s: 10, fechado_s: 5);
        var phases = Phases(w, s, 40);
        Assert.Equal(new[] { (true, 8.0), (false, 5.0), (true, 10.0), (false, 5.0) }, phases.Take(4));
        Assert.Equal(0, s.TempoInicial);
    }

    [Fact]
    public void A_red_first_phase_lasts_the_red_time_less_the_offset()
    {
        var (w, s) = Light(aberto: false, inicial: 1, aberto_s: 4, fechado_s: 3);
        var phases = Phases(w, s, 20);
        Assert.Equal(new[] { (false, 2.0), (true, 4.0), (false, 3.0) }, phases.Take(3));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void An_offset_at_least_the_first_phase_ends_it_at_the_next_frame(int inicial)
    {
        // The time left is 10 - 10 = 0 or 10 - 12 = -2 s; in both cases green shows for one frame
        // and red follows at the next.
        var (w, s) = Light(aberto: true, inicial: inicial, aberto_s: 10, fechado_s: 5);
        w.Frame();
        Assert.True(s.Verde.Enabled);
        w.Frame();
        Assert.False(s.Verde.Enabled);
        Assert.True(s.Vermelho.Enabled);
        // Later phases have their full length.
        var phases = Phases(w, s, 30, started: true);
        Assert.Equal(new[] { (false, 5.0), (true, 10.0), (false, 5.0) }, phases.Take(3));
    }

    [Fact]
    public void The_tag_follows_the_phase_at_the_next_frame_tick_and_is_rewritten_every_frame()
    {
        var (w, s) = Light(aberto: true, inicial: 0, aberto_s: 1, fechado_s: 1);
        w.Frame();
        Assert.Equal("Semaforo", s.Owner.Tag);
        // The wait ends in the very frame of the change, the only one in which the tag still
        // belongs to the old phase.
        TriggerScene.FramesUntil(w, () => !s.Aberto);
        // The phase changed in this frame's sequences, after the frame tick.
        Assert.Equal("Semaforo", s.Owner.Tag);
        w.Frame();
        Assert.Equal("AI", s.Owner.Tag);
        s.Owner.Tag = "Untagged";
        w.Frame();
        Assert.Equal("AI", s.Owner.Tag);
    }

    [Fact]
    public void Two_lights_with_different_offsets_keep_a_fixed_lag()
    {
        var w = new TestWorld();
        var lights = new Semaforos[2];
        for (int i = 0; i < 2; i++)
        {
            var o = w.Create("L" + i);
            using (w.Engine.DeferCreation())
            {
                var s = lights[i] = o.AddComponent<Semaforos>();
                s.Aberto = true;
                s.TempoInicial = i * 3;
                s.TempoAberto = 6;
                s.TempoFechado = 6;
                s.Verde = o.AddComponent<Light>();
                s.Vermelho = w.Create("R", o).AddComponent<Light>();
            }
        }
        var changes = new List<(int light, double at)>();
        // Matches the starting state, so that only real changes are recorded.
        var last = new bool[] { true, true };
        while (w.Now < 40)
        {
            w.Frame();
            for (int i = 0; i < 2; i++)
                if (lights[i].Aberto != last[i]) { changes.Add((i, Math.Round(w.Now, 3))); last[i] = lights[i].Aberto; }
        }
        // Light 0 changes at about 6, 12, 18 s and light 1 at 3, 9, 15 s, so changes of the same
        // index lie 3 s apart throughout.
        var a = changes.Where(c => c.light == 0).Select(c => c.at).ToArray();
        var b = changes.Where(c => c.light == 1).Select(c => c.at).ToArray();
        for (int k = 0; k < 5; k++) Assert.Equal(3.0, Math.Round(a[k] - b[k], 3));
    }
}
