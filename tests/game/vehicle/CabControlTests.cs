using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Game.Vehicle;

/// <summary>Keys pressed for one frame, or held until released, as a player's fingers do.</summary>
internal sealed class Keys : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _press = new();

    public static Keys On(TestWorld w)
    {
        var k = new Keys();
        w.Engine.Input.AddSource(k);
        return k;
    }

    public void Press(Key key) => _press.Add(key);
    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);

    public void Sample(InputFrame frame)
    {
        foreach (var k in _press) frame.KeyDown(k);
        foreach (var k in _held) frame.KeyHeld(k);
        _press.Clear();
    }
}

public class CabControlTests
{
    private sealed class Cab
    {
        public readonly TestWorld W = new();
        public readonly Keys Keys;
        public readonly Mixer Mixer;
        public readonly Indicators Indicators;
        public readonly MeshRenderer Left, Right;
        public readonly SceneObject LeftScreen, RightScreen;
        public readonly AudioClip Tick = new("tick", new float[10], 22050), Tock = new("tock", new float[10], 22050);

        public Cab()
        {
            Keys = Keys.On(W);
            Mixer = new Mixer(W.Engine.Volumes);
            W.Engine.Audio = Mixer;
            var bus = W.Create("Onibus");
            Left = W.Create("L", bus).AddComponent<MeshRenderer>();
            Right = W.Create("R", bus).AddComponent<MeshRenderer>();
            LeftScreen = W.Create("LS");
            RightScreen = W.Create("RS");
            Indicators = bus.AddComponent<Indicators>();
            Indicators.LeftLamps = new[] { Left };
            Indicators.RightLamps = new[] { Right };
            Indicators.LeftScreen = LeftScreen;
            Indicators.RightScreen = RightScreen;
            Indicators.Relay = W.Create("Rele").AddComponent<AudioSource>();
            Indicators.TickClip = Tick;
            Indicators.TockClip = Tock;
            W.Frame();
        }

        public void Press(Key key)
        {
            Keys.Press(key);
            W.Frame();
        }

        public (bool left, bool right) Lamps()
        {
            Assert.Equal(Left.Enabled, LeftScreen.ActiveSelf);
            Assert.Equal(Right.Enabled, RightScreen.ActiveSelf);
            return (Left.Enabled, Right.Enabled);
        }
    }

    [Theory]
    // the keys pressed in turn → what blinks
    [InlineData("", IndicatorMode.Off)]
    [InlineData("Z", IndicatorMode.Left)]
    [InlineData("C", IndicatorMode.Right)]
    [InlineData("X", IndicatorMode.Hazard)]
    [InlineData("Z Z", IndicatorMode.Off)]
    [InlineData("Z C", IndicatorMode.Right)]
    [InlineData("Z X", IndicatorMode.Hazard)]
    [InlineData("Z X X", IndicatorMode.Left)]        // the hazard lights give back what blinked before
    [InlineData("X C X", IndicatorMode.Right)]       // a side chosen under the hazard lights blinks after them
    [InlineData("X C C X", IndicatorMode.Off)]
    [InlineData("C X Z X", IndicatorMode.Left)]
    public void The_indicator_keys_choose_what_blinks(string keys, IndicatorMode expected)
    {
        var cab = new Cab();
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) cab.Press(Enum.Parse<Key>(k));
        Assert.Equal(expected, cab.Indicators.Mode);
        var (left, right) = cab.Lamps();
        Assert.Equal(expected is IndicatorMode.Left or IndicatorMode.Hazard, left);
        Assert.Equal(expected is IndicatorMode.Right or IndicatorMode.Hazard, right);
    }

    [Theory]
    // the side set, the steering held in turn → still blinking at the end
    [InlineData("Z", "-1 0", false)]                 // turned left and back: off by itself
    [InlineData("Z", "-0.3 0", true)]                // a nudge is no turn
    [InlineData("Z", "1 0", true)]                   // turned the other way: stays
    [InlineData("Z", "-1 -0.4", true)]               // still in the turn
    [InlineData("C", "1 0.05", false)]
    [InlineData("X", "-1 0 1 0", true)]              // the hazard lights never stop by themselves
    [InlineData("Z C", "-1 0", true)]                // the turn was made for the left; the right waits for its own
    public void A_sides_indicator_stops_when_the_wheel_comes_back_from_its_turn(string keys, string steering, bool blinking)
    {
        var cab = new Cab();
        var steer = new SteerInput();
        cab.W.Engine.Input.AddSource(steer);
        var order = keys.Split(' ');
        for (int i = 0; i < order.Length - 1; i++) cab.Press(Enum.Parse<Key>(order[i]));
        if (order.Length > 1) { steer.Value = -1; cab.W.Frame(5); steer.Value = 0; cab.W.Frame(5); }
        cab.Press(Enum.Parse<Key>(order[^1]));
        foreach (var v in steering.Split(' '))
        {
            steer.Value = float.Parse(v, System.Globalization.CultureInfo.InvariantCulture);
            cab.W.Frame(10);
        }
        Assert.Equal(blinking, cab.Indicators.Mode != IndicatorMode.Off);
    }

    private sealed class SteerInput : IInputSource
    {
        public float Value;
        public void Sample(InputFrame frame) => frame.Axis(InputAxis.Horizontal, Value);
    }

    [Fact]
    public void Lamps_on_the_bus_and_the_screen_blink_together_lit_half_of_each_period_and_the_relay_ticks_and_tocks()
    {
        var cab = new Cab();
        cab.Press(Key.X);
        var lit = new List<bool>();
        for (int i = 0; i < 80; i++) // nearly two periods of 0.7 s at 60 frames a second
        {
            var (l, r) = cab.Lamps();
            Assert.Equal(l, r);
            lit.Add(l);
            cab.W.Frame();
        }
        Assert.InRange(lit.Count(x => x), 40, 43);
        Assert.True(lit[0] && lit[19] && !lit[23] && !lit[40] && lit[44], string.Concat(lit.Select(x => x ? '1' : '0')));
        // Lit at the press, off, lit, off: four changes, each with its click.
        Assert.Equal(4, cab.Indicators.Relay!.PlayCount);
        cab.Press(Key.X);
        Assert.Equal((false, false), cab.Lamps());
    }

    [Fact]
    public void The_horn_sounds_exactly_while_h_is_held()
    {
        var w = new TestWorld();
        var keys = Keys.On(w);
        w.Engine.Audio = new Mixer(w.Engine.Volumes);
        var horn = w.Create("Onibus").AddComponent<Horn>();
        horn.Source = w.Create("Buzina").AddComponent<AudioSource>();
        horn.Source.Clip = ClipFactory.Horn();
        w.Frame(3);
        Assert.False(horn.Source.IsPlaying);
        keys.Press(Key.H);
        keys.Hold(Key.H);
        w.Frame(90); // longer than the clip: it loops
        ((Mixer)w.Engine.Audio).Render(new float[Mixer.SampleRate * 2]);
        Assert.True(horn.Source.IsPlaying);
        Assert.Equal(1, horn.Source.PlayCount);
        keys.Release(Key.H);
        w.Frame();
        Assert.False(horn.Source.IsPlaying);
        Assert.False(horn.Sounding);
    }

    [Theory]
    // the hour, presses of L → lit
    [InlineData(12f, 0, false)]
    [InlineData(12f, 1, true)]
    [InlineData(12f, 2, false)]
    [InlineData(20f, 0, true)]
    [InlineData(20f, 1, false)]                 // switched off at night: a press always changes what is seen
    [InlineData(5f, 0, true)]
    [InlineData(6.5f, 0, false)]
    public void Headlights_light_by_themselves_at_night_and_l_switches_them_against_that(float hour, int presses, bool lit)
    {
        var (w, keys, lights, day) = Headlamps(hour);
        for (int i = 0; i < presses; i++) { keys.Press(Key.L); w.Frame(); }
        w.Frame();
        Assert.Equal(lit, lights.On);
        Assert.All(lights.Beams, b => Assert.Equal(lit, b.Enabled));
        Assert.All(lights.Lamps, r => Assert.Equal(lit, r.Enabled));
        Assert.Equal(lit, lights.Screen!.ActiveSelf);
        _ = day;
    }

    [Fact]
    public void The_players_choice_holds_until_dusk_when_the_automatic_setting_takes_over_again()
    {
        var (w, keys, lights, day) = Headlamps(17.9f);
        keys.Press(Key.L);
        w.Frame(2);
        Assert.True(lights.On);
        keys.Press(Key.L);
        w.Frame(2);
        Assert.False(lights.On);                // switched off by hand before dusk
        SetHour(day, 18.1f);
        w.Frame();
        Assert.True(lights.On);                 // dusk lights them
        keys.Press(Key.L);
        w.Frame(2);
        Assert.False(lights.On);
        SetHour(day, 23f);
        w.Frame();
        Assert.False(lights.On);                // the night goes on: the choice stands
    }

    /// <summary>The clock follows the sun's angle: −90° is midnight, 15° a game hour.</summary>
    private static void SetHour(Dia_Noite day, float hour) => day.RotacaoAtual = hour * 15f - 90f;

    private static (TestWorld, Keys, Headlights, Dia_Noite) Headlamps(float hour)
    {
        var w = new TestWorld();
        var keys = Keys.On(w);
        var sun = w.Create("Sol");
        var day = sun.AddComponent<Dia_Noite>();
        day.TempoAtual = hour;
        day.DuracaoHoraM = 1e6f; // the hour stands still unless the test moves it
        var bus = w.Create("Onibus");
        var lights = bus.AddComponent<Headlights>();
        lights.Day = day;
        lights.Beams = new[] { w.Create("Feixe", bus).AddComponent<Light>() };
        lights.Lamps = new[] { w.Create("Lente", bus).AddComponent<MeshRenderer>() };
        lights.Screen = w.Create("Tela");
        w.Frame();
        return (w, keys, lights, day);
    }
}
