using Rodovia.Game;
using Rodovia.Platform.Physics;

namespace Rodovia.Scenes;

/// <summary>The bus driven by itself (the command line's autopilot, or the menu's attract mode) through the player's inputs.</summary>
public static class HighwayAutopilot
{
    public static Autopiloto? Build(HighwayContext c, BusPassengers people)
    {
        if (!Autopiloto.Ligado) return null;
        var road = c.Route.Terminal.Road;
        var mine = c.Lights.Where(l => l.Road == road && !l.Reversed).ToList();
        var a = c.Bus.Root.AddComponent<Autopiloto>();
        a.Posicao = people.Posicao;
        a.Onibus = c.Bus.Root.GetComponent<RigidBody>()!;
        a.Motor = c.Controller;
        a.Passageiros = people;
        a.Viagem = c.Trip!;
        a.Plano = new DrivePlan(c.Route);
        a.Horario = c.Route.Timetable;
        a.Pagar = c.Hud.PayButton;
        a.Abastecer = c.Hud.RefuelButton;
        a.Luzes = mine.Select(l => l.Light.GetComponent<Semaforos>()!).ToArray();
        a.LinhaS = mine.Select(l => l.StopS).ToArray();
        a.EntreEixos = c.Model.WheelBase;
        a.Comprimento = c.Model.Length;
        a.Trafego = c.Engine.FindComponent<Rodovia.Platform.Traffic.TrafficSystem>();
        return a;
    }
}
