/*
 * Tests the money display, which once a frame writes the static balance to its label and to the
 * preference store. Operations and ledger entries change only the balance in memory, so the tests
 * make a change, run a frame, and then compare the label, the store or both. Currency formatting
 * follows the device's culture, which may change while the game runs. Two cases use scripted keys
 * and a deactivated display to fix when a change becomes visible or stored.
 */
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using static Rodovia.Tests.Game.State.StateFixture;

namespace Rodovia.Tests.Game.State;

[Collection("GameRecord")]
public class DinheiroTests
{
    /// <summary>
    /// Returns before any frame has run, so a test can still set the starting balance that the
    /// first frame shows and stores.
    /// </summary>
    private static (TestWorld w, Dinheiro money, Label label) Display(string culture = "en-US")
    {
        var w = Launch(culture: culture);
        var label = w.Create("MoneyText").AddComponent<Label>();
        var money = w.Create("Money").AddComponent<Dinheiro>();
        money.MoneyUI = label;
        return (w, money, label);
    }

    /// <summary>
    /// The second value is the change itself and need not match the digits in the name: ANUNCIO500
    /// adds 100.
    /// </summary>
    [Theory]
    [InlineData("DINHEIROPOW", 950000f)]
    [InlineData("VIAGEM4200", 4200f)]
    [InlineData("VIAGEM6800", 6800f)]
    [InlineData("VIAGEM9800", 9800f)]
    [InlineData("VIAGEM9300", 9300f)]
    [InlineData("VIAGEM2900", 2900f)]
    [InlineData("ANUNCIO500", 100f)]
    [InlineData("ONIBUSQUEBRADO", 300f)]
    [InlineData("VIAGEM4900", 4900f)]
    [InlineData("AGUA1", -2f)]
    [InlineData("GASOLINA", -125f)]
    [InlineData("CAPA50", -50f)]
    [InlineData("CELULAR", -400f)]
    [InlineData("PEDAGIO130", -130f)]
    public void Each_money_operation_changes_the_money_by_its_amount_and_stores_nothing_itself(string operation, float change)
    {
        var (w, money, label) = Display();
        DataGame.Result = 1000f;
        w.Frame();
        Operations.Invoke(money, operation);
        Assert.Equal(1000f + change, DataGame.Result);
        // Between the operation and the next frame the store and the label keep the old 1,000;
        // only the field has moved.
        Assert.Equal(1000f, w.Engine.Prefs.GetFloat("Dinheiro"));
        Assert.Equal("$1,000", label.Text);
        w.Frame();
        Assert.Equal(1000f + change, w.Engine.Prefs.GetFloat("Dinheiro"));
    }

    [Fact]
    public void Two_operations_in_one_frame_both_apply_and_a_debit_goes_below_zero()
    {
        var (w, money, label) = Display();
        w.Frame();
        money.CELULAR();
        money.PEDAGIO130();
        w.Frame();
        // The debits of 400 and 130 add up from a balance of 0, and nothing stops the money at
        // zero.
        Assert.Equal(-530f, DataGame.Result);
        Assert.Equal(-530f, w.Engine.Prefs.GetFloat("Dinheiro"));
        Assert.Equal("-$530", label.Text);
    }

    [Theory]
    [InlineData("pt-BR", -400f, "-R$ 400")]
    [InlineData("en-US", -400f, "-$400")]
    [InlineData("pt-BR", 1234567f, "R$ 1.234.567")]
    [InlineData("en-US", 1234567f, "$1,234,567")]
    [InlineData("en-US", 1234.6f, "$1,235")]
    [InlineData("de-DE", -2.4f, "-2 €")]
    public void The_money_is_shown_in_the_cultures_currency_format_without_decimals(string culture, float value, string text)
    {
        var (w, _, label) = Display(culture);
        DataGame.Result = value;
        w.Frame();
        Assert.Equal(text, Plain(label.Text));
        // Rounding is for the label only: 1234.6 shows as $1,235 but is stored unrounded.
        Assert.Equal(value, w.Engine.Prefs.GetFloat("Dinheiro"));
    }

    [Fact]
    public void A_change_of_culture_shows_at_the_next_frame()
    {
        var (w, _, label) = Display();
        DataGame.Result = 1500f;
        w.Frame();
        Assert.Equal("$1,500", label.Text);
        // The balance stays at 1,500, so a display that refreshed only on a new amount would keep
        // the old format.
        w.Engine.Device.Culture = System.Globalization.CultureInfo.GetCultureInfo("pt-BR");
        w.Frame();
        Assert.Equal("R$ 1.500", Plain(label.Text));
    }

    // Changes made before the display's frame tick (a toll's trigger, a refuel, a click): each balance shows in that frame.
    [Theory]
    [InlineData("pt-BR", new[] { "R$ 1.000", "R$ 870", "R$ 745", "R$ 225", "-R$ 295" })]
    [InlineData("en-US", new[] { "$1,000", "$870", "$745", "$225", "-$295" })]
    public void The_balance_shows_the_same_frame_it_changes(string culture, string[] shown)
    {
        var (w, money, label) = Display(culture);
        DataGame.Result = 1000f;
        w.Frame();
        Assert.Equal(shown[0], Plain(label.Text));
        // From 1,000 the steps take 130, 125, 520 and 520, giving 870, 745, 225 and -295. The last
        // one crosses zero, which also covers the sign's place.
        Action[] changes = [money.PEDAGIO130, money.GASOLINA, () => Ledger.Add(-520f, MoneyReason.Fine, "93 km/h"), () => Ledger.Add(-520f, MoneyReason.Fine)];
        for (int i = 0; i < changes.Length; i++)
        {
            changes[i]();
            w.Frame();
            Assert.Equal(shown[i + 1], Plain(label.Chars.ToString()));
            Assert.Equal(shown[i + 1], Plain(label.Text));
        }
    }

    [Theory]
    [InlineData("pt-BR")]
    [InlineData("en-US")]
    public void A_changing_balance_is_shown_without_allocating(string culture)
    {
        // Three frames run before measuring, so that what is allocated once at the start stays out
        // of the count.
        var (w, money, label) = Display(culture);
        DataGame.Result = 250000f;
        w.Frame(3);
        // The best of three windows: a one-off allocation by the runtime itself is not the display's.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                // The balance changes before each frame, so the display has new text to format
                // every time and cannot pass by skipping the work.
                money.PEDAGIO130();
                w.Frame();
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        // Three windows of 40 tolls make 120 debits of 130, or 15,600, which leaves 234,400. The
        // text is read only once the measuring is over.
        Assert.Equal((250000f - 120 * 130f).ToString("C0", System.Globalization.CultureInfo.GetCultureInfo(culture)), label.Text);
    }

    [Fact]
    public void A_balance_longer_than_the_displays_buffer_still_shows_whole()
    {
        var (w, _, label) = Display();
        // Cultures from GetCultureInfo are read-only; the clone can be given another currency
        // symbol.
        var wide = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.GetCultureInfo("en-US").Clone();
        wide.NumberFormat.CurrencySymbol = new string('¤', 40);
        w.Engine.Device.Culture = wide;
        // A number of 39 digits with its separators and a symbol of 40 characters comes to some 90
        // characters.
        DataGame.Result = -3.0e38f;
        w.Frame();
        Assert.Equal((-3.0e38f).ToString("C0", wide), label.Text);
    }

    [Fact]
    public void The_e_key_adds_ten_thousand_once_per_press_and_t_takes_one()
    {
        var (w, _, label) = Display();
        var keys = new KeyScript();
        w.Engine.Input.AddSource(keys);
        w.Frame();

        keys.Press(Key.E);
        w.Frame();
        Assert.Equal(10000f, DataGame.Result);
        // The key is handled after the display has written its text for this frame, so the label
        // is one frame behind the balance.
        Assert.Equal("$0", label.Text); // shown from the next frame on
        w.Frame(30); // held
        Assert.Equal(10000f, DataGame.Result);
        Assert.Equal("$10,000", label.Text);
        Assert.Equal(10000f, w.Engine.Prefs.GetFloat("Dinheiro"));

        // Released and pressed again with no frame between, E still counts as a new press: 10,000
        // + 10,000 - 1 is 19,999. Five frames of holding add nothing more for either key.
        keys.Release(Key.E);
        keys.Press(Key.T);
        keys.Press(Key.E);
        w.Frame(5);
        Assert.Equal(19999f, DataGame.Result);
    }

    [Fact]
    public void While_no_display_runs_a_change_is_stored_at_the_first_frame_of_the_next_one()
    {
        var (w, money, _) = Display();
        w.Frame();
        // With its owner inactive the display gets no frames, so 77 stays in memory and the store
        // keeps the 0 from the first frame.
        money.Owner.SetActive(false);
        DataGame.Result = 77f;
        w.Frame(3);
        Assert.Equal(0f, w.Engine.Prefs.GetFloat("Dinheiro"));
        money.Owner.SetActive(true);
        w.Frame();
        Assert.Equal(77f, w.Engine.Prefs.GetFloat("Dinheiro"));
    }
}
