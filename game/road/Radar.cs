using System.Globalization;
using Rodovia.Platform.Core;
using Rodovia.Platform.Physics;
using Rodovia.Platform.Schedule;
using Rodovia.Platform.UI;
using Rodovia.Platform.Vehicles;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// A speed camera with a display: each passage of the tagged bus shows its speed for 4 seconds, and a speed
/// above the limit shows the fine notice for 4 seconds and takes 520 from the money.
/// </summary>
public class Radar : Component
{
    public Label velocidade = null!;

    /// <summary>The tag an entering collider must carry to count as a passage.</summary>
    public new string Tag = "";

    /// <summary>The player's bus, found by its tag at start.</summary>
    public SceneObject? motoca;

    public float Limite;
    public float velocidadi;
    public SceneObject Multaa = null!;
    // What the reading is cleared to; nothing changes it.
    private int vazio = 0;

    private float _mostrado = float.NaN;
    private string _texto = "";
    // PERF: a reading or a fine seen before is the same text again, not a new one.
    private readonly TextCache<double> _leituras = new();
    private readonly TextCache<(double, double)> _multas = new();

    protected override void OnStart() => motoca = Engine.FindWithTag("Player");

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tag) return;
        // Without the bus or its controller a passage does nothing at all, and the display keeps its reading.
        if (Controlador() == null) return;
        Radair();
        // The reading is cleared 4 seconds after this passage, whatever passed since.
        StartSequence(Wait.Seconds(4f), ClearReading);
        Multa();
    }

    protected override void OnFrame()
    {
        // PERF: the text is made again only when the reading has changed; it is still written every frame.
        if (!velocidadi.Equals(_mostrado))
        {
            _mostrado = velocidadi;
            _texto = _leituras.Get(Arredondada(velocidadi), static r => Leitura((float)r));
        }
        if (velocidade != null) velocidade.Text = _texto;
    }

    public void Radair()
    {
        var c = Controlador();
        if (c != null) velocidadi = c.SpeedKmh;
    }

    /// <summary>A speed strictly above the limit is fined; one at the limit is not.</summary>
    public void Multa()
    {
        if (!(velocidadi > Limite)) return;
        // The fine notice shows for 4 seconds.
        Multaa.SetActive(true);
        StartSequence(Wait.Seconds(4f), HideNotice);
        Engine.Log.Line("Multado");
        Ledger.Add(-520f, MoneyReason.Fine, DetalheMulta(_multas, velocidadi, Limite));
    }

    // PERF: one wait then one call each, not iterators: a passage allocates nothing.
    private static readonly Action<Component> ClearReading = static c => ((Radar)c).velocidadi = ((Radar)c).vazio;
    private static readonly Action<Component> HideNotice = static c => ((Radar)c).Multaa.SetActive(false);

    /// <summary>
    /// The reading as the display shows it: rounded to a whole number, halves away from zero, all its digits,
    /// no separators; a reading that rounds to zero shows nothing.
    /// </summary>
    internal static string Leitura(float kmh)
    {
        double r = Arredondada(kmh);
        if (r == 0d || !double.IsFinite(r)) return "";
        return r.ToString("0", CultureInfo.InvariantCulture);
    }

    private static double Arredondada(float kmh) => Math.Round((double)kmh, MidpointRounding.AwayFromZero);

    /// <summary>The fine's detail (the speed and the limit, as the display reads them), from the camera's cache.</summary>
    internal static string DetalheMulta(TextCache<(double, double)> cache, float kmh, float limite) =>
        cache.Get((Arredondada(kmh), Arredondada(limite)),
            static k => Texts.Format("screens.money.fineDetail", Leitura((float)k.Item1), Leitura((float)k.Item2)));

    private VehiclePhysicsController? Controlador() =>
        motoca == null || motoca.IsDestroyed ? null : motoca.GetComponent<VehiclePhysicsController>();
}
