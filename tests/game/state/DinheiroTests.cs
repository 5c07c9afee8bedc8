using Rodovia.Game;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;
using static Rodovia.Tests.Game.State.StateFixture;

namespace Rodovia.Tests.Game.State;

[Collection("GameRecord")]
public class DinheiroTests
{
    private static (TestWorld w, Dinheiro money, Label label) Display(string culture = "en-US")
    {
        var w = Launch(culture: culture);
        var label = w.Create("MoneyText").AddComponent<Label>();
        var money = w.Create("Money").AddComponent<Dinheiro>();
        money.MoneyUI = label;
        return (w, money, label);
    }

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
        Assert.Equal(value, w.Engine.Prefs.GetFloat("Dinheiro"));
    }

    [Fact]
    public void A_change_of_culture_shows_at_the_next_frame()
    {
        var (w, _, label) = Display();
        DataGame.Result = 1500f;
        w.Frame();
        Assert.Equal("$1,500", label.Text);
        w.Engine.Device.Culture = System.Globalization.CultureInfo.GetCultureInfo("pt-BR");
        w.Frame();
        Assert.Equal("R$ 1.500", Plain(label.Text));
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
        Assert.Equal("$0", label.Text); // shown from the next frame on
        w.Frame(30); // held
        Assert.Equal(10000f, DataGame.Result);
        Assert.Equal("$10,000", label.Text);
        Assert.Equal(10000f, w.Engine.Prefs.GetFloat("Dinheiro"));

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
        money.Owner.SetActive(false);
        DataGame.Result = 77f;
        w.Frame(3);
        Assert.Equal(0f, w.Engine.Prefs.GetFloat("Dinheiro"));
        money.Owner.SetActive(true);
        w.Frame();
        Assert.Equal(77f, w.Engine.Prefs.GetFloat("Dinheiro"));
    }
}
