/*
 * Checks that PadRumble asks for one shake when a watched fine appears and one when the chassis
 * counts a new impact. RumbleRequests is a running total that taking a request does not lower, so
 * the expected values climb from 0 to 3.
 */
using Rodovia.Game;

namespace Rodovia.Tests.Game.Shell;

public class PadRumbleTests
{
    [Fact]
    public void A_fine_coming_up_and_a_collision_each_ask_the_pad_to_shake_once()
    {
        var w = new TestWorld();
        var chassis = w.Create("Onibus").AddComponent<ChassisSounds>();
        chassis.Enabled = false; // only its count of impacts is read here
        var fine = w.Create("Multa");
        fine.SetActive(false);
        var rumble = w.Create("Vibracao").AddComponent<PadRumble>();
        rumble.Multas.Add(fine);
        w.Frame(3);
        var input = w.Engine.Input;
        Assert.Equal(0, input.RumbleRequests);

        fine.SetActive(true);
        w.Frame(5); // shown for a while: one fine, one shake
        Assert.Equal(1, input.RumbleRequests);
        // Taking a request uses it up, so the second call finds none.
        Assert.True(input.TakeRumble(out float strength, out float seconds));
        Assert.Equal((rumble.ForcaMulta, rumble.DuracaoMulta), (strength, seconds));
        Assert.False(input.TakeRumble(out _, out _));

        chassis.Impacts++;
        w.Frame(3);
        Assert.Equal(2, input.RumbleRequests);
        // The fine must be seen hidden for a frame before showing it again counts as new.
        fine.SetActive(false);
        w.Frame();
        fine.SetActive(true);
        w.Frame();
        Assert.Equal(3, input.RumbleRequests);
    }
}
