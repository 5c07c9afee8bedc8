using System.Globalization;
using Rodovia.Platform.Core;

namespace Rodovia.Game;

/// <summary>
/// The one way a sum of money becomes text: whole units in the device's culture (the --culture option, else
/// the user's), so every price, fare, fine and balance reads alike.
/// </summary>
public static class MoneyText
{
    public static CultureInfo Culture(Engine e) => e.Device.Culture;

    public static string Of(Engine e, float amount) => amount.ToString("C0", e.Device.Culture);
}
