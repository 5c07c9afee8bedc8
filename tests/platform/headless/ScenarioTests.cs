using Rodovia.Platform.Core;
using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;

namespace Rodovia.Tests.Platform.Headless;

public class ScenarioTests
{
    [Theory]
    [InlineData("click Canvas/Buy", "expected 'at TIME VERB")]
    [InlineData("at soon quit", "bad time")]
    [InlineData("at -1 quit", "bad time")]
    [InlineData("at 1 fly", "unknown command 'fly'")]
    [InlineData("at 1 hold Sideways 1 until 2", "unknown axis")]
    [InlineData("at 1 hold Vertical 2 until 3", "between -1 and 1")]
    [InlineData("at 3 hold Vertical 1 until 2", "bad end time")]
    [InlineData("at 1 press NoSuchKey", "press takes a key name")]
    [InlineData("at 1 call NoDot", "is not Type.Operation")]
    [InlineData("at 1 type Canvas/Name \"unclosed", "unclosed quote")]
    [InlineData("at 1 set Dia_Noite 3", "is not Type.field")]
    [InlineData("at 1 set Dia_Noite.TempoAtual", "set takes Type.field and a value")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string why)
    {
        var e = Assert.Throws<ScenarioFormatException>(() => Scenario.Parse("# a comment\n\n" + line + "\n"));
        Assert.StartsWith("scenario line 3:", e.Message);
        Assert.Contains(why, e.Message);
    }

    private sealed class Target : Component
    {
        public float Speed = 1f;
        public int Count;
        public string Last = "";
        // Properties: one a scenario may set (as a label's text), one it may not.
        public string Caption { get; set; } = "";
        public int Frozen { get; private set; }
        public readonly List<(float at, float h, bool space)> Seen = new();
        public void Bump() => Count++;
        public void Say(string what) => Last = what;
        protected override void OnFrame() =>
            Seen.Add((Engine.Clock.GameTime, Engine.Input.GetAxis("Horizontal"), Engine.Input.KeyDown(Key.Space)));
    }

    [Fact]
    public void Commands_act_at_their_times_in_the_input_step()
    {
        var w = new TestWorld(frameDelta: 0.1f);
        var t = w.Create("t").AddComponent<Target>();
        var s = Scenario.Parse("""
            at 0.3 hold Horizontal -0.5 until 0.6   # steer a little
            at 0.5 press Space
            at 0.5 call Target.Bump
            at 0.5 call Target.Say "olá mundo"
            at 0.7 set Target.Speed 2.5
            at 0.7 set Target.Count 40
            at 0.7 set Target.Caption "R$ 980"
            at 0.9 quit
            """);
        s.Attach(w.Engine);
        w.Host.Run(100);
        Assert.True(w.Engine.HasQuit);
        Assert.Equal(9, t.Seen.Count);
        Assert.Equal(new[] { 0f, 0f, -0.5f, -0.5f, -0.5f, 0f }, t.Seen.Take(6).Select(x => x.h));
        Assert.Equal(new[] { false, false, false, false, true, false }, t.Seen.Take(6).Select(x => x.space));
        Assert.Equal(40, t.Count);
        Assert.Equal("olá mundo", t.Last);
        Assert.Equal(2.5f, t.Speed);
        Assert.Equal("R$ 980", t.Caption);
        Assert.Empty(s.Failures);
    }

    [Fact]
    public void A_command_that_cannot_be_carried_out_is_recorded_and_the_run_goes_on()
    {
        var w = new TestWorld();
        w.Create("t").AddComponent<Target>();
        var s = Scenario.Parse("""
            at 0.1 call Nobody.Bump
            at 0.1 call Target.Fly
            at 0.1 set Target.Speed fast
            at 0.1 set Target.Missing 1
            at 0.1 click Canvas/Nothing
            at 0.1 set Target.Frozen 3
            """);
        s.Attach(w.Engine);
        w.Frame(12);
        Assert.Equal(6, s.Failures.Count);
        Assert.Contains(s.Failures, f => f.Contains("line 6") && f.Contains("has no public field Frozen"));
        Assert.Contains(s.Failures, f => f.Contains("line 1") && f.Contains("no active component Nobody"));
        Assert.Contains(s.Failures, f => f.Contains("line 3") && f.Contains("'fast' is not a value for Speed"));
        Assert.True(w.Captured.Contains("scenario: line 4: set Target.Missing"));
        Assert.False(w.Engine.HasQuit);
    }
}
