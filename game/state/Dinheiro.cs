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

    // PERF: the text is formatted again only when the money or the culture changed, so a steady balance costs no string.
    private string? _shown;
    private int _shownBits;
    private CultureInfo? _shownCulture;

    protected override void OnFrame()
    {
        float money = DataGame.Result;
        var culture = Engine.Device.Culture;
        int bits = BitConverter.SingleToInt32Bits(money);
        if (_shown == null || bits != _shownBits || !ReferenceEquals(culture, _shownCulture))
        {
            // Same text as "{0:C0}" in that culture, without boxing the value.
            _shown = money.ToString("C0", culture);
            _shownBits = bits;
            _shownCulture = culture;
        }
        MoneyUI.Text = _shown;
        Engine.Prefs.SetFloat("Dinheiro", money);
        if (Engine.Input.KeyDown(Key.E)) DataGame.Result += 10000;
        if (Engine.Input.KeyDown(Key.T)) DataGame.Result -= 1;
    }

    public void DINHEIROPOW() => DataGame.Result += 950000;
    public void VIAGEM4200() => DataGame.Result += 4200;
    public void VIAGEM6800() => DataGame.Result += 6800;
    public void VIAGEM9800() => DataGame.Result += 9800;
    public void VIAGEM9300() => DataGame.Result += 9300;
    public void VIAGEM2900() => DataGame.Result += 2900;

    // The advert has always paid 100, whatever its name says.
    public void ANUNCIO500() => DataGame.Result += 100;

    // A broken-down bus is a job that pays, not a cost.
    public void ONIBUSQUEBRADO() => DataGame.Result += 300;

    public void VIAGEM4900() => DataGame.Result += 4900;
    public void AGUA1() => DataGame.Result += -2;
    public void GASOLINA() => DataGame.Result += -125;
    public void CAPA50() => DataGame.Result += -50;
    public void CELULAR() => DataGame.Result += -400;
    public void PEDAGIO130() => DataGame.Result += -130;
}
