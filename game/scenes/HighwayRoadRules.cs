using System.Numerics;
using Rodovia.Game;
using Rodovia.Platform.Audio;
using Rodovia.Platform.Core;
using Rodovia.Scenes.Prefabs;
using Rodovia.Scenes.World;

namespace Rodovia.Scenes;

/// <summary>The road's events: the toll plaza, the junctions' lights, the bus stops, the fuel station, the terminal, and the speed cameras' posts.</summary>
public static class HighwayRoadRules
{
    // Green and red phases of the loop's lights; the crossing street runs the opposite way round.
    public const int MainGreen = 14, MainRed = 10;

    /// <summary>Seconds both roads stand at red between their greens, so a driver who went through on amber clears the box.</summary>
    public const int AllRed = 2;

    public static void Build(HighwayContext c)
    {
        var e = c.Engine;
        var pal = c.Palette;

        foreach (var lane in TollPlaza.Build(e, pal))
        {
            var toll = lane.Lane.AddComponent<MepPedagio>();
            toll.objBloqueio = lane.Blocker;
            toll.objetoPraRotacionar = lane.Arm.Transform;
            lane.Entry.AddComponent<MepPedagioEntrada>().scriptPedagio = toll;
            lane.Exit.AddComponent<MepPedagioSaida>().scriptPedagio = toll;
            c.Toll.Add(lane);
        }

        var lights = e.CreateObject("Semaforos");
        foreach (var j in HighwayLayout.JunctionList)
        {
            var group = e.CreateObject(j.Name, lights);
            var loop = HighwayLayout.Loop;
            var town = HighwayLayout.TownCircuit;
            var set = new[]
            {
                TrafficLightPrefab.Build(e, group, pal, j, loop, j.LoopS, HighwayLayout.TownHalfWidth, reversed: false, mainRoad: true, "RodoviaIda"),
                TrafficLightPrefab.Build(e, group, pal, j, loop, j.LoopS, HighwayLayout.TownHalfWidth, reversed: true, mainRoad: true, "RodoviaVolta"),
                TrafficLightPrefab.Build(e, group, pal, j, town, j.CrossS, HighwayLayout.RoadHalfWidth, reversed: false, mainRoad: false, "AvenidaIda"),
                TrafficLightPrefab.Build(e, group, pal, j, town, j.CrossS, HighwayLayout.RoadHalfWidth, reversed: true, mainRoad: false, "AvenidaVolta"),
            };
            foreach (var rig in set)
            {
                var s = rig.Light.AddComponent<Semaforos>();
                s.Verde = rig.Green;
                s.Vermelho = rig.Red;
                // Opposite phases on the crossing roads with a short all-red between them; the second junction runs a
                // few seconds behind the first.
                s.Aberto = rig.MainRoad;
                s.TempoAberto = rig.MainRoad ? MainGreen : MainRed - 2 * AllRed;
                s.TempoFechado = rig.MainRoad ? MainRed : MainGreen + 2 * AllRed;
                s.TempoInicial = j.PhaseOffset + (rig.MainRoad ? 0 : AllRed);
                c.Lights.Add(rig);
            }
        }

        var chime = Sounds.Chime();
        foreach (var plan in HighwayLayout.Stops)
        {
            var stop = RoadsidePrefabs.BusStop(e, pal, plan);
            var src = stop.NoticeZone.AddComponent<AudioSource>();
            src.Clip = chime;
            var notice = stop.NoticeZone.AddComponent<Imagem>();
            notice.TempoDaImagem = 3f;
            notice.AudioImagem = chime;
            notice._Imagem = c.Hud.StopNotice;
            c.Stops.Add(stop);
        }

        var fuel = RoadsidePrefabs.FuelStation(e, pal);
        var fuelPanel = fuel.PanelZone.AddComponent<OffCanvas>();
        fuelPanel.Canvas1 = c.Hud.FuelPanel;
        c.Fuel = fuel;

        var terminal = RoadsidePrefabs.Terminal(e, pal);
        var doors = terminal.DoorZone.AddComponent<PortaAuto>();
        doors.porta1 = terminal.DoorLeft;
        doors.posAberto1 = terminal.OpenLeft;
        doors.porta2 = terminal.DoorRight;
        doors.posAberto2 = terminal.OpenRight;
        var board = terminal.Board.AddComponent<UVScroller_C>();
        board.MainoffsetX = 0.04f;
        var pay = terminal.PayZone.AddComponent<OffCanvas>();
        pay.Canvas1 = c.Hud.PayPanel;
        // A trip pays once its checkpoints are passed in order; paying starts the next one.
        var trip = HighwayTrip.Build(c);
        c.Hud.PayButton.OnClick.Bind(c.Hud.Money, c.Model.FareOperation).Bind(trip, nameof(TripGate.Concluir));
        c.Hud.WaterButton.OnClick.Bind(c.Hud.Money, nameof(Dinheiro.AGUA1));
        c.Terminal = terminal;

        foreach (var plan in HighwayLayout.Cameras) c.Cameras.Add(RoadsidePrefabs.SpeedCamera(e, pal, plan));
    }
}
