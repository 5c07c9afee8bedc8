/*
 * Follows a money change from its source, a Dinheiro operation, the tow, a speed camera or a
 * direct Ledger call, to the rows of reason and amount that the notices panel shows. Most tests
 * build the panel with Screen, make a change, run a frame so that the notices pick it up, and then
 * read Linhas, Motivos and Valores, where index 0 is the newest row. Ledger.Add also moves the
 * balance in DataGame.Result, while Ledger.Report leaves it alone, which lets the allocation tests
 * measure the notices by themselves. Language and record are class-wide state, so the constructor
 * sets both and tests that switch language put it back.
 */
using System.Globalization;
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Scenes;
using Rodovia.Shell;
using Rodovia.Tests.Game.Road;

namespace Rodovia.Tests.Game.State;

/// <summary>Every money change the player causes tells its reason and amount on screen for a few seconds.</summary>
[Collection("GameRecord")]
public class MoneyNoticeTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one; without it a
    /// balance or language left by an earlier test would change the expected texts.
    /// </summary>
    public MoneyNoticeTests()
    {
        DataGame.ResetRecordForTests();
        Texts.SetLanguage(Texts.Portuguese);
    }

    private static (TestWorld W, MoneyNotices Notices, Dinheiro Money) Screen(string culture = "pt-BR")
    {
        var w = StateFixture.World(null, culture);
        Rodovia.Platform.UI.UiSystem.Install(w.Engine);
        var canvas = w.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var money = w.Create("Dinheiro", canvas).AddComponent<Dinheiro>();
        money.MoneyUI = w.Create("Valor", money.Owner).AddComponent<Label>();
        var notices = MoneyNoticePanel.Build(w.Engine, canvas, new Vector2(0.5f, 0), new Vector2(0, 64));
        // A frame passes before the caller makes its changes, so the panel is already running when
        // they arrive.
        w.Frame();
        return (w, notices, money);
    }

    /// <summary>
    /// The amounts expected are what the operations really book, which their names do not always
    /// tell: ANUNCIO500 pays 100.
    /// </summary>
    public static TheoryData<string, string, string> Operations() => new()
    {
        { nameof(Dinheiro.PEDAGIO130), "Pedágio", "-R$ 130" },
        { nameof(Dinheiro.VIAGEM4200), "Pagamento da viagem", "+R$ 4.200" },
        { nameof(Dinheiro.ANUNCIO500), "Vídeo assistido", "+R$ 100" },
        { nameof(Dinheiro.GASOLINA), "Combustível", "-R$ 125" },
        { nameof(Dinheiro.AGUA1), "Água", "-R$ 2" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_named_money_operation_shows_its_reason_and_signed_amount_in_the_device_currency(string operation, string reason, string amount)
    {
        var (w, notices, money) = Screen();
        // Looked up by name through reflection, so each operation in the table must stay a public
        // method without parameters; renaming is covered by nameof.
        typeof(Dinheiro).GetMethod(operation)!.Invoke(money, null);
        w.Frame();
        Assert.True(notices.Linhas[0].ActiveSelf);
        Assert.Equal(reason, notices.Motivos[0].Text);
        Assert.Equal(amount, StateFixture.Plain(notices.Valores[0].Text));
        Assert.False(notices.Linhas[1].ActiveSelf);
    }

    [Theory]
    [InlineData("pt-BR", "-R$ 350")]
    [InlineData("en-US", "-$350")]
    [InlineData("de-DE", "-350 €")]
    public void The_tow_tells_its_cost_in_the_culture_of_the_device(string culture, string shown)
    {
        var (w, notices, _) = Screen(culture);
        var tow = w.Create("Onibus").AddComponent<guincho>();
        // The cost is given as a positive number and booked as a loss: 350 becomes -350 in the
        // balance.
        tow.valorguincho = 350f;
        tow.Setguinchar();
        w.Frame();
        Assert.Equal("Guincho", notices.Motivos[0].Text);
        Assert.Equal(shown, StateFixture.Plain(notices.Valores[0].Text));
        Assert.Equal(-350f, DataGame.Result);
    }

    [Fact]
    public void A_notice_stays_its_seconds_and_newer_ones_push_older_ones_down()
    {
        var (w, notices, money) = Screen();
        money.VIAGEM4200();
        w.Frame();
        // The time is taken after the frame that showed the first notice, so the wait below
        // measures from its appearance and not from the call.
        double first = w.Now;
        w.RunFor(2);
        money.PEDAGIO130();
        w.Frame();
        Assert.Equal("Pedágio", notices.Motivos[0].Text);
        Assert.Equal("Pagamento da viagem", notices.Motivos[1].Text);
        Assert.True(notices.Linhas[1].ActiveSelf);
        // The first goes at its own time; the second stays its full time after it came.
        while (w.Now < first + notices.Duracao + 0.05) w.Frame();
        Assert.False(notices.Linhas[1].ActiveSelf);
        Assert.True(notices.Linhas[0].ActiveSelf);
        // The second notice came about two seconds after the first and has about that long left
        // once the first is gone, so 2.5 seconds outlast it.
        w.RunFor(2.5);
        Assert.False(notices.Linhas[0].ActiveSelf);
    }

    [Fact]
    public void Changes_made_before_the_scene_are_not_told_again_and_a_burst_shows_its_newest()
    {
        Ledger.Add(-18000, MoneyReason.Purchase, "Micro");
        var (w, notices, money) = Screen();
        Assert.All(notices.Linhas, r => Assert.False(r.ActiveSelf));
        // Six changes land in one frame but there are three rows. The last three booked are toll,
        // water, toll, and these are what remains, newest first.
        for (int i = 0; i < 3; i++) { money.AGUA1(); money.PEDAGIO130(); }
        w.Frame();
        Assert.Equal(["Pedágio", "Água", "Pedágio"], notices.Motivos.Select(l => l.Text));
        // Changes that never got a row still count in the balance: -18000 - 6 - 390 = -18396.
        Assert.Equal(-18000f - 3 * 2f - 3 * 130f, DataGame.Result);
    }

    [Fact]
    public void Tickets_sold_at_one_stop_add_up_on_one_row_and_another_stop_starts_its_own()
    {
        var (w, notices, _) = Screen();
        // Same reason and same stop, so the five fares of 12 gather on one row; the sixth after
        // the pause makes it ×6 and 6 × 12 = 72.
        for (int i = 0; i < 5; i++) Ledger.Add(12, MoneyReason.Fare, "Centro");
        w.Frame();
        w.RunFor(3);
        Ledger.Add(12, MoneyReason.Fare, "Centro"); // a late one keeps the row up its full time again
        w.Frame();
        Assert.Equal("Passagem: Centro ×6", notices.Motivos[0].Text);
        Assert.Equal("+R$ 72", StateFixture.Plain(notices.Valores[0].Text));
        Assert.False(notices.Linhas[1].ActiveSelf);
        // Six seconds have now passed since the first tickets but only three since the late one,
        // so a row still showing proves that its time was started again.
        w.RunFor(3);
        Assert.True(notices.Linhas[0].ActiveSelf);
        // A different stop does not join the Centro row. Fare and toll each take a new row on top,
        // which moves Centro from the first row to the third.
        Ledger.Add(12, MoneyReason.Fare, "Praia");
        Ledger.Add(-130, MoneyReason.Toll);
        w.Frame();
        Assert.Equal(["Pedágio", "Passagem: Praia", "Passagem: Centro ×6"], notices.Motivos.Select(l => l.Text));
    }

    [Fact]
    public void A_stops_run_of_tickets_shows_the_first_time_without_making_text_and_in_a_new_language_too()
    {
        var (w, notices, _) = Screen();
        const float ticket = 4.2f; // sums that float rounding makes uneven
        w.Frame();
        // Fetched before the measurement begins, so that looking up the stop's name is not counted
        // among the allocated bytes.
        string stop = Texts.Get("content.stop.market");
        // Reported, not added: the balance stays, so only the notices' texts are at stake.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // There is no warm-up report: the first ticket and each new count up to ×30 must be shown
        // without allocating on this thread.
        for (int i = 0; i < 30; i++)
        {
            Ledger.Report(ticket, MoneyReason.Fare, stop);
            w.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal("Passagem: ponto do mercado ×30", notices.Motivos[0].Text);
        // Added up ticket by ticket, as the row does, because 30 * 4.2f in one multiplication may
        // round to another float than thirty additions.
        float sum = 0f;
        for (int i = 0; i < 30; i++) sum += ticket;
        Assert.Equal(MoneyNotices.Amount(sum, CultureInfo.GetCultureInfo("pt-BR")), notices.Valores[0].Text);
        try
        {
            Texts.SetLanguage(Texts.English);
            w.RunFor(5); // the row goes; the texts are made again in English
            stop = Texts.Get("content.stop.market");
            // The first ticket in the new language falls outside the measurement, so the loop
            // starts at 1: one ticket here and 29 below make ×30.
            Ledger.Report(ticket, MoneyReason.Fare, stop);
            w.Frame();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i < 30; i++)
            {
                Ledger.Report(ticket, MoneyReason.Fare, stop);
                w.Frame();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The count starts over at 30 and not 60, because the earlier row had gone before
            // these tickets came.
            Assert.Equal("Ticket: market stop ×30", notices.Motivos[0].Text);
        }
        finally { Texts.SetLanguage(Texts.Portuguese); }
    }

    [Fact]
    public void A_free_purchase_is_no_cost_and_a_fine_names_the_speed_and_the_limit()
    {
        // A price of zero with its sign turned is negative zero, which .NET can format with a
        // minus sign; the notice must show plain zero.
        Assert.Equal("R$ 0", StateFixture.Plain(MoneyNotices.Amount(-0f, CultureInfo.GetCultureInfo("pt-BR"))));

        var road = new CameraRoad();
        road.AddRadar(80f);
        // Ledger.Count is also the sequence number the next change will get, so the value taken
        // before the drive finds the fine afterwards.
        long before = Ledger.Count;
        // The bus takes metres per second: 100 / 3.6 is about 27.8, which the notice turns back
        // into 100 km/h.
        road.Bus(100f / 3.6f);
        TriggerScene.FramesUntil(road.W, () => Ledger.Count > before);
        Assert.True(Ledger.TryGet(before, out var fine));
        Assert.Equal(MoneyReason.Fine, fine.Reason);
        Assert.Equal(-520f, fine.Amount);
        Assert.Equal("Multa: 100 km/h, limite 80", MoneyNotices.Text(fine));
    }

    [Fact]
    public void A_change_seen_before_shows_again_without_new_text_and_a_new_language_makes_it_anew()
    {
        var (w, notices, _) = Screen();
        // Reported, not added: the balance stays, so only the notices' own texts are at stake.
        void Both()
        {
            Ledger.Report(-130f, MoneyReason.Toll);
            w.Frame();
            Ledger.Report(4.5f, MoneyReason.Fare, "Parada 1");
            w.Frame();
        }
        // Warm-up rounds: the texts for both changes are made here, so the windows below see only
        // repeats.
        for (int i = 0; i < 5; i++) Both();
        // The best of three windows: a one-off allocation by the runtime itself is not the notices'.
        long best = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Toll and fare alternate, so neither can add up with the row before it and each
            // report brings a new row.
            for (int i = 0; i < 10; i++) Both();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal("Passagem: Parada 1", notices.Motivos[0].Text);
        try
        {
            Texts.SetLanguage(Texts.English);
            Ledger.Report(-130f, MoneyReason.Toll);
            w.Frame();
            Assert.Equal("Toll", notices.Motivos[0].Text);
            Assert.Equal("-R$ 130", StateFixture.Plain(notices.Valores[0].Text)); // the device's culture, not the language
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    [Fact]
    public void A_refuel_of_litres_never_seen_shows_its_detail_without_making_text_and_follows_a_new_language()
    {
        var (w, notices, _) = Screen();
        var pt = CultureInfo.GetCultureInfo("pt-BR");
        // Formats a negative amount and strips the sign to get the bare unit price in the notices'
        // own format, "R$ 5".
        string price = MoneyNotices.Amount(-5f, pt).TrimStart('-');
        // Litres and price stay apart from the text key, so the sentence can be written later in
        // whichever language is in force.
        MoneyDetail Litres(float l) => new("screens.money.refuelDetail", l, price);
        Ledger.Report(-62.5f, MoneyReason.Refuel, Litres(12.5f));
        w.Frame();
        Assert.True(Ledger.TryGet(Ledger.Count - 1, out var first));
        Assert.Equal(MoneyNotices.Text(first), notices.Motivos[0].Text);
        // The litres follow the thread's culture while the price follows the device's, so the
        // expected text formats the number with CurrentCulture instead of a fixed "12,5".
        Assert.Equal("Combustível: " + 12.5f.ToString(CultureInfo.CurrentCulture) + " L a R$ 5/L", StateFixture.Plain(notices.Motivos[0].Text));
        long best = long.MaxValue;
        // The best of three windows: a one-off allocation by the runtime itself is not the notices'.
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Each amount of litres is new: the windows run from 1.3 to 10.3, 11.3 to 20.3 and
            // 21.3 to 30.3, so no text made earlier can be used again. The last one, 30.3, is
            // checked below.
            for (int i = 1; i <= 10; i++)
            {
                Ledger.Report(-5f * (window * 10 + i + 0.3f), MoneyReason.Refuel, Litres(window * 10 + i + 0.3f));
                w.Frame();
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.True(Ledger.TryGet(Ledger.Count - 1, out var last));
        Assert.True(Ledger.TryGet(Ledger.Count - 2, out var previous));
        Assert.Equal(MoneyNotices.Text(last), notices.Motivos[0].Text);
        Assert.Equal(MoneyNotices.Text(previous), notices.Motivos[1].Text);
        Assert.Contains(30.3f.ToString(CultureInfo.CurrentCulture) + " L a", notices.Motivos[0].Text);
        try
        {
            Texts.SetLanguage(Texts.English);
            // No change is reported here; a frame alone must be enough to rewrite the rows already
            // showing.
            w.Frame();
            // The rows on screen, written again in the language now in force.
            Assert.Equal(MoneyNotices.Text(last), notices.Motivos[0].Text);
            Assert.Equal(MoneyNotices.Text(previous), notices.Motivos[1].Text);
            Assert.StartsWith("Fuel: " + 30.3f.ToString(CultureInfo.CurrentCulture) + " L at", notices.Motivos[0].Text);
        }
        finally
        {
            Texts.SetLanguage(Texts.Portuguese);
        }
    }

    [Fact]
    public void The_ledger_keeps_its_recent_changes_and_says_when_one_is_gone()
    {
        // Three more changes than the ledger holds, so sequence 0 has been pushed out. Valid
        // numbers end at Count - 1; Count itself and negative numbers are refused with false, not
        // an exception.
        for (int i = 0; i < Ledger.Capacity + 3; i++) Ledger.Add(1, MoneyReason.Tester);
        Assert.False(Ledger.TryGet(0, out _));
        Assert.False(Ledger.TryGet(Ledger.Count, out _));
        Assert.False(Ledger.TryGet(-1, out _));
        Assert.True(Ledger.TryGet(Ledger.Count - 1, out var last));
        Assert.Equal(Ledger.Count - 1, last.Sequence);
        // The balance counts all the changes, also those the ledger no longer keeps.
        Assert.Equal(Ledger.Capacity + 3, DataGame.Result);
    }
}
