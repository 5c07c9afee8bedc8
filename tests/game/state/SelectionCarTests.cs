/*
 * Drives SelectionCar through a garage fixture: paging, buying, the buttons shown, the price label
 * and what survives a restart. Tests put the selection, the money and the ownership into
 * DataGame's class-wide fields, run a frame so that the garage redraws from them, and read the
 * fixture. A purchase changes balance and ownership number at once, while the ownership flag, the
 * buttons and the store follow in the next frame, so checks before and after w.Frame differ on
 * purpose. Slots are numbered from 1 in the method and key names, while the selection and the
 * arrays count from 0.
 */
using Rodovia.Game;
using System.Text.Json;
using Rodovia.Platform.Core;
using Rodovia.Platform.Storage;
using Rodovia.Tests.Platform.Storage;
using static Rodovia.Tests.Game.State.StateFixture;

namespace Rodovia.Tests.Game.State;

[Collection("GameRecord")]
public class SelectionCarTests
{
    /// <summary>
    /// Leave out vehicles and lastIndex for a garage whose lists agree; give them to make the
    /// counts contradict the price list.
    /// </summary>
    private static (TestWorld w, GarageFixture g) Garage(float[] prices, int? vehicles = null, float? lastIndex = null,
        string culture = "en-US")
    {
        var w = Launch(culture: culture);
        var g = GarageFixture.Build(w.Engine, prices, vehicles, lastIndex);
        return (w, g);
    }

    // Owned slots as "1010" (slots 1 to 4); expected buy and start flags after one frame, start buttons hidden before.
    [Theory]
    [InlineData(0, "0000", "1000", "0000")]
    [InlineData(0, "0100", "1000", "0100")] // slot 2 owned, slot 1 selected
    [InlineData(1, "0100", "0000", "0100")] // selected and owned: start instead of buy
    [InlineData(3, "1001", "0000", "1001")]
    [InlineData(2, "1101", "0010", "1101")]
    [InlineData(2, "1111", "0000", "1111")]
    public void The_first_four_slots_show_buy_for_the_selected_unowned_one_and_start_for_every_owned_one(
        int index, string owned, string buy, string start)
    {
        var (w, g) = Garage([100, 200, 300, 400]);
        // CarroFloat gives a reference that can be assigned, and takes slots from 1, hence the n -
        // 1 into the string.
        for (int n = 1; n <= 4; n++) DataGame.CarroFloat(n) = owned[n - 1] == '1' ? 1f : 0f;
        DataGame.SelectionIndexCar = index;
        w.Frame();
        Assert.Equal(buy, GarageFixture.Flags(g.Buy));
        Assert.Equal(start, GarageFixture.Flags(g.Start));
        Assert.Equal(index, g.ShownVehicle());
        // Moving the selection never hides a start button.
        g.Garage.Proximo();
        // The frame is needed for the check to mean anything, since the buttons are only set again
        // when the garage updates.
        w.Frame();
        Assert.Equal(start, GarageFixture.Flags(g.Start));
    }

    [Fact]
    public void Past_the_fourth_vehicle_the_buy_buttons_keep_their_state()
    {
        var (w, g) = Garage([1, 2, 3, 4, 5, 6]);
        DataGame.SelectionIndexCar = 3;
        w.Frame();
        Assert.Equal("0001", GarageFixture.Flags(g.Buy));
        // Index 4 is the fifth vehicle, beyond the four slots whose buy buttons follow the
        // selection. Vehicle and price move on, while the fourth buy button stays lit from before.
        g.Garage.Proximo();
        w.Frame();
        Assert.Equal("0001", GarageFixture.Flags(g.Buy));
        Assert.Equal(4, g.ShownVehicle());
        Assert.Equal("5", g.Price.Text);
    }

    [Theory]
    [InlineData("0.5", false)]
    [InlineData("2", false)]
    [InlineData("0.99999994", false)]
    [InlineData("1", true)]
    public void Only_a_stored_ownership_of_exactly_one_owns_the_slot(string stored, bool owned)
    {
        var store = NewStore();
        // The comparison is exact: 0.99999994 is the largest float below 1 and still does not own
        // the slot, so neither rounding nor "greater than zero" would pass these cases.
        store.SetFloat("Carro3", float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        var w = Launch(store);
        AddData(w);
        var g = GarageFixture.Build(w.Engine, [100, 200, 300, 400]);
        w.Frame();
        Assert.Equal(owned, DataGame.Carro3);
        Assert.Equal(owned, g.Start[2].ActiveSelf);
    }

    [Theory]
    [InlineData(300f, 300f, true, 0f)]
    [InlineData(299f, 300f, false, 299f)]
    [InlineData(5f, 0f, true, 5f)]
    [InlineData(0f, 0f, true, 0f)]
    [InlineData(-1f, 0f, false, -1f)]
    public void A_purchase_takes_the_price_when_the_money_covers_it_and_otherwise_shows_the_slots_notice(
        float money, float price, bool bought, float left)
    {
        // Only the second price is the tested one. The cases cover the edge where money equals
        // price (300 for 300 leaves 0), one unit short, a free vehicle, and a debt of 1, which
        // blocks even a free one.
        var (w, g) = Garage([50, price, 70, 80]);
        var store = w.Engine.Prefs;
        DataGame.Result = money;
        // Index 1 is slot 2, the one ComprarVeiculo2 buys, so its buy button is the one lit before
        // the purchase.
        DataGame.SelectionIndexCar = 1;
        w.Frame();
        g.Garage.ComprarVeiculo2();
        // These hold straight after the call, before any frame: a refused purchase leaves balance
        // and ownership untouched and shows the notice of its own slot.
        Assert.Equal(left, DataGame.Result);
        Assert.Equal(bought ? 1f : 0f, DataGame.Carro2Float);
        Assert.Equal(!bought, g.Notices[1].ActiveSelf);
        Assert.False(DataGame.Carro2); // the flag follows in the next frame
        Assert.Equal(0f, store.GetFloat("Carro2"));

        w.Frame();
        Assert.Equal(bought, DataGame.Carro2);
        // The store gets the ownership number in the frame, not in the purchase; code that reads
        // the store right after buying would still see 0.
        Assert.Equal(bought ? 1f : 0f, store.GetFloat("Carro2"));
        Assert.Equal(bought, g.Start[1].ActiveSelf);
        Assert.Equal(!bought, g.Buy[1].ActiveSelf);
        Assert.False(g.Notices[0].ActiveSelf);
    }

    [Fact]
    public void The_paging_buttons_hide_at_the_ends_of_the_range()
    {
        var (w, g) = Garage([100, 200, 300, 400]);
        w.Frame();
        Assert.False(g.Previous.ActiveSelf);
        Assert.True(g.Next.ActiveSelf);
        // Walks from index 1 to the last, 3. The previous button is back from the first step on,
        // and the next button goes only at the end.
        for (int i = 1; i <= 3; i++)
        {
            g.Garage.Proximo();
            w.Frame();
            Assert.Equal(i, g.ShownVehicle());
            Assert.True(g.Previous.ActiveSelf);
            Assert.Equal(i < 3, g.Next.ActiveSelf);
        }
        Assert.Equal("400", g.Price.Text);
        g.Garage.Anterior();
        w.Frame();
        Assert.Equal(2, g.ShownVehicle());
        Assert.True(g.Next.ActiveSelf);
    }

    [Fact]
    public void A_vehicle_count_below_the_lists_stops_the_paging_at_that_index()
    {
        // Six vehicles on display, but the garage offers indices 0 to 3 only.
        var (w, g) = Garage([1, 2, 3, 4, 5, 6], lastIndex: 3f);
        for (int i = 0; i < 3; i++)
        {
            w.Frame();
            // Checked at indices 0, 1 and 2 before each step, so the button must be there until
            // the limit itself is reached.
            Assert.True(g.Next.ActiveSelf);
            g.Garage.Proximo();
        }
        w.Frame();
        Assert.Equal(3, g.ShownVehicle());
        Assert.False(g.Next.ActiveSelf);
        Assert.True(g.Previous.ActiveSelf);
    }

    [Fact]
    public void A_vehicle_count_that_is_not_whole_never_hides_the_next_button_among_existing_vehicles()
    {
        var (w, g) = Garage([1, 2, 3, 4, 5, 6], lastIndex: 3.5f);
        // The last index is 3.5, which no whole selection equals, so the button stays at 3 and at
        // 4 although 4 is already past it.
        DataGame.SelectionIndexCar = 3;
        w.Frame();
        Assert.True(g.Next.ActiveSelf);
        g.Garage.Proximo();
        w.Frame();
        Assert.Equal(4, g.ShownVehicle());
        Assert.True(g.Next.ActiveSelf);
    }

    // The guard: the selection stays on a vehicle that has both a model and a price, and the next button hides there.
    [Theory]
    [InlineData(4, 4, 7f, 9, 3)]   // vehicle count set beyond the lists, selection run past them
    [InlineData(6, 4, 5f, 5, 3)]   // fewer prices than vehicles
    [InlineData(4, 4, 3f, -2, 0)]  // two previous presses in one frame at the first vehicle
    [InlineData(4, 4, 3f, 12, 3)]  // a selection left from a larger garage
    public void A_selection_outside_the_lists_is_brought_back_to_the_nearest_vehicle_on_sale(
        int vehicles, int prices, float lastIndex, int selection, int expected)
    {
        var priceList = new float[prices];
        // Prices rise by 100 per slot, so the label tells which vehicle is meant: index 3 must
        // read "400".
        for (int i = 0; i < prices; i++) priceList[i] = 100 * (i + 1);
        var (w, g) = Garage(priceList, vehicles, lastIndex);
        // Set directly, because a selection this far out cannot be reached by single steps with a
        // frame between them; the next frame has to bring it back.
        DataGame.SelectionIndexCar = selection;
        w.Frame();
        Assert.Equal(0, w.Engine.HandlerErrors);
        // The shared selection itself is corrected, not just the display. With six vehicles and
        // four prices, 5 becomes 3, the last index found in both lists.
        Assert.Equal(expected, DataGame.SelectionIndexCar);
        Assert.Equal(expected, g.ShownVehicle());
        Assert.Equal((100 * (expected + 1)).ToString(), g.Price.Text);
        // The end is where the prices run out, whatever lastIndex says: with a last index of 7 and
        // four prices the next button still hides at 3.
        Assert.Equal(expected != prices - 1, g.Next.ActiveSelf);
        Assert.Equal(expected != 0, g.Previous.ActiveSelf);

        // Still usable: one step back shows the vehicle before.
        if (expected > 0)
        {
            // Shows that the selection was truly moved: had it stayed at 9, one step back would
            // land on 8 and show the last vehicle again.
            g.Garage.Anterior();
            w.Frame();
            Assert.Equal(expected - 1, g.ShownVehicle());
        }
    }

    [Fact]
    public void A_garage_with_no_vehicles_shows_nothing_and_offers_no_paging()
    {
        var (w, g) = Garage([], vehicles: 0, lastIndex: 3);
        // Neither the selection of 2 nor the last index of 3 points at anything here. The
        // selection falls back to 0, both paging buttons hide, and the price label keeps its text
        // from the scene.
        DataGame.SelectionIndexCar = 2;
        w.Frame();
        Assert.Equal(0, w.Engine.HandlerErrors);
        Assert.Equal(0, DataGame.SelectionIndexCar);
        Assert.False(g.Next.ActiveSelf);
        Assert.False(g.Previous.ActiveSelf);
        Assert.Equal("scene", g.Price.Text);
    }

    [Fact]
    public void A_buy_button_for_a_slot_without_a_price_sells_nothing_and_says_so()
    {
        var (w, g) = Garage([100, 200, 300, 400]);
        // Far more money than any price, so a refusal can only come from the missing price and not
        // from the balance.
        DataGame.Result = 1e6f;
        w.Frame();
        // Called directly, as the scene has prices for slots 1 to 4 only. Money and ownership must
        // stay as they are and the log must name the slot.
        g.Garage.ComprarVeiculo9();
        Assert.Equal(1e6f, DataGame.Result);
        Assert.Equal(0f, DataGame.Carro9Float);
        Assert.True(w.Captured.Contains("no price for vehicle slot 9"));
    }

    [Theory]
    [InlineData("en-US", 1234.5f, "1234.5")]
    [InlineData("pt-BR", 1234.5f, "1234,5")]
    [InlineData("pt-BR", 1234567f, "1234567")]
    [InlineData("en-US", 12345678f, "1.234568E+07")]
    [InlineData("en-US", 0.1f, "0.1")]
    public void The_price_label_uses_the_cultures_general_format_with_seven_digits(string culture, float price, string text)
    {
        // Seven significant digits and no digit grouping: 1234567 fits as it is, while 12345678
        // has eight and turns into 1.234568E+07. The culture decides only the decimal sign.
        var (w, g) = Garage([price, 1, 2, 3], culture: culture);
        w.Frame();
        Assert.Equal(text, g.Price.Text);
    }

    [Fact]
    public void Ownership_bought_in_one_run_is_there_after_a_restart_through_the_store_on_disk()
    {
        using var folder = new TempFolder();
        // The inner block ends the first run completely and disposes its store before the file is
        // read and opened again.
        using (var store = PreferenceStore.Open(folder.Path, new Log(toStandardError: false)))
        {
            var w = Launch(store);
            AddData(w);
            AddMoneyDisplay(w);
            var g = GarageFixture.Build(w.Engine, [100, 200, 300, 400]);
            w.Frame();
            // Set after the first frame, so that nothing the components do at their start can
            // replace it. Buying slot 2 for 200 then leaves the 50 the second run must find.
            DataGame.Result = 250f;
            g.Garage.ComprarVeiculo2();
            // This frame carries the purchase into the store; the quit is asked for only
            // afterwards.
            w.Frame();
            w.Engine.RequestQuit();
            w.Frame();
            Assert.True(w.Engine.HasQuit);
        }

        // Reads the file itself, so that the key, the type name and the number are checked apart
        // from the store's own reading code.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.Path, "prefs.json")));
        var carro2 = file.RootElement.GetProperty("entries").GetProperty("Carro2");
        Assert.Equal("float", carro2.GetProperty("type").GetString());
        Assert.Equal(1.0, carro2.GetProperty("value").GetDouble());

        // A new run: the record starts from zero and only the file carries the purchase over.
        using var reopened = PreferenceStore.Open(folder.Path, new Log(toStandardError: false));
        var next = Launch(reopened);
        // Proves that the record was emptied between the runs; otherwise the checks below could
        // pass on values left in memory.
        Assert.False(DataGame.Carro2);
        AddData(next);
        AddMoneyDisplay(next);
        var g2 = GarageFixture.Build(next.Engine, [100, 200, 300, 400]);
        next.Frame();
        Assert.Equal(50f, DataGame.Result);
        Assert.True(DataGame.Carro2);
        Assert.True(g2.Start[1].ActiveSelf);
        Assert.False(g2.Buy[1].ActiveSelf);
        // The new run selects the first vehicle, which is not owned, so its buy button is the only
        // one lit.
        Assert.Equal("1000", GarageFixture.Flags(g2.Buy));
    }

    /// <summary>
    /// Both runs of the restart test add this, as the balance is expected to come back together
    /// with the vehicle.
    /// </summary>
    private static void AddMoneyDisplay(TestWorld w) =>
        w.Create("Money").AddComponent<Dinheiro>().MoneyUI = w.Create("MoneyText").AddComponent<Rodovia.Platform.UI.Label>();

    [Fact]
    public void The_buttons_reach_the_garage_through_their_bindings()
    {
        var (w, g) = Garage([100, 200, 300, 400]);
        foreach (var op in new[] { "Proximo", "Anterior" })
            Operations.Resolve(g.Garage, op);
        for (int n = 1; n <= 15; n++) Operations.Resolve(g.Garage, "ComprarVeiculo" + n);
        DataGame.Result = 1000f;
        // Goes through the binding instead of a direct call: slot 4 costs 400, so 1000 becomes
        // 600.
        Operations.Invoke(g.Garage, "ComprarVeiculo4");
        Assert.Equal(600f, DataGame.Result);
        Assert.Equal(1f, DataGame.Carro4Float);
    }
}
