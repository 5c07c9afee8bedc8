using Rodovia.Platform.Headless;
using Rodovia.Platform.Input;

namespace Rodovia.Tests.Platform.Headless;

public class ScenarioKeyHoldTests
{
    [Fact]
    public void A_held_key_goes_down_once_and_stays_held_until_its_end_time()
    {
        var w = new TestWorld();
        Scenario.Parse("at 0.5 hold H until 1.0\n").Attach(w.Engine);
        var down = new List<double>();
        var held = new List<double>();
        for (int i = 0; i < 90; i++)
        {
            w.Frame();
            if (w.Engine.Input.KeyDown(Key.H)) down.Add(w.Now);
            if (w.Engine.Input.KeyHeld(Key.H)) held.Add(w.Now);
        }
        Assert.Single(down);
        Assert.InRange(held.Min(), 0.49, 0.52);
        Assert.InRange(held.Max(), 0.97, 1.0);
        Assert.False(w.Engine.Input.ActionHeld(GameAction.Horn)); // released through the bindings too
    }

    [Theory]
    [InlineData("at 1 hold Nokey until 2", "unknown key")]
    [InlineData("at 1 hold H until 0.5", "bad end time")]
    [InlineData("at 1 hold H until soon", "bad end time")]
    [InlineData("at 1 hold H 1 until 2", "unknown axis")]
    public void A_bad_key_hold_is_refused_with_its_line(string line, string reason)
    {
        var e = Assert.Throws<ScenarioFormatException>(() => Scenario.Parse(line));
        Assert.Contains("line 1", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
