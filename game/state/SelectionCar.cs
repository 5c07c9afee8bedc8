using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// The garage: pages through the vehicles on display, shows the selected one's price, sells vehicles for the
/// record's money and, for owned vehicles among the first four slots, swaps the buy button for a start button.
/// Ownership is stored in every frame; a purchase only changes the record.
/// </summary>
public sealed class SelectionCar : Component
{
    public SceneObject BotaoProximo = null!;
    public SceneObject BotaoAnterior = null!;
    public SceneObject[] Veiculos = null!;
    public SceneObject[] BotoesComprar = null!;
    public SceneObject[] DinheiroInsuficiente = null!;
    public SceneObject[] DesejaComrpar = null!;
    public float[] ValorCarros = null!;
    public SceneObject[] BotaoComeçar = null!;
    public float QuantidadeVeiculos;
    public Label ValorVeiculos = null!;

    /// <summary>The vehicles' names, element N − 1 for slot N, for the purchase's notice; optional.</summary>
    public string[]? NomesVeiculos;

    // PERF: the price text is formatted again only when the price or the culture changed.
    private string? _priceText;
    private int _priceBits;
    private CultureInfo? _priceCulture;

    protected override void OnFrame()
    {
        // 1. Ownership to the store.
        var prefs = Engine.Prefs;
        for (int n = 1; n <= DataGame.SlotCount; n++) prefs.SetFloat(OwnershipKeys.Of(n), DataGame.CarroFloat(n));

        // The buttons are the only bound on the index, and a scene whose vehicle count runs past its lists (or a
        // selection left over from a larger garage) would read past them: keep the selection on a vehicle that
        // has both a model and a price.
        int last = Math.Min(Veiculos.Length, ValorCarros.Length) - 1;
        int index = DataGame.SelectionIndexCar;
        if (index > last) index = last;
        if (index < 0) index = 0;
        DataGame.SelectionIndexCar = index;
        bool any = last >= 0;

        // 2. Price label.
        if (any) ValorVeiculos.Text = PriceText(ValorCarros[index]);

        // 3. Only the selected vehicle ends up shown (it is switched off and on once per element on the way).
        for (int i = 0; i < Veiculos.Length; i++)
        {
            Veiculos[i].SetActive(false);
            if (any) Veiculos[index].SetActive(true);
        }

        // 4. and 5. Paging buttons; the next one also hides on the last vehicle that exists.
        BotaoAnterior.SetActive(index != 0);
        BotaoProximo.SetActive((float)index != QuantidadeVeiculos && index < last);

        // 6. Ownership flags: only exactly 1 counts, and a flag is never cleared.
        for (int n = 1; n <= DataGame.SlotCount; n++)
            if (DataGame.CarroFloat(n) == 1.0f) DataGame.Carro(n) = true;

        // 7. The selected slot's buy button, among the first four.
        if (index is >= 0 and <= 3)
            for (int k = 0; k < 4; k++) BotoesComprar[k].SetActive(k == index);

        // 8. Owned slots among the first four get their start button instead.
        for (int n = 1; n <= 4; n++)
        {
            if (!DataGame.Carro(n)) continue;
            BotaoComeçar[n - 1].SetActive(true);
            BotoesComprar[n - 1].SetActive(false);
        }
    }

    /// <summary>The general number format of the culture, as for a 32-bit float: at most 7 significant digits.</summary>
    private string PriceText(float price)
    {
        var culture = Engine.Device.Culture;
        int bits = BitConverter.SingleToInt32Bits(price);
        if (_priceText == null || bits != _priceBits || !ReferenceEquals(culture, _priceCulture))
        {
            _priceText = price.ToString("G7", culture);
            _priceBits = bits;
            _priceCulture = culture;
        }
        return _priceText;
    }

    public void Proximo() => DataGame.SelectionIndexCar += 1;

    public void Anterior() => DataGame.SelectionIndexCar -= 1;

    public void ComprarVeiculo1() => Comprar(1);
    public void ComprarVeiculo2() => Comprar(2);
    public void ComprarVeiculo3() => Comprar(3);
    public void ComprarVeiculo4() => Comprar(4);
    public void ComprarVeiculo5() => Comprar(5);
    public void ComprarVeiculo6() => Comprar(6);
    public void ComprarVeiculo7() => Comprar(7);
    public void ComprarVeiculo8() => Comprar(8);
    public void ComprarVeiculo9() => Comprar(9);
    public void ComprarVeiculo10() => Comprar(10);
    public void ComprarVeiculo11() => Comprar(11);
    public void ComprarVeiculo12() => Comprar(12);
    public void ComprarVeiculo13() => Comprar(13);
    public void ComprarVeiculo14() => Comprar(14);
    public void ComprarVeiculo15() => Comprar(15);

    /// <summary>Buys slot N when the money covers its price; otherwise shows that slot's notice.</summary>
    private void Comprar(int slot)
    {
        int i = slot - 1;
        if (ValorCarros == null || i >= ValorCarros.Length)
        {
            // A buy button bound to a slot without a price: sell nothing rather than guess one.
            Engine.Log.Error($"{this}: no price for vehicle slot {slot} in ValorCarros; nothing bought");
            return;
        }
        float price = ValorCarros[i];
        if (DataGame.Result >= price)
        {
            Ledger.Add(-price, MoneyReason.Purchase, NomesVeiculos != null && i < NomesVeiculos.Length ? NomesVeiculos[i] : "");
            DataGame.CarroFloat(slot) = 1.0f;
        }
        else if (DinheiroInsuficiente != null && i < DinheiroInsuficiente.Length)
        {
            DinheiroInsuficiente[i].SetActive(true);
        }
    }
}
