/*
 * Drives CheckConnection by setting the device's reachability override and running frames. On each
 * frame the gate turns that reading into two flags, Conected and NotConected, and into the active
 * state of the button group in Botoes. The tests cover the delay of one frame, the order of those
 * writes, gates that outlive their scene, and a group destroyed while its gate still refers to it.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Device;

namespace Rodovia.Tests.Game.Shell;

public class ConnectivityTests
{
    /// <summary>
    /// Registers the scenes but loads neither, so a test can still change the override before the
    /// first gate exists. Building "Menu" makes a new gate each time without looking for an older
    /// one, which the accumulation test relies on.
    /// </summary>
    private static TestWorld WithGateScene()
    {
        var w = new TestWorld();
        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        w.Engine.Scenes.Register("Menu", e =>
        {
            var gate = e.CreateObject("Gate");
            // Being a child of the gate, the group survives a scene change together with it.
            var buttons = e.CreateObject("OnlineButtons", gate);
            gate.AddComponent<CheckConnection>().Botoes = buttons;
            // A plain object that goes away with the scene; its absence later proves that "Menu"
            // was really left.
            e.CreateObject("Title");
        });
        w.Engine.Scenes.Register("Garage", e => e.CreateObject("Garage"));
        return w;
    }

    [Theory]
    [InlineData(NetworkReachability.ViaLocalNetwork)]
    [InlineData(NetworkReachability.ViaCarrierData)]
    public void Going_offline_hides_the_buttons_on_the_next_frame_and_back_online_shows_them(NetworkReachability online)
    {
        var w = WithGateScene();
        w.Engine.Device.ReachabilityOverride = online;
        w.Engine.LoadSceneNow("Menu");
        var gate = w.Engine.FindComponent<CheckConnection>()!;
        // Until its first frame the gate has no answer, so both flags are false; NotConected is
        // not simply the opposite of Conected.
        Assert.False(gate.Conected);
        Assert.False(gate.NotConected);
        w.Frame();
        Assert.True(gate.Conected);
        Assert.False(gate.NotConected);
        Assert.True(gate.Botoes!.ActiveSelf);

        w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        // Changing the override does nothing by itself; the gate notices it only when the frame
        // runs.
        Assert.True(gate.Botoes.ActiveSelf);
        w.Frame();
        Assert.False(gate.Botoes.ActiveSelf);
        Assert.True(gate.NotConected);
        Assert.False(gate.Conected);

        w.Engine.Device.ReachabilityOverride = online;
        w.Frame();
        Assert.True(gate.Botoes.ActiveSelf);
        Assert.True(gate.Conected);
        Assert.False(gate.NotConected);
    }

    [Fact]
    public void The_flag_is_written_every_frame_so_other_changes_do_not_last()
    {
        var w = WithGateScene();
        w.Engine.LoadSceneNow("Menu");
        var gate = w.Engine.FindComponent<CheckConnection>()!;
        w.Frame();
        // Reachability has not changed here, so a gate that acted only on transitions would leave
        // the group hidden.
        gate.Botoes!.SetActive(false);
        w.Frame();
        Assert.True(gate.Botoes.ActiveSelf);
    }

    [Fact]
    public void Gates_persist_and_accumulate_each_gating_its_own_group()
    {
        var w = WithGateScene();
        w.Engine.LoadSceneNow("Menu");
        w.Frame();
        w.Engine.LoadScene("Garage");
        w.Frame();
        Assert.Null(w.Engine.Find("Title"));
        Assert.NotNull(w.Engine.Find("Gate"));
        w.Engine.LoadScene("Menu");
        // The first frame carries out the requested load, and the second gives the newly built
        // gate a turn.
        w.Frame(2);
        var gates = new List<CheckConnection>();
        w.Engine.FindComponents(gates);
        Assert.Equal(2, gates.Count);
        // Two gates sharing one group would hide the mistake of a new gate taking over the old
        // one's buttons, so each group's parent is checked as well.
        Assert.NotSame(gates[0].Botoes, gates[1].Botoes);
        Assert.Same(gates[0].Owner, gates[0].Botoes!.Parent);
        Assert.Same(gates[1].Owner, gates[1].Botoes!.Parent);

        w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        w.Frame();
        Assert.All(gates, g => Assert.False(g.Botoes!.ActiveSelf));
        Assert.All(gates, g => Assert.True(g.NotConected));
    }

    /// <summary>Notes the gate's flags at the moment its group first comes on.</summary>
    private sealed class FlagProbe : Component
    {
        public CheckConnection Gate = null!;
        /// <summary>
        /// Null means the group has never come on, which a pair of false flags could not tell
        /// apart.
        /// </summary>
        public (bool conected, bool notConected)? Seen;
        protected override void OnCreate() => Seen = (Gate.Conected, Gate.NotConected);
    }

    [Fact]
    public void Coming_online_sets_Conected_before_the_group_shows_and_clears_NotConected_after()
    {
        var w = new TestWorld();
        w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        var gate = w.Create("Gate").AddComponent<CheckConnection>();
        var group = w.Create("OnlineButtons");
        // The group must be inactive before the probe is added: OnCreate then waits for the first
        // activation, by which time Gate has been set.
        group.SetActive(false);
        gate.Botoes = group;
        var probe = group.AddComponent<FlagProbe>();
        probe.Gate = gate;
        w.Frame();
        Assert.Null(probe.Seen);
        Assert.True(gate.NotConected);

        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaCarrierData;
        w.Frame();
        // NotConected is still true from the offline frame while Conected is already set, so the
        // gate writes Conected, shows the group, and only then clears NotConected.
        Assert.Equal((true, true), probe.Seen);
        Assert.False(gate.NotConected);
    }

    [Fact]
    public void A_gate_whose_group_is_gone_still_reports_and_does_not_fail()
    {
        var w = new TestWorld();
        w.Engine.Device.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        var gate = w.Create("Gate").AddComponent<CheckConnection>();
        var group = w.Create("Loose");
        gate.Botoes = group;
        w.Frame();
        // The gate keeps its reference to the destroyed group; the frames that follow, online and
        // then offline, must not raise a handler error.
        w.Engine.Destroy(group);
        w.Frame();
        w.Engine.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        w.Frame(2);
        Assert.True(gate.NotConected);
        Assert.Equal(0, w.Engine.HandlerErrors);
    }
}
