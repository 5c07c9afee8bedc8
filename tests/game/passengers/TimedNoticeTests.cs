using Rodovia.Game;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Tests.Game.Passengers;

/// <summary>The notice of the people left behind at a stop: its text, its time on screen, and its language.</summary>
[Collection("GameRecord")] // switches the language
public class TimedNoticeTests
{
    private static (TestWorld W, TimedNotice Notice, Label Text) Notice()
    {
        Texts.SetLanguage(Texts.Portuguese);
        var w = new TestWorld();
        var panel = w.Create("Deixados");
        var notice = panel.AddComponent<TimedNotice>();
        notice.Texto = w.Create("Texto", panel).AddComponent<Label>();
        notice.Texto.Reserve(128);
        panel.SetActive(false);
        w.Frame();
        return (w, notice, notice.Texto);
    }

    [Fact]
    public void A_count_and_a_place_show_as_the_table_makes_them_for_their_time_and_in_a_language_chosen_meanwhile()
    {
        var (w, notice, text) = Notice();
        try
        {
            notice.Show("passengers.leftBehind", 12, "content.stop.market");
            w.Frame();
            Assert.True(notice.Owner.ActiveSelf);
            Assert.Equal(Texts.Format("passengers.leftBehind", 12, Texts.Get("content.stop.market")), text.Text);
            Texts.SetLanguage(Texts.English);
            w.Frame();
            Assert.Equal("12 passengers left behind at " + Texts.Get("content.stop.market"), text.Text);
            w.RunFor(notice.Duracao);
            Assert.False(notice.Owner.ActiveSelf);
            notice.Show("Plain text");
            w.Frame();
            Assert.Equal("Plain text", text.Text);
        }
        finally { Texts.SetLanguage(Texts.Portuguese); }
    }

    [Fact]
    public void A_count_never_shown_before_allocates_nothing()
    {
        var (w, notice, text) = Notice();
        TextBuffer.Prepare("passengers.leftBehind");
        notice.Show("passengers.leftBehind", 1, "content.stop.market");
        w.Frame(3);
        long best = long.MaxValue;
        // The best of three windows: a one-off allocation by the runtime itself is not the notice's.
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 2; n < 40; n++)
            {
                notice.Show("passengers.leftBehind", window * 100 + n, "content.stop.market");
                w.Frame();
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.StartsWith("239 ", text.Text);
    }
}
