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
    // PERF: the reading is written in place into the display, so a speed never read before makes no string.
    private readonly char[] _texto = new char[ReadingRoom];
    private int _textoLength;

    protected override void OnStart()
    {
        motoca = Engine.FindWithTag("Player");
        velocidade?.Reserve(ReadingRoom);
        PrepareFines(Limite);
    }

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
            _textoLength = Leitura(velocidadi, _texto);
        }
        if (velocidade != null) velocidade.SetText(_texto.AsSpan(0, _textoLength));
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
        Ledger.Add(-520f, MoneyReason.Fine, DetalheMulta(velocidadi, Limite));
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
        Span<char> text = stackalloc char[ReadingRoom];
        return new string(text[..Leitura(kmh, text)]);
    }

    /// <summary>The reading as <see cref="Leitura(float)"/> gives it, written into <paramref name="into"/>; its length.</summary>
    internal static int Leitura(float kmh, Span<char> into)
    {
        double r = Arredondada(kmh);
        if (r == 0d || !double.IsFinite(r)) return 0;
        return r.TryFormat(into, out int n, "0", CultureInfo.InvariantCulture) ? n : throw new ArgumentException($"room for {into.Length} characters, {ReadingRoom} needed", nameof(into));
    }

    // A float reads as at most 39 digits and a sign.
    private const int ReadingRoom = 48;

    private static double Arredondada(float kmh) => Math.Round((double)kmh, MidpointRounding.AwayFromZero);

    // PERF: the fines' details, shared by every camera of the scene (all on the frame thread): a fine at a speed seen
    // before, here or at another camera of the same limit, is the same text again, not a new one.
    private static readonly TextCache<(double, double)> Multas = new(1024);

    /// <summary>Readings above the limit whose fine details each camera makes when it starts, so a fine makes no text then.</summary>
    public const int PreparedKmhOver = 80;

    /// <summary>The fine's detail (the speed and the limit, as the display reads them), from the cameras' cache.</summary>
    internal static string DetalheMulta(float kmh, float limite) =>
        Multas.Get((Arredondada(kmh), Arredondada(limite)),
            static k => Texts.Format("screens.money.fineDetail", Leitura((float)k.Item1), Leitura((float)k.Item2)));

    /// <summary>
    /// Makes now the details of the fines a camera of this limit can give, from a reading of the limit (a speed a
    /// little above it reads as it) to <see cref="PreparedKmhOver"/> above; a faster one is made when it comes.
    /// </summary>
    internal static void PrepareFines(float limite)
    {
        double top = Arredondada(limite);
        if (!double.IsFinite(top) || top < 0) return;
        for (int over = 0; over <= PreparedKmhOver; over++) DetalheMulta((float)(top + over), limite);
    }

    private VehiclePhysicsController? Controlador() =>
        motoca == null || motoca.IsDestroyed ? null : motoca.GetComponent<VehiclePhysicsController>();
}
