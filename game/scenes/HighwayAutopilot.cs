/*
 * Attaches the autopilot to the bus and wires it to the trip, passengers, lights and the screen's
 * pay and refuel buttons. Build reads what the other scene builders left in the context, and calls
 * Show only in attract mode, to add its caption.
 */
using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Maths;
using Rodovia.Platform.Physics;
using Rodovia.Shell;
using static Rodovia.Scenes.UiKit;

namespace Rodovia.Scenes;

/// <summary>The bus driven by itself (the command line's autopilot, or the menu's attract mode) through the player's inputs.</summary>
public static class HighwayAutopilot
{
    /// <summary>
    /// Must run after HighwayRoadRules.Build, which fills c.Lights and sets c.Trip; a null result
    /// means the autopilot is off and nothing was added.
    /// </summary>
    public static Autopiloto? Build(HighwayContext c, BusPassengers people)
    {
        if (!Autopiloto.Ligado) return null;
        var road = c.Route.Terminal.Road;
        // Keeps the terminal road's lights that are not reversed; this one list feeds both arrays
        // below, so Luzes[i] and LinhaS[i] belong to the same light.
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
        if (Demonstracao.Ativa) Show(c);
        return a;
    }

    /// <summary>The menu's attract mode: a line that says so, and any key back to the menu.</summary>
    private static void Show(HighwayContext c)
    {
        var e = c.Engine;
        var panel = Panel(e, c.Hud.Canvas, "Demonstracao", Bottom, new Vector2(0, -120), new Vector2(560, 44), new Color(0.05f, 0.07f, 0.12f, 0.85f));
        // Lets the pointer reach whatever lies under the caption.
        panel.RaycastTarget = false;
        Label(e, panel.Owner, "Texto", Texts.Get("passengers.demo"), Centre, Vector2.Zero, new Vector2(540, 40), 20f, color: Accent);
        var show = panel.Owner.AddComponent<Demonstracao>();
        show.NoMenu = false;
        show.Menu = GameScenes.Menu;
    }
}
