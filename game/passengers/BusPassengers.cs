using Rodovia.Platform.Core;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// The people on the bus during a trip. The bus serves a stop while it stands in the stop's bay below walking pace
/// with a door open: first those whose stop it is get off, then those waiting get on up to the bus's places, a few a
/// second through each open door, each paying the ticket into the money. At the terminal everyone gets off. A bus
/// that drives past the end of a bay leaves behind whoever was still to get off or on, and they notice.
/// </summary>
public sealed class BusPassengers : Component
{
    public RoadPosition Posicao = null!;

    /// <summary>The stops in trip order, with their distances along the road.</summary>
    public PassengerStop[] Pontos = Array.Empty<PassengerStop>();
    public float[] PontoS = Array.Empty<float>();

    /// <summary>The stops' names (text keys), for the money's detail and the notices.</summary>
    public string[] Nomes = Array.Empty<string>();

    /// <summary>The bus's doors.</summary>
    public botaotest[] Portas = Array.Empty<botaotest>();

    /// <summary>The bay along the road from its stop, metres, for the bus's middle; and how far right the bus must stand.</summary>
    public float BaiaDe = -20f, BaiaAte = 10f;
    public float LadoBaia = 4f;

    /// <summary>The terminal's bay along the road (everyone gets off there), metres from the road's start.</summary>
    public float TerminalDe, TerminalAte;

    public int Capacidade = 60;
    public float Passagem;

    /// <summary>People through each open door per second, and the pace below which the bus counts as standing, m/s.</summary>
    public float PorPortaPorSegundo = 1.5f;
    public float VelocidadeAPe = 1.4f;

    /// <summary>Seeds who goes where.</summary>
    public int Semente;

    /// <summary>Told when people are left behind at a stop: its index in trip order, and how many.</summary>
    public event Action<int, int>? Deixados;

    public int ABordo { get; private set; }
    public int Embarcados { get; private set; }
    public int Desembarcados { get; private set; }
    public int DeixadosNaViagem { get; private set; }

    /// <summary>The stop the bus meets next (trip order); the count of stops once all are behind it.</summary>
    public int Proximo { get; private set; }

    /// <summary>Game-clock seconds at which the trip started.</summary>
    public double Inicio { get; private set; }

    public float Segundos => (float)(Engine.Clock.GameTimeExact - Inicio);

    /// <summary>Per stop: the trip's seconds when the bus first stood in the bay with a door open, and when it left (NaN: not yet).</summary>
    public float[] Chegada = Array.Empty<float>();
    public float[] Partida = Array.Empty<float>();

    /// <summary>Stops where nobody was left behind.</summary>
    public bool[] Atendido = Array.Empty<bool>();

    /// <summary>The stop whose bay the bus stands in (trip order), the count for the terminal, −1 for none.</summary>
    public int Baia { get; private set; } = -1;

    /// <summary>Whether people are getting off or on at the bay the bus stands in, or would with a door open.</summary>
    public bool Pendentes { get; private set; }

    private int[] _destinos = Array.Empty<int>();
    private float _fluxo;
    private Random _rng = null!;

    protected override void OnStart()
    {
        if (Posicao == null) throw new InvalidOperationException($"{Owner.Path}: BusPassengers needs Posicao");
        _rng = new Random(Semente);
        int n = Pontos.Length;
        _destinos = new int[n + 1];
        Chegada = new float[n];
        Partida = new float[n];
        Atendido = new bool[n];
        NovaViagem();
    }

    /// <summary>A new trip: the clock starts, the stops are all ahead.</summary>
    public void NovaViagem()
    {
        Inicio = Engine.Clock.GameTimeExact;
        Proximo = 0;
        Embarcados = Desembarcados = DeixadosNaViagem = 0;
        Array.Fill(Chegada, float.NaN);
        Array.Fill(Partida, float.NaN);
        Array.Clear(Atendido);
        // Whoever is still on board from the last trip rides to the terminal again.
        Array.Clear(_destinos);
        _destinos[Pontos.Length] = ABordo;
    }

    /// <summary>Open doors now.</summary>
    public int PortasAbertas()
    {
        int n = 0;
        for (int i = 0; i < Portas.Length; i++) if (Portas[i].aberto1) n++;
        return n;
    }

    protected override void OnFrame()
    {
        float s = Posicao.S;
        Passed(s - Posicao.Avanco, s);
        Baia = BayAt(s, Posicao.Lado);
        for (int i = 0; i < Pontos.Length; i++) Pontos[i].OnibusNaBaia = i == Baia;
        int doors = PortasAbertas();
        bool standing = MathF.Abs(Posicao.Velocidade) < VelocidadeAPe;
        Pendentes = Baia >= 0 && (_destinos[Baia] > 0 || Baia < Pontos.Length && Pontos[Baia].Esperando > 0 && ABordo < Capacidade);
        if (Baia < 0 || !standing || doors == 0)
        {
            _fluxo = 0f;
            return;
        }
        if (Baia < Pontos.Length && float.IsNaN(Chegada[Baia])) Chegada[Baia] = Segundos;
        _fluxo += PorPortaPorSegundo * doors * Engine.Clock.FrameDelta;
        while (_fluxo >= 1f && Step(Baia)) _fluxo -= 1f;
        if (_fluxo > 1f) _fluxo = 1f;
    }

    /// <summary>One person gets off or on at bay <paramref name="k"/>; false when nobody is left to.</summary>
    private bool Step(int k)
    {
        if (_destinos[k] > 0)
        {
            _destinos[k]--;
            ABordo--;
            Desembarcados++;
            return true;
        }
        if (k >= Pontos.Length || ABordo >= Capacidade || !Pontos[k].Embarcar()) return false;
        ABordo++;
        Embarcados++;
        // Each rides to a later stop or to the terminal.
        _destinos[_rng.Next(k + 1, Pontos.Length + 1)]++;
        Ledger.Add(Passagem, MoneyReason.Fare, Texts.Get(Nomes[k]));
        return true;
    }

    private int BayAt(float s, float side)
    {
        for (int i = 0; i < PontoS.Length; i++)
        {
            float d = Posicao.Delta(PontoS[i], s);
            if (d >= BaiaDe && d <= BaiaAte && side >= LadoBaia) return i;
        }
        float t = Posicao.Delta(TerminalDe, s);
        if (t >= 0f && t <= Posicao.Delta(TerminalDe, TerminalAte) && side > 0f) return Pontos.Length;
        return -1;
    }

    /// <summary>The bus went from <paramref name="from"/> to <paramref name="to"/> along the road: a bay's end it passed closes that stop.</summary>
    private void Passed(float from, float to)
    {
        if (Proximo >= PontoS.Length || to == from) return;
        float end = PontoS[Proximo] + BaiaAte;
        if (Posicao.Delta(from, end) >= 0f && Posicao.Delta(end, to) > 0f) Leave(Proximo);
    }

    private void Leave(int k)
    {
        int left = Math.Min(Pontos[k].Esperando, Math.Max(0, Capacidade - ABordo)) + _destinos[k];
        // Those who could not get off ride on to the terminal.
        _destinos[Pontos.Length] += _destinos[k];
        _destinos[k] = 0;
        Partida[k] = Segundos;
        Atendido[k] = left == 0 && !float.IsNaN(Chegada[k]);
        Proximo = k + 1;
        Engine.Log.Info("passageiros", $"stop {k + 1} of {Pontos.Length}: stood there at {Chegada[k]:0} s, left at {Partida[k]:0} s, {ABordo} on board, {left} left behind");
        if (left > 0)
        {
            DeixadosNaViagem += left;
            Deixados?.Invoke(k, left);
        }
    }

    /// <summary>The trip ends at the terminal: whoever is still on board gets off.</summary>
    public void Desembarcar()
    {
        Desembarcados += ABordo;
        ABordo = 0;
        Array.Clear(_destinos);
    }
}
