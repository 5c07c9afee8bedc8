using Rodovia.Content;
using Rodovia.Platform.Core;
using Rodovia.Platform.UI;
using Rodovia.Shell;

namespace Rodovia.Game;

/// <summary>The driving screen's passenger lines: who is on board, the next stop with the people waiting there, and its time against the timetable.</summary>
public sealed class PassengerHud : Component
{
    public BusPassengers Passageiros = null!;
    public Timetable Horario = null!;
    public Label ABordo = null!, Proximo = null!, Esperando = null!, Hora = null!, Falta = null!;

    /// <summary>The longest wait or delay the countdown spells out to the second; beyond it, it shows this many.</summary>
    public const int MaxSeconds = 60 * 60 - 1;

    // PERF: every line a frame can show is made when the scene starts (and again after a change of language): the
    // counts on board and waiting, each stop's name and time, and the countdown's seconds; a frame only picks one.
    private string[] _onBoard = [], _next = [], _due = [], _waiting = [];
    private static string[] _in = [], _late = [];
    private static int _spansVersion = -1;
    private int _version = -1;
    private int _shownOnBoard = -1, _shownNext = -1, _shownWaiting = -1, _shownSeconds = int.MinValue;

    protected override void OnStart() => Tables();

    private void Tables()
    {
        var p = Passageiros;
        _version = Texts.Version;
        _onBoard = new string[p.Capacidade + 1];
        for (int i = 0; i < _onBoard.Length; i++) _onBoard[i] = Texts.Format("passengers.hud.onBoard", i, p.Capacidade);
        int stops = Horario.Stops.Count;
        _next = new string[stops + 1];
        _due = new string[stops];
        for (int i = 0; i < stops; i++)
        {
            _next[i] = Texts.Format("passengers.hud.next", Texts.Get(p.Nomes[i]));
            // The day's clock runs far faster than a trip: the line counts down to the stop's time in the trip's own minutes.
            _due[i] = Texts.Get("passengers.hud.due");
        }
        _next[stops] = Texts.Get("passengers.hud.terminal");
        int most = 0;
        foreach (var s in p.Pontos) most = Math.Max(most, s.MaximoEsperando);
        _waiting = new string[most + 1];
        for (int i = 0; i <= most; i++) _waiting[i] = Texts.Format("passengers.hud.waiting", i);
        if (_spansVersion != _version)
        {
            _in = new string[MaxSeconds + 1];
            _late = new string[MaxSeconds + 1];
            for (int i = 0; i <= MaxSeconds; i++)
            {
                string span = $"{i / 60}:{i % 60:00}";
                _in[i] = Texts.Format("passengers.hud.dueIn", span);
                _late[i] = Texts.Format("passengers.hud.late", span);
            }
            _spansVersion = _version;
        }
        _shownOnBoard = _shownNext = _shownWaiting = -1;
        _shownSeconds = int.MinValue;
    }

    protected override void OnFrame()
    {
        if (Texts.Version != _version) Tables();
        var p = Passageiros;
        int onBoard = Math.Clamp(p.ABordo, 0, _onBoard.Length - 1);
        if (onBoard != _shownOnBoard) ABordo.Text = _onBoard[_shownOnBoard = onBoard];
        int next = Math.Min(p.Proximo, _next.Length - 1);
        bool stopAhead = next < _due.Length;
        int waiting = stopAhead ? Math.Clamp(p.Pontos[next].Esperando, 0, _waiting.Length - 1) : -1;
        if (next != _shownNext)
        {
            Proximo.Text = _next[next];
            Hora.Text = stopAhead ? _due[next] : "";
            _shownSeconds = int.MinValue;
        }
        if (next != _shownNext || waiting != _shownWaiting) Esperando.Text = stopAhead ? _waiting[waiting] : "";
        _shownNext = next;
        _shownWaiting = waiting;
        int seconds = stopAhead ? (int)MathF.Floor(Horario.DueSeconds(next) - p.Segundos) : 0;
        if (!stopAhead || seconds == _shownSeconds)
        {
            if (!stopAhead) Falta.Text = "";
            return;
        }
        _shownSeconds = seconds;
        Falta.Text = seconds >= 0 ? _in[Math.Min(seconds, MaxSeconds)] : _late[Math.Min(-seconds, MaxSeconds)];
    }
}
