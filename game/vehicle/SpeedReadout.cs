using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;

namespace Rodovia.Game;

/// <summary>The driving screen's speed: the bus's km/h as a whole number, and the gear.</summary>
public sealed class SpeedReadout : Component
{
    public VehiclePhysicsController Onibus = null!;
    public Label Velocidade = null!;
    public Label? Marcha;

    private int _shown = int.MinValue;
    private int _gear = int.MinValue;
    private static readonly string[] Numbers = MakeNumbers();
    private static readonly string[] Gears = { "R", "N", "1", "2", "3", "4", "5", "6" };

    // PERF: the texts are made once; the label only changes when the number does.
    private static string[] MakeNumbers()
    {
        var a = new string[400];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    protected override void OnLateFrame()
    {
        int kmh = (int)MathF.Round(Onibus.SpeedKmh);
        if (kmh != _shown)
        {
            _shown = kmh;
            Velocidade.Text = kmh >= 0 && kmh < Numbers.Length ? Numbers[kmh] : kmh.ToString(CultureInfo.InvariantCulture);
        }
        if (Marcha != null && Onibus.Gear != _gear)
        {
            _gear = Onibus.Gear;
            int i = _gear + 1;
            Marcha.Text = i >= 0 && i < Gears.Length ? Gears[i] : _gear.ToString(CultureInfo.InvariantCulture);
        }
    }
}
