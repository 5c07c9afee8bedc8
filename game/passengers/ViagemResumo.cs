using Rodovia.Content;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>
/// The trip's account: every money change of the trip, read from the <see cref="Ledger"/> by its reason, the
/// passengers carried, each stop's punctuality and the passengers' contentment. When the terminal pays the trip
/// (<see cref="Concluir"/>, after the pay), the summary shows on screen, joins the day in the <see cref="TripBook"/>,
/// and the next trip starts.
/// </summary>
public sealed class ViagemResumo : Component
{
    public BusPassengers Passageiros = null!;
    public Satisfacao Satisfacao = null!;
    public Timetable Horario = null!;
    public string Rota = "";

    /// <summary>The summary's panel and its lines; it hides after <see cref="Duracao"/> seconds.</summary>
    public SceneObject? Painel;
    public Label[] Linhas = Array.Empty<Label>();
    public float Duracao = 20f;

    /// <summary>The trips file; the game's own when left empty.</summary>
    public TripBook? Livro;

    public TripSummary Atual { get; private set; } = new();

    /// <summary>The last trip's summary, once one has ended.</summary>
    public TripSummary? Ultima { get; private set; }

    public int Viagens { get; private set; }

    private long _seen;
    private double _hideAt = double.PositiveInfinity;

    protected override void OnCreate() => _seen = Ledger.Count;

    protected override void OnStart()
    {
        if (Passageiros == null || Satisfacao == null || Horario == null) throw new InvalidOperationException($"{Owner.Path}: ViagemResumo needs Passageiros, Satisfacao and Horario");
        Livro ??= TripBook.Of(Engine);
        Livro.StartDay(Rota);
        Passageiros.Deixados += (_, n) => Satisfacao.Deixados(n);
        Painel?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        Read();
        if (Painel != null && Painel.ActiveSelf && Engine.Clock.GameTimeExact >= _hideAt) Fechar();
    }

    private void Read()
    {
        if (_seen < Ledger.Count - Ledger.Capacity) _seen = Ledger.Count - Ledger.Capacity;
        for (; _seen < Ledger.Count; _seen++)
        {
            if (!Ledger.TryGet(_seen, out var c)) continue;
            Atual.Add(c.Reason, c.Amount);
            if (c.Reason == MoneyReason.Fine) Satisfacao.Multa();
        }
    }

    /// <summary>The terminal paid the trip: its summary is made, shown and kept; the next trip starts.</summary>
    public void Concluir()
    {
        Read();
        var p = Passageiros;
        p.Desembarcar();
        var t = Atual;
        t.Passengers = p.Embarcados;
        t.LeftBehind = p.DeixadosNaViagem;
        for (int i = 0; i < Horario.Stops.Count && i < p.Chegada.Length; i++)
            t.Count(PunctualityRule.Of(Horario.DueSeconds(i), p.Chegada[i], p.Partida[i]));
        t.Contentment = MathF.Round(Satisfacao.Valor);
        t.Collisions = Satisfacao.Colisoes;
        t.RedLights = Satisfacao.Sinais;
        var day = Livro!.Add(Rota, t);
        Ultima = t;
        Viagens++;
        Engine.Log.Info("viagem", $"{Rota}: {t.Passengers} passengers, fares {t.Fares:0}, pay {t.FixedPay:0}, fines {t.Fines:0}, tolls {t.Tolls:0}, fuel {t.Fuel:0}, tow {t.Tow:0}, other {t.Other:0}, total {t.Total:0}; punctuality {t.Punctuality:0}% ({t.StopsOnTime} on time, {t.StopsEarly} early, {t.StopsLate} late, {t.StopsMissed} missed); contentment {t.Contentment:0}; day {day.Today:0}, best day {day.BestDay:0}");
        Show(t, day);
        Atual = new TripSummary();
        p.NovaViagem();
        Satisfacao.NovaViagem();
    }

    public void Fechar()
    {
        Painel?.SetActive(false);
        _hideAt = double.PositiveInfinity;
    }

    private void Show(TripSummary t, RouteDays day)
    {
        if (Painel == null) return;
        string Money(float v) => MoneyNotices.Amount(v, Engine.Device.Culture);
        string[] lines =
        {
            Texts.Format("passengers.summary.passengers", t.Passengers, t.LeftBehind),
            Texts.Format("passengers.summary.fares", Money(t.Fares)),
            Texts.Format("passengers.summary.fixedPay", Money(t.FixedPay)),
            Texts.Format("passengers.summary.fines", Money(t.Fines)),
            Texts.Format("passengers.summary.tolls", Money(t.Tolls)),
            Texts.Format("passengers.summary.fuel", Money(t.Fuel)),
            Texts.Format("passengers.summary.tow", Money(t.Tow)),
            Texts.Format("passengers.summary.other", Money(t.Other)),
            Texts.Format("passengers.summary.total", Money(t.Total)),
            Texts.Format("passengers.summary.punctuality", MathF.Round(t.Punctuality), t.StopsOnTime, t.StopsEarly, t.StopsLate, t.StopsMissed),
            Texts.Format("passengers.summary.contentment", t.Contentment),
            Texts.Format(day.TodayTrips == 1 ? "passengers.summary.dayOne" : "passengers.summary.day", Money(day.Today), day.TodayTrips, Money(day.BestDay)),
        };
        for (int i = 0; i < Linhas.Length && i < lines.Length; i++) Linhas[i].Text = lines[i];
        Painel.SetActive(true);
        _hideAt = Engine.Clock.GameTimeExact + Duracao;
    }
}
