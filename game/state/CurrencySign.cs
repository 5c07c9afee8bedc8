using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;

namespace Rodovia.Game;

/// <summary>
/// The currency's sign beside a plain number label, on the side the device culture writes it: before the
/// number ("R$ 18000") or after it ("18000 €"). The two labels meet at the number label's position.
/// </summary>
public sealed class CurrencySign : Component
{
    public Label Simbolo = null!;
    public Label Valor = null!;

    /// <summary>Canvas units between the sign and the number.</summary>
    public float Espaco = 8f;

    private CultureInfo? _culture;
    private float _x;

    protected override void OnStart() => _x = Valor.Position.X;

    protected override void OnFrame()
    {
        var culture = Engine.Device.Culture;
        if (ReferenceEquals(culture, _culture)) return;
        _culture = culture;
        Simbolo.Text = culture.NumberFormat.CurrencySymbol;
        bool before = SignBefore(culture);
        // Both labels hang from their left edge; the one that comes first ends where the other begins.
        Valor.Alignment = before ? TextAlign.Left : TextAlign.Right;
        Simbolo.Alignment = before ? TextAlign.Right : TextAlign.Left;
        Valor.Position = new(before ? _x : _x - Valor.Size.X, Valor.Position.Y);
        Simbolo.Position = new(before ? _x - Espaco - Simbolo.Size.X : _x + Espaco, Simbolo.Position.Y);
    }

    /// <summary>Whether the culture writes the sign before a positive amount (patterns "$n" and "$ n").</summary>
    public static bool SignBefore(CultureInfo culture) => culture.NumberFormat.CurrencyPositivePattern is 0 or 2;
}
