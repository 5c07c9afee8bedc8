using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Input;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// The money display: shows the record's money in the device's currency format and stores it in every frame,
/// and the named money operations that scenes bind to controls and animation events.
/// </summary>
public sealed class Dinheiro : Component
{
    public Label MoneyUI = null!;

    // PERF: the balance is formatted into this buffer, and again only when the money or the culture changed: a
    // change of the balance (a toll, a fare) makes no string, and the label shows it in the same frame.
    private char[] _shown = new char[64];
    private int _shownLength = -1;
    private int _shownBits;
    private CultureInfo? _shownCulture;

    protected override void OnFrame()
    {
        float money = DataGame.Result;
        var culture = Engine.Device.Culture;
        int bits = BitConverter.SingleToInt32Bits(money);
        if (_shownLength < 0 || bits != _shownBits || !ReferenceEquals(culture, _shownCulture))
        {
            // Same text as "{0:C0}" in that culture, without boxing the value; a buffer too short (a culture's long
            // signs and a huge balance) is made longer, so the text always shows whole.
            int n;
            while (!money.TryFormat(_shown, out n, "C0", culture)) _shown = new char[_shown.Length * 2];
            _shownLength = n;
            _shownBits = bits;
            _shownCulture = culture;
        }
        // Written every frame, as the string was: whatever else wrote the label is shown over at once.
        MoneyUI.SetText(_shown.AsSpan(0, _shownLength));
        Engine.Prefs.SetFloat("Dinheiro", money);
        if (Engine.Input.KeyDown(Key.E)) Ledger.Add(10000, MoneyReason.Tester);
        if (Engine.Input.KeyDown(Key.T)) Ledger.Add(-1, MoneyReason.Tester);
    }

    public void DINHEIROPOW() => Ledger.Add(950000, MoneyReason.Income);
    public void VIAGEM4200() => Ledger.Add(4200, MoneyReason.Trip);
    public void VIAGEM6800() => Ledger.Add(6800, MoneyReason.Trip);
    public void VIAGEM9800() => Ledger.Add(9800, MoneyReason.Trip);
    public void VIAGEM9300() => Ledger.Add(9300, MoneyReason.Trip);
    public void VIAGEM2900() => Ledger.Add(2900, MoneyReason.Trip);

    // The advert has always paid 100, whatever its name says.
    public void ANUNCIO500() => Ledger.Add(100, MoneyReason.Advert);

    // A broken-down bus is a job that pays, not a cost.
    public void ONIBUSQUEBRADO() => Ledger.Add(300, MoneyReason.Income);

    public void VIAGEM4900() => Ledger.Add(4900, MoneyReason.Trip);
    public void AGUA1() => Ledger.Add(-2, MoneyReason.Water);
    public void GASOLINA() => Ledger.Add(-125, MoneyReason.Refuel);
    public void CAPA50() => Ledger.Add(-50, MoneyReason.Expense);
    public void CELULAR() => Ledger.Add(-400, MoneyReason.Expense);
    public void PEDAGIO130() => Ledger.Add(-130, MoneyReason.Toll);
}
