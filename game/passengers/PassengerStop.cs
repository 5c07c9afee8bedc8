using Rodovia.Platform.Core;
using Rodovia.Platform.Rendering;

namespace Rodovia.Game;

/// <summary>
/// The people waiting at a stop: they come a few a minute, more at the rush hours of the game's day (see
/// <see cref="Demand"/>), and stand on the sidewalk as figures; the stop's board shows how many while the bus is near.
/// </summary>
public sealed class PassengerStop : Component
{
    /// <summary>The day's clock, for the hour; without it the morning is assumed.</summary>
    public Dia_Noite? Dia;

    /// <summary>The figures on the sidewalk, one per person up to their number.</summary>
    public SceneObject[] Figuras = Array.Empty<SceneObject>();

    /// <summary>The board's material and a texture per count (index 0: none waiting); <see cref="Apagado"/> while the bus is far.</summary>
    public Material? Placa;
    public Texture[] Numeros = Array.Empty<Texture>();
    public Texture? Apagado;

    /// <summary>Where the bus is; the board lights within <see cref="DistanciaPlaca"/> metres of the stop.</summary>
    public Transform? Onibus;
    public float DistanciaPlaca = 300f;

    /// <summary>Most people who wait at once; the rest go another way.</summary>
    public int MaximoEsperando = 24;

    /// <summary>Minutes of arrivals already waiting when the scene opens.</summary>
    public float MinutosIniciais = 4f;

    public int Esperando { get; private set; }

    /// <summary>While a bus stands in the bay, newcomers wait for the next one: those the bus found are the ones it serves.</summary>
    public bool OnibusNaBaia { get; set; }

    private float _chegando;
    private int _shown = -1;
    private Texture? _board;

    private float Hora => Dia?.TempoAtual ?? 8f;

    protected override void OnStart()
    {
        Esperando = Math.Min(MaximoEsperando, (int)(Demand.PerMinute(Hora) * MinutosIniciais));
        Show();
    }

    protected override void OnFrame()
    {
        if (!OnibusNaBaia) _chegando += Demand.PerMinute(Hora) / 60f * Engine.Clock.FrameDelta;
        if (_chegando >= 1f)
        {
            _chegando -= 1f;
            if (Esperando < MaximoEsperando) Esperando++;
        }
        Show();
    }

    /// <summary>One person gets on the bus; false when nobody is waiting.</summary>
    public bool Embarcar()
    {
        if (Esperando == 0) return false;
        Esperando--;
        Show();
        return true;
    }

    private void Show()
    {
        if (_shown != Esperando)
        {
            for (int i = 0; i < Figuras.Length; i++) Figuras[i].SetActive(i < Esperando);
            _shown = Esperando;
        }
        if (Placa == null || Numeros.Length == 0) return;
        bool near = Onibus != null && (Onibus.Position - Transform.Position).LengthSquared() < DistanciaPlaca * DistanciaPlaca;
        var tex = near ? Numeros[Math.Min(Esperando, Numeros.Length - 1)] : Apagado;
        if (tex != _board)
        {
            Placa.MainTexture = tex;
            _board = tex;
        }
    }
}
