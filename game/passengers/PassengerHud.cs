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
    public Label ABordo = null!, Proximo = null!, Hora = null!;

    // PERF: the lines are made again only when what they show changes (a second of the clock at most), not every frame.
    private int _onBoard = -1, _next = -1, _waiting = -1, _seconds = int.MinValue;

    protected override void OnFrame()
    {
        var p = Passageiros;
        if (p.ABordo != _onBoard)
        {
            _onBoard = p.ABordo;
            ABordo.Text = Texts.Format("passengers.hud.onBoard", p.ABordo, p.Capacidade);
        }
        int next = p.Proximo;
        int waiting = next < p.Pontos.Length ? p.Pontos[next].Esperando : 0;
        if (next != _next || waiting != _waiting)
        {
            _next = next;
            _waiting = waiting;
            Proximo.Text = next < p.Pontos.Length
                ? Texts.Format("passengers.hud.next", Texts.Get(p.Nomes[next]), waiting)
                : Texts.Get("passengers.hud.terminal");
        }
        int seconds = next < Horario.Stops.Count ? (int)MathF.Floor(Horario.DueSeconds(next) - p.Segundos) : int.MinValue + 1;
        if (seconds == _seconds) return;
        _seconds = seconds;
        if (next >= Horario.Stops.Count) { Hora.Text = ""; return; }
        string due = Timetable.Clock(Horario.Departure + Horario.Due[next]);
        Hora.Text = seconds >= 0
            ? Texts.Format("passengers.hud.dueIn", due, Span(seconds))
            : Texts.Format("passengers.hud.late", due, Span(-seconds));
    }

    private static string Span(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
